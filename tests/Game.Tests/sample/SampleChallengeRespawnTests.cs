using System;
using Brassholm.BossesFinal;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// Every entry of the Challenge list after deaths by the level's own danger, twice, and after the pause menu's restart
/// during the fight: each time the death screen comes and goes, a new player with every ability stands at the level's
/// start and the fight waits to start afresh; the map opens and closes, and the last player walks into a fight that
/// starts again.
/// </summary>
public sealed class SampleChallengeRespawnTests
{
    /// <summary>How a level kills a player; the garden and the aviary have nothing that kills.</summary>
    public enum Danger
    {
        None,

        /// <summary>Walking on from the start, through the fight the walk wakes: the furnace's belt, the foundry's hound, the crown's beam at the throne's bars.</summary>
        WalkOn,

        /// <summary>The moat's soldier on the ledge above the start, beside whom the player is put.</summary>
        Soldier,

        /// <summary>Standing still once the bird's fight runs, until the bird comes over the player and claws.</summary>
        Claws,

        /// <summary>A heart struck from inside the bird's chest, and the lightning through the chest for a player who stays.</summary>
        Lightning,

        /// <summary>The orb's first cable lost to the staff's beam, and its floor's kill field for a player off the girder.</summary>
        KillField,

        /// <summary>Standing still once the King's fight runs, until the crown comes over the player and strikes.</summary>
        Crown,
    }

    public static TheoryData<string, string, Danger> Levels() => new()
    {
        { "Level5", "103GardenChallenge", Danger.None },
        { "Level0", "301FurnaceChallenge", Danger.WalkOn },
        { "Level1", "501AviaryChallenge", Danger.None },
        { "Level6", "601FoundryChallenge", Danger.WalkOn },
        { "Level2", "708MoatChallenge", Danger.Soldier },
        { "Level3", "801BattlementsChallenge", Danger.Claws },
        { "Level3", "801BattlementsChallenge", Danger.Lightning },
        { "Level7", "912OrbShaftChallenge", Danger.KillField },
        { "Level4", "950ThroneChallenge", Danger.WalkOn },
        { "Level4", "950ThroneChallenge", Danger.Crown },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Deaths_and_a_restart_in_the_fight_give_a_new_player_at_the_start_and_a_fresh_fight(string entry, string scene, Danger danger)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Boot(world, entry, scene);
        var start = world.Find("/" + scene + "/Checkpoints/Start")!.Position;
        var player = Player.player!;

        // The second death shows that the first one left a fight that starts and kills again.
        for (var death = 1; danger != Danger.None && death <= 2; death++)
        {
            Die(world, player, danger);
            player = Respawned(world, scene, player, start, "after death " + death);
        }

        WalkIntoTheFight(world, scene);
        SampleChallengeStart.ChoosePauseEntry(world, "Reset");
        player = Respawned(world, scene, player, start, "after the restart");

        GameWorld.Press(world, KeyCodes.Tab);
        world.RunFramesUntil(() => MenuPrefabLoader.loader is { mapActive: true }, 60, "the map");
        world.RunFrames(40);
        GameWorld.Press(world, KeyCodes.Tab);
        world.RunFramesUntil(() => MenuPrefabLoader.loader is { mapActive: false }, 60, "the map closed");

        world.Input.Feed.KeyDown('d');
        world.RunFrames(60);
        world.Input.Feed.KeyUp('d');
        Assert.True(player.Entity.Position.X > start.X + 1, "the new player walks right from " + start.X + ", at " + player.Entity.Position.X);
        WalkIntoTheFight(world, scene);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // Plays the level's danger until it kills the player.
    private static void Die(World world, Player player, Danger danger)
    {
        var keys = world.Input.Feed;
        switch (danger)
        {
            case Danger.Soldier:
                player.Entity.Position = world.Find("/708Moat/SoldierYard/Soldier")!.Position;
                break;
            case Danger.WalkOn:
                keys.KeyDown('d');
                break;
            case Danger.Claws:
                WalkIntoTheFight(world, "801BattlementsChallenge");
                break;
            case Danger.Lightning:
                StrikeTheHeart(world, player);
                break;
            case Danger.KillField:
                TakeACable(world, player);
                break;
            case Danger.Crown:
                WalkIntoTheFight(world, "950ThroneChallenge");
                break;
        }

        world.RunFramesUntil(() => player is { IsAlive: false } or { dying: true }, 60 * 30, "the level's danger kills the player");
        if (danger == Danger.Claws)
        {
            var wings = world.FindOfType<Vevavozav>()!.wings!;
            Assert.True(wings.clawKillLeft!.ActiveSelf || wings.clawKillRight!.ActiveSelf, "a claw strikes the player");
        }

        Release(world);
    }

    // The walk in starts the bird; the player is put where a blink into its chest lands (on the way there the claws
    // strike a player close below the bird), and there the staff's beam strikes the heart; the player stays.
    private static void StrikeTheHeart(World world, Player player)
    {
        var bird = world.FindOfType<Vevavozav>()!;
        var keys = world.Input.Feed;
        WalkIntoTheFight(world, "801BattlementsChallenge");
        for (var frame = 0; bird.livesLeft == 3; frame++)
        {
            Assert.True(frame < 60 * 60 && !player.dying, "the heart struck");
            var x = player.Entity.Position.X;
            Release(world);
            if (bird.IsPlayerInside() && bird.canBeDamaged)
            {
                var heartRight = bird.heart!.Position.X > x;
                keys.KeyDown(heartRight != (player.Entity.LocalScale.X > 0) && frame % 20 == 0 ? heartRight ? 'd' : 'a' : KeyCodes.RightArrow);
            }
            else if (bird.blinkTarget!.ActiveInHierarchy && bird.normalFlightPossible)
            {
                player.Entity.Position = bird.blinkTarget.Position;
            }

            world.RunFrame();
        }

        Release(world);
    }

    // The walk in wakes the guardian; the player holds the staff's beam up into the lowest shield piece that takes
    // charge until it bursts, then into the bare eye from the girder until a cable goes, and steps off onto the floor.
    private static void TakeACable(World world, Player player)
    {
        var orb = world.FindOfType<OrbBoss>()!;
        var girder = world.Find("/912OrbShaft/Arena/SidePushers")!.Position.X;
        var keys = world.Input.Feed;
        for (var frame = 0; orb.livesLeft == 3 || MathF.Abs(girder - 4 - player.Entity.Position.X) > 0.3f; frame++)
        {
            Assert.True(frame < 60 * 90 && !player.dying, "a cable lost and the player on the floor");
            OrbStaffReciever? lowest = null;
            foreach (var piece in orb.eyeStaffRecievers)
            {
                if (piece.Exists() && piece.canRecieve && (lowest is null || piece.Entity.Position.Y < lowest.Entity.Position.Y))
                {
                    lowest = piece;
                }
            }

            var away = (orb.livesLeft < 3 ? girder - 4 : lowest?.Entity.Position.X ?? girder) - player.Entity.Position.X;
            if (MathF.Abs(away) < 0.3f && player.Grounded)
            {
                Release(world);
                keys.KeyDown('w');
                keys.KeyDown(KeyCodes.RightArrow);
            }
            else if (MathF.Abs(away) > 0.8f || !player.Grounded)
            {
                Release(world);
                keys.KeyDown(away > 0 ? 'd' : 'a');
            }

            world.RunFrame();
        }

        Release(world);
    }

    private static void Release(World world)
    {
        foreach (var key in (int[])['d', 'a', 'w', KeyCodes.RightArrow, KeyCodes.UpArrow])
        {
            world.Input.Feed.KeyUp(key);
        }
    }

    // Walks right from the start until the level's fight runs; a level without a fight is left as it is.
    private static void WalkIntoTheFight(World world, string scene)
    {
        if (FightRuns(world, scene) is null)
        {
            return;
        }

        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => FightRuns(world, scene) == true, 600, "the walk in starts the fight of " + scene);
        world.Input.Feed.KeyUp('d');
    }

    // Whether the level's fight runs, null for a level without one.
    private static bool? FightRuns(World world, string scene) => scene switch
    {
        "301FurnaceChallenge" => world.FindOfType<Fernus>()!.fernusEntrance!.entered,
        "501AviaryChallenge" => world.FindOfType<Crow>()!.bossFightHasStarted,
        "601FoundryChallenge" => world.FindOfType<Nikolas>()!.activeChaseModeVereroz is not null,
        "801BattlementsChallenge" => world.FindOfType<Vevavozav>()!.bossActive,
        "912OrbShaftChallenge" => world.FindOfType<OrbBoss>()!.starting,
        "950ThroneChallenge" => world.FindOfType<KingBossFightManager>()!.fightStarted,
        _ => null,
    };

    // Whether the level's fight stands as it did before the walk in: not running, every life and hit still to take.
    private static bool FightFresh(World world, string scene) => FightRuns(world, scene) != true && scene switch
    {
        "501AviaryChallenge" => world.FindOfType<Crow>()!.deathCounter == 0,
        "801BattlementsChallenge" => world.FindOfType<Vevavozav>()!.livesLeft == 3,
        "912OrbShaftChallenge" => world.FindOfType<OrbBoss>() is { livesLeft: 3, shieldPiecesLeft: 4 },
        _ => true,
    };

    // Runs until the death screen has come, a player other than the one gone stands in control at the start, and
    // the death screen has gone; the fight then waits to start afresh.
    private static Player Respawned(World world, string scene, Player gone, System.Numerics.Vector3 start, string when)
    {
        var screens = CameraController.controller!.deathScreens;
        world.RunFramesUntil(() => screens.Exists(static s => s.Exists()), 60 * 2, "the death screen " + when);
        world.RunFramesUntil(() => Player.player is { } p && !ReferenceEquals(p, gone) && p.contactAwareBody!.IsGrounded() && !p.buttons!.blocked, 60 * 5, "a new player " + when);
        var player = Player.player!;
        Assert.Equal(start.X, player.Entity.Position.X, 0.5f);
        Assert.True(player.haveGlove && player.haveBlink && player.haveSuit && player.haveStaff, "every ability " + when);
        world.RunFramesUntil(() => screens.TrueForAll(static s => !s.Exists()), 60 * 3, "the death screen gone " + when);
        Assert.True(FightFresh(world, scene), "the fight of " + scene + " waits to start afresh " + when);
        return player;
    }
}
