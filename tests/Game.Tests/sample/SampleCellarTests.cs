using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests;

public sealed class SampleCellarTests
{
    private readonly LogCapture log = new();

    [Fact]
    public void The_cellar_streams_in_from_home_and_the_player_walking_on_from_the_trail_end_reaches_its_checkpoint()
    {
        using var world = Boot();
        var player = Player.player!;

        // Over the pipe back home and into the pipe to the cellar behind it.
        var pipe = world.Find("/101Home/AbilityTrail/ReturnPipe")!;
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => player.Entity.Position.X > pipe.Position.X - 2.0f, 300, "before the pipe home");
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFramesUntil(() => player.Entity.Position.X > 90, 300, "the pipe to the joint");
        world.Input.Feed.KeyUp(KeyCodes.Space);
        var checkpoint = world.Find("/102Cellar/Checkpoints/CellarStart")!;
        world.RunFramesUntil(() => player.Entity.Position.X > checkpoint.Position.X, 600, "the cellar's checkpoint");
        world.Input.Feed.KeyUp('d');

        Assert.Equal(SceneIndexRegister.GetIndex("102Cellar"), SavedGame.Current!.sceneIndex);
        Assert.Equal(0, SavedGame.Current.checkpointIndex);
        Assert.True(world.Find("/102Cellar")!.Get<Scene>()!.turnedOn);
        Assert.False(player.dying);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void From_the_cellar_checkpoint_the_player_charges_its_way_over_the_wall_along_the_walkway_and_under_the_lifted_box()
    {
        using var world = Boot();
        var player = Player.player!;
        player.Entity.Position = Marker(world, "CellarStart").Position;
        world.RunFrames(30);

        // A positive field lifts the cloaked player over the high wall.
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => player.byWall, 300, "at the high wall");
        world.Input.Feed.KeyDown(KeyCodes.DownArrow);
        world.RunFrames(2);
        world.Input.Feed.KeyUp(KeyCodes.DownArrow);
        world.Input.Feed.KeyDown(KeyCodes.RightArrow);
        world.RunFramesUntil(() => player.Entity.Position.X > world.Find("/102Cellar/Puzzles/FieldLift/HighWall")!.Position.X + 0.6f, 300, "over the wall");
        world.Input.Feed.KeyUp(KeyCodes.RightArrow);
        Reach(world, player, "AfterFieldLift");

        // At the pit's edge a negative field lifts the player onto the walkway over it.
        world.RunFramesUntil(() => player.Entity.Position.X > 123.4f, 300, "at the pit's edge");
        world.Input.Feed.KeyUp('d');
        world.Input.Feed.KeyDown(KeyCodes.LeftArrow);
        world.RunFramesUntil(() => player.Entity.Position.Y > world.Find("/102Cellar/Puzzles/HighWalk/Walkway")!.Position.Y + 0.9f, 300, "above the walkway");
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => player.Entity.Position.X > 127, 300, "on the walkway");
        world.Input.Feed.KeyUp(KeyCodes.LeftArrow);
        Reach(world, player, "AfterHighWalk");

        // The staff's beam charges the box positive, the field lifts it into the shaft, and the passage is free.
        var box = world.Find("/102Cellar/Puzzles/BoxLift/Box")!;
        world.RunFramesUntil(() => player.Entity.Position.X > box.Position.X - 1.5f, 300, "before the box");
        world.Input.Feed.KeyUp('d');
        world.Input.Feed.KeyDown(KeyCodes.DownArrow);
        world.RunFrames(2);
        world.Input.Feed.KeyUp(KeyCodes.DownArrow);
        Assert.False(player.buttons!.suitToggledOn);
        world.RunFrames(20);
        world.Input.Feed.KeyDown(KeyCodes.RightArrow);
        world.RunFramesUntil(() => box.Get<Attractor>()!.charge == Charge.Positive, 60, "the beam charges the box");
        world.Input.Feed.KeyUp(KeyCodes.RightArrow);
        world.RunFramesUntil(() => box.Position.Y > 2, 300, "the box rises into the shaft");
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => player.byWall, 300, "at the stub");
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFrames(10);
        world.Input.Feed.KeyUp(KeyCodes.Space);
        Reach(world, player, "AfterBoxLift");
        world.Input.Feed.KeyUp('d');

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // A new game whose player has the four abilities of the home trail, standing at the trail's end once the cellar loaded.
    private World Boot()
    {
        var world = GameWorld.WithContent(log);
        var template = world.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!;
        (template.haveGlove, template.haveBlink, template.haveSuit, template.haveStaff) = (true, true, true, true);
        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");
        var pipe = world.Find("/101Home/AbilityTrail/ReturnPipe")!;
        Player.player!.Entity.Position = pipe.Position with { X = pipe.Position.X - 3f, Y = -0.74f };
        world.RunFramesUntil(() => world.Find("/102Cellar") is not null, 600, "the cellar streams in");
        world.RunFrames(30);
        return world;
    }

    private static Entity Marker(World world, string name) => world.Find("/102Cellar/Markers/" + name)!;

    // Walks on (the caller holds the key) until the player stands past the marker, alive.
    private static void Reach(World world, Player player, string marker)
    {
        var x = Marker(world, marker).Position.X;
        world.RunFramesUntil(() => player.Entity.Position.X > x && player.Grounded, 600, marker);
        Assert.False(player.dying);
    }
}
