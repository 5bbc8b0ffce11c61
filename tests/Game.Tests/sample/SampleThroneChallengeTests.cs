using System.Linq;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The Throne challenge's start, beside the walkway of the figure that welcomes the story's player on the way in.</summary>
public sealed class SampleThroneChallengeTests
{
    // The frames the figure's sprites show other than blank ones: his look, its electric twin and his impact blast.
    private static string[] FiguresShownFrames(KingFakeSecSys fake)
    {
        var players = new System.Collections.Generic.List<SpritePlayer>();
        fake.Entity.GetAllInChildren(players);
        return [.. players.Select(p => p.TryGetFrame(out _, out var frame) ? frame.Name : "blank").Where(n => n != "blank")];
    }

    [Fact]
    public void Nothing_of_the_figure_shows_at_the_challenges_start()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Boot(world, "Level4", "950ThroneChallenge");
        world.RunFrames(60);
        Assert.Empty(FiguresShownFrames(world.FindOfType<KingFakeSecSys>()!));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    // The crown kills a player who stands still in the fight; the new player walks left under the walkway, where the
    // story's figure would break it and hang in the air, and then right into a fight that starts afresh.
    [Fact]
    public void After_a_death_a_walk_left_from_the_start_brings_out_no_figure_and_the_walk_right_starts_the_fight()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Boot(world, "Level4", "950ThroneChallenge");
        var manager = world.FindOfType<KingBossFightManager>()!;
        var fake = world.FindOfType<KingFakeSecSys>()!;
        var keys = world.Input.Feed;

        keys.KeyDown('d');
        world.RunFramesUntil(() => manager.fightStarted, 600, "the walk in starts the fight");
        keys.KeyUp('d');
        var first = Player.player!;
        world.RunFramesUntil(() => first.dying, 60 * 30, "the crown kills a player who stands still");
        world.RunFramesUntil(() => Player.player is { } p && !ReferenceEquals(p, first) && p.contactAwareBody!.IsGrounded() && !p.buttons!.blocked, 60 * 8, "a new player");
        var player = Player.player!;

        keys.KeyDown('a');
        world.RunFramesUntil(() => player.Entity.Position.X < fake.Entity.Position.X + 2, 300, "the walk left under the walkway");
        keys.KeyUp('a');
        world.RunFrames(60 * 5);
        Assert.Equal(King.BlankClip, fake.sprite!.State?.Clip.Name);
        Assert.Empty(FiguresShownFrames(fake));
        Assert.False(fake.floorReleased);
        Assert.True(fake.wholeFloorPiece!.ActiveInHierarchy, "the walkway stands whole");

        keys.KeyDown('d');
        world.RunFramesUntil(() => manager.fightStarted, 600, "the walk right starts the fight again");
        keys.KeyUp('d');
        world.RunFramesUntil(() => world.FindOfType<Throne>()!.crown!.state != Crown.State.Off, 60 * 5, "the crown comes out");
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }
}
