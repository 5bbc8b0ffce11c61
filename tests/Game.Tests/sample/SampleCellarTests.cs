/*
 * Plays the cellar by feeding key presses to a booted world and watching positions, charges and
 * the saved game. Each test boots its own world with the player at the home trail's end: one walks
 * in from there, two move the player onto a cellar marker, and the last runs the set pieces with
 * no key at all. A key stays down from KeyDown to KeyUp, so walking goes on through the waits
 * between them, and the order of presses, waits and releases is the route itself.
 */
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

public sealed class SampleCellarTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so the log holds
    /// one run's entries and the checks for no warnings see nothing of other tests.
    /// </summary>
    private readonly LogCapture log = new();

    [Fact]
    public void The_cellar_streams_in_from_home_and_the_player_walking_on_from_the_trail_end_reaches_its_checkpoint()
    {
        using var world = Boot();
        var player = Player.player!;

        // Over the pipe back home and into the pipe to the cellar behind it.
        var pipe = world.Find("/101Home/AbilityTrail/ReturnPipe")!;
        // Boot left the player 3 units left of the pipe home and the jump comes 2 units before it,
        // so the walk has about one unit to gain speed.
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => player.Entity.Position.X > pipe.Position.X - 2.0f, 300, "before the pipe home");
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFramesUntil(() => player.Entity.Position.Y < 10, 300, "the pipe to the joint");
        world.Input.Feed.KeyUp(KeyCodes.Space);
        var checkpoint = world.Find("/102Cellar/Checkpoints/CellarStart")!;
        world.RunFramesUntil(() => player.Entity.Position.X > checkpoint.Position.X, 600, "the cellar's checkpoint");
        world.Input.Feed.KeyUp('d');

        // Index 0 alone would not name the cellar, since home has a checkpoint 0 too; the scene
        // index tells which one was saved.
        Assert.Equal(SceneIndexRegister.GetIndex("102Cellar"), SavedGame.Current!.sceneIndex);
        Assert.Equal(0, SavedGame.Current.checkpointIndex);
        Assert.True(world.Find("/102Cellar")!.Get<Scene>()!.turnedOn);
        Assert.False(player.dying);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void From_the_cellar_checkpoint_the_player_charges_its_way_over_the_wall_along_the_walkway_and_under_the_lifted_box_to_the_exit()
    {
        using var world = Boot();
        var player = Player.player!;
        player.Entity.Position = Marker(world, "CellarStart").Position;
        world.RunFrames(30);

        // A positive field lifts the cloaked player over the high wall.
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => player.byWall, 300, "at the high wall");
        // A two-frame tap toggles the suit, which keeps its state once the key is up. The right
        // arrow then makes the field only while it is held, so it stays down until the player is
        // past the wall.
        world.Input.Feed.KeyDown(KeyCodes.DownArrow);
        world.RunFrames(2);
        world.Input.Feed.KeyUp(KeyCodes.DownArrow);
        world.Input.Feed.KeyDown(KeyCodes.RightArrow);
        world.RunFramesUntil(() => player.Entity.Position.X > world.Find("/102Cellar/Puzzles/FieldLift/HighWall")!.Position.X + 0.6f, 300, "over the wall");
        world.Input.Feed.KeyUp(KeyCodes.RightArrow);
        Reach(world, player, "AfterFieldLift");

        // At the pit's edge a negative field lifts the player onto the walkway over it.
        world.RunFramesUntil(() => player.Entity.Position.X > 123.4f, 300, "at the pit's edge");
        // Walking stops here so that the lift happens at the pit's edge; 'd' goes down again only
        // once the player is 0.9 above the walkway's position.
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
        // The same tap now toggles the suit off, as the assertion below confirms. With it off, the
        // right arrow fires the staff's beam at the box instead of putting a field round the
        // player.
        world.Input.Feed.KeyDown(KeyCodes.DownArrow);
        world.RunFrames(2);
        world.Input.Feed.KeyUp(KeyCodes.DownArrow);
        Assert.False(player.buttons!.suitToggledOn);
        world.RunFrames(20);
        world.Input.Feed.KeyDown(KeyCodes.RightArrow);
        world.RunFramesUntil(() => box.Get<IndependentAttractor>()!.charge == Charge.Positive, 60, "the beam charges the box");
        world.Input.Feed.KeyUp(KeyCodes.RightArrow);
        world.RunFramesUntil(() => box.Position.Y > 2, 300, "the box rises into the shaft");
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => player.byWall, 300, "at the stub");
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFrames(10);
        world.Input.Feed.KeyUp(KeyCodes.Space);
        Reach(world, player, "AfterBoxLift");

        // The box stays up in the shaft, and the exit's step up leads on to the cellar's end.
        Assert.True(box.Position.Y > 2);
        foreach (var step in new[] { "ExitStair", "ExitFloor" })
        {
            var left = world.Find("/102Cellar/SetPieces/" + step)!;
            // The position is the step's centre, so taking off half the width gives its left edge.
            // With a centre at 150 and a width of 4 the edge is 148: the jump starts past 146.8
            // and Space is let go past 148.4.
            var edge = left.Position.X - (left.LocalScale.X / 2);
            world.RunFramesUntil(() => player.Entity.Position.X > edge - 1.2f, 600, "before " + step);
            world.Input.Feed.KeyDown(KeyCodes.Space);
            world.RunFramesUntil(() => player.Entity.Position.X > edge + 0.4f, 60, "onto " + step);
            world.Input.Feed.KeyUp(KeyCodes.Space);
        }

        Reach(world, player, "CellarEnd");
        world.Input.Feed.KeyUp('d');

        // Turned back, a jump into the pipe over the exit floor brings the player back to the start.
        var back = world.Find("/102Cellar/SetPieces/BackPipe")!;
        world.Input.Feed.KeyDown('a');
        world.RunFramesUntil(() => player.Entity.Position.X < back.Position.X + 0.6f, 300, "under the pipe back");
        world.Input.Feed.KeyUp('a');
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFramesUntil(() => player.Entity.Position.X < 110, 60, "back at the start");
        world.Input.Feed.KeyUp(KeyCodes.Space);

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData("CellarStart", "FieldLift/HighWall")]
    [InlineData("AfterFieldLift", "HighWalk/Walkway")]
    [InlineData("AfterHighWalk", "BoxLift/Box")]
    public void Without_charging_running_and_jumping_do_not_get_the_player_past_the_puzzle(string start, string obstacle)
    {
        using var world = Boot();
        var player = Player.player!;
        player.Entity.Position = Marker(world, start).Position;
        // The limit lies one unit past the obstacle's position, so a player stopped against it or
        // standing on its near part still counts as held back: for an obstacle at 120, any X under
        // 121 passes.
        var beyond = world.Find("/102Cellar/Puzzles/" + obstacle)!.Position.X + 1;
        world.RunFrames(30);

        world.Input.Feed.KeyDown('d');
        // Twelve rounds of 15 frames with Space down and 15 with it up make 360 frames at most,
        // with 'd' held throughout. A death ends the loop early and counts as not getting past.
        for (var jump = 0; jump < 12 && !player.dying; jump++)
        {
            world.Input.Feed.KeyDown(KeyCodes.Space);
            world.RunFrames(15);
            world.Input.Feed.KeyUp(KeyCodes.Space);
            world.RunFrames(15);
        }

        world.Input.Feed.KeyUp('d');
        Assert.True(player.dying || player.Entity.Position.X < beyond, "passed to " + player.Entity.Position.X);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_cellar_set_pieces_drift_the_fly_turning_its_wing_light_the_dynamo_charge_a_box_by_a_ball_play_music_and_drain_a_charged_box_at_the_grate()
    {
        using var world = Boot();
        var fly = world.Find("/102Cellar/Fly")!;
        var wing = world.Find("/102Cellar/Fly/Wing")!;
        var bulb = world.Find("/102Cellar/SetPieces/Dynamo/Bulb")!.Get<Light>()!;
        var start = fly.Position;
        // No key is fed in this test, so the set pieces have to work without the player's help;
        // fly, bulb and ball are all checked after this one wait.
        world.RunFrames(240);

        Assert.NotEqual(start, fly.Position);
        Assert.NotEqual(0f, wing.LocalEulerAngles.Z);
        Assert.True(bulb.Intensity > 0);

        // The charge ball fell into the box below it and left its charge there.
        Assert.Null(world.Find("/102Cellar/SetPieces/ChargeBall"));
        Assert.Equal(Charge.Positive, world.Find("/102Cellar/SetPieces/BallTarget")!.Get<Attractor>()!.charge);

        // The gramophone plays its loop at the user's music volume.
        var gramophone = world.Find("/102Cellar/SetPieces/Gramophone")!;
        var music = gramophone.Get<MusicVolumeProxy>()!;
        Assert.True(gramophone.Get<SoundSource>()!.IsPlaying);
        Assert.Equal(music.musicVolume * music.volume, gramophone.Get<SoundSource>()!.Volume, 3);

        var box = world.Find("/102Cellar/Puzzles/BoxLift/Box")!;
        var charge = box.Get<IndependentAttractor>()!;
        // The charge is set directly, with no beam needed, and the box then takes the drain's X
        // and Z but a height of 0.5, which leaves the grate to bring it from Negative to Neutral.
        charge.SetCharge(Charge.Negative);
        box.Position = world.Find("/102Cellar/Puzzles/BoxLift/Drain")!.Position with { Y = 0.5f };
        world.RunFramesUntil(() => charge.charge == Charge.Neutral, 60, "the grate drains the box");
        Assert.Empty(log.At(LogLevel.Warning));
    }

    // A new game whose player has the four abilities of the home trail, standing at the trail's end once the cellar loaded.
    private World Boot() => SampleCellarStart.Boot(log, atCellarStart: false);

    private static Entity Marker(World world, string name) => world.Find("/102Cellar/Markers/" + name)!;

    // Walks on (the caller holds the key) until the player stands past the marker, alive.
    private static void Reach(World world, Player player, string marker)
    {
        // Place and footing must hold in the same frame, so a player flying over the marker is
        // waited for until it lands beyond it. Only a greater X counts, which suits walks to the
        // right alone.
        var x = Marker(world, marker).Position.X;
        world.RunFramesUntil(() => player.Entity.Position.X > x && player.Grounded, 600, marker);
        Assert.False(player.dying);
    }
}
