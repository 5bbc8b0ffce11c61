using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// Every entry of the Challenge list after the pause menu's restart and after a death by the level's own danger: the
/// death screen goes, and a new player with every ability stands at the level's start and walks.
/// </summary>
public sealed class SampleChallengeRespawnTests
{
    /// <summary>How a level kills a player who walks into it; the garden and the aviary have nothing that kills.</summary>
    public enum Danger
    {
        None,

        /// <summary>Walking on from the start: the furnace's belt, the foundry's hound, the crown's beam at the throne's bars.</summary>
        WalkOn,

        /// <summary>The moat's soldier on the ledge above the start, beside whom the player is put.</summary>
        Soldier,
    }

    public static TheoryData<string, string, Danger> Levels() => new()
    {
        { "Level5", "103GardenChallenge", Danger.None },
        { "Level0", "301FurnaceChallenge", Danger.WalkOn },
        { "Level1", "501AviaryChallenge", Danger.None },
        { "Level6", "601FoundryChallenge", Danger.WalkOn },
        { "Level2", "708MoatChallenge", Danger.Soldier },
        { "Level3", "801BattlementsChallenge", Danger.None },
        { "Level7", "912OrbShaftChallenge", Danger.None },
        { "Level4", "950ThroneChallenge", Danger.WalkOn },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_restart_from_the_pause_menu_and_a_death_give_a_new_player_at_the_start_who_walks(string entry, string scene, Danger danger)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Boot(world, entry, scene);
        var start = world.Find("/" + scene + "/Checkpoints/Start")!.Position;

        world.RunFrames(30);
        SampleChallengeStart.ChoosePauseEntry(world, "Reset");
        var player = Respawned(world, Player.player!, start, "after the restart");

        if (danger != Danger.None)
        {
            if (danger == Danger.Soldier)
            {
                player.Entity.Position = world.Find("/708Moat/SoldierYard/Soldier")!.Position;
            }
            else
            {
                world.Input.Feed.KeyDown('d');
            }

            world.RunFramesUntil(() => player is { IsAlive: false } or { dying: true }, 60 * 30, "the level's danger kills the player");
            world.Input.Feed.KeyUp('d');
            player = Respawned(world, player, start, "after the death");
        }

        world.Input.Feed.KeyDown('d');
        world.RunFrames(60);
        world.Input.Feed.KeyUp('d');
        Assert.True(player.Entity.Position.X > start.X + 1, "the new player walks right from " + start.X + ", at " + player.Entity.Position.X);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // Runs until a player other than the one gone stands in control at the start, and the death screen is gone.
    private static Player Respawned(World world, Player gone, System.Numerics.Vector3 start, string when)
    {
        world.RunFramesUntil(() => Player.player is { } p && !ReferenceEquals(p, gone) && p.contactAwareBody!.IsGrounded() && !p.buttons!.blocked, 60 * 5, "a new player " + when);
        var player = Player.player!;
        Assert.Equal(start.X, player.Entity.Position.X, 0.5f);
        Assert.True(player.haveGlove && player.haveBlink && player.haveSuit && player.haveStaff, "every ability " + when);
        world.RunFramesUntil(() => CameraController.controller!.deathScreens.TrueForAll(static s => !s.Exists()), 60 * 3, "the death screen gone " + when);
        return player;
    }
}
