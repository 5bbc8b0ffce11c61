/*
 * Walks the garden's route with simulated keys and checks that its doors, scrolls and set pieces
 * respond, and which of these survive a restart. Each test starts from a new SampleGardenFixture,
 * which resumes slot 1 at the entrance checkpoint. The fixture's walking helpers press and release
 * the right key themselves, so a test that holds the key by hand releases it before calling them.
 * Tests about a later part of the garden set the player's position to a marker to skip the doors
 * before it.
 */
using Brassholm.Engine;
using Brassholm.Persistence;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

public sealed class SampleGardenRouteTests
{
    [Fact]
    public void From_the_garden_checkpoint_the_player_opens_each_signal_door_by_walking_and_reaches_the_marker_after_it()
    {
        using var garden = new SampleGardenFixture();
        var relaySlab = garden.Find("Puzzles/NamedRelay/Slab");
        var delaySlab = garden.Find("Puzzles/DelayDoor/Slab");
        var gateSlab = garden.Find("Puzzles/ProgressGate/Slab");
        // All three doors must start shut, or finding them open later would prove nothing.
        Assert.True(relaySlab.ActiveSelf && delaySlab.ActiveSelf && gateSlab.ActiveSelf);

        garden.WalkRightPast("AfterNamedRelay");
        Assert.False(relaySlab.ActiveSelf);
        Assert.True(garden.Log.Contains("PushButton at"));

        // The timer holds the slab up for a while after the plate: the player waits at it.
        garden.World.Input.Feed.KeyDown('d');
        garden.World.RunFramesUntil(() => garden.Find("Puzzles/DelayDoor/Timer").ActiveSelf, 300, "the delay plate wakes the timer");
        // The right key is still held for these 30 frames, so the player pushes on towards the
        // slab while the timer runs and still has to be stopped by it.
        garden.World.RunFrames(30);
        Assert.True(delaySlab.ActiveSelf);
        Assert.True(garden.Player.Entity.Position.X < delaySlab.Position.X);
        garden.World.Input.Feed.KeyUp('d');
        garden.WalkRightPast("AfterDelayDoor");
        Assert.False(delaySlab.ActiveSelf);

        // The crate in the way rises to the magnet the plate charged, clearing the path.
        var crate = garden.Find("Puzzles/Lifter/Crate");
        garden.WalkRightPast("AfterProgressGate");
        // The crate was looked up before the walk, and its height is read only now, once the
        // player has passed where it stood.
        Assert.True(crate.Position.Y > 0.5f, "the crate hangs at the magnet");
        Assert.False(gateSlab.ActiveSelf);
        // Tests the one flag in the saved set of barriers; the restart at the end depends on it.
        Assert.True((SavedGame.Current!.openBarriers & Barrier.Pipes) != 0);

        // A walk takes the scroll on the path, passes under the hidden one and climbs the stair out of the garden.
        garden.WalkRightPast("BeforeExitStair");
        // The stair can't be walked, so this helper holds right and presses jump every 25 frames,
        // letting go 12 frames after each press. It throws if the marker isn't passed within 300
        // frames.
        garden.JumpRightPast("GardenEnd");
        Assert.False(garden.Find("Puzzles/Scroll/Pickup").ActiveSelf);
        Assert.True(garden.Find("Puzzles/Scroll/Lamp").ActiveSelf);
        // The hidden scroll must still be there: walking beneath it may not collect it.
        Assert.True(garden.Find("Puzzles/Secret/Pickup").ActiveSelf);
        Assert.True(SpeedrunCounter.IsCompleted());
        Assert.InRange(SpeedrunCounter.result, 0, 5);
        Assert.Empty(garden.Log.At(LogLevel.Error));

        // After a restart the saved barrier keeps the gate open from the moment the garden turns on.
        garden.Restart();
        // The restart builds the garden anew, so the slabs are looked up again instead of using
        // the variables above. The relay door is shut once more because its opening isn't kept,
        // while the gate's is.
        Assert.True(garden.Find("Puzzles/NamedRelay/Slab").ActiveSelf);
        Assert.False(garden.Find("Puzzles/ProgressGate/Slab").ActiveSelf);
    }

    [Fact]
    public void The_progress_gate_stays_shut_for_a_saved_game_without_its_barrier()
    {
        using var garden = new SampleGardenFixture();
        garden.Player.Entity.Position = garden.Find("Markers/AfterDelayDoor").Position;
        // With the switch off, walking up can't open the gate, which leaves the saved barrier as
        // the thing under test, and this new save doesn't have it.
        garden.Find("Puzzles/ProgressGate/Switch").SetActive(false);
        garden.World.Input.Feed.KeyDown('d');
        // Nothing is expected to happen, so there is no event to wait for and the walk lasts a
        // fixed 150 frames.
        garden.World.RunFrames(150);
        garden.World.Input.Feed.KeyUp('d');

        var slab = garden.Find("Puzzles/ProgressGate/Slab");
        Assert.True(slab.ActiveSelf);
        Assert.True(garden.Player.Entity.Position.X < slab.Position.X);
    }

    [Fact]
    public void The_garden_scroll_and_the_secret_above_the_path_are_picked_up_by_input_and_counted_in_the_saved_game()
    {
        using var garden = new SampleGardenFixture();
        garden.Player.Entity.Position = garden.Find("Markers/AfterProgressGate").Position;
        // This walk also has to collect the scroll on the path; only the secret one gets a jump
        // and a wait of its own.
        garden.WalkRightPast("BelowSecret");
        garden.World.Input.Feed.KeyDown('d');
        garden.World.Input.Feed.KeyDown(KeyCodes.Space);
        var secret = garden.Find("Puzzles/Secret/Pickup");
        // Right and jump are held together, so the player moves forward while rising. The wait
        // ends when the pickup switches off, within 120 frames.
        garden.World.RunFramesUntil(() => !secret.ActiveSelf, 120, "the jump takes the secret scroll");
        garden.World.Input.Feed.KeyUp(KeyCodes.Space);
        garden.World.Input.Feed.KeyUp('d');
        Assert.False(garden.Find("Puzzles/Secret/Hedge").ActiveSelf);

        // Resumed after a restart, the saved game holds both and the garden has them gone, the lamp lit and the hedge cleared.
        garden.Restart();
        SavedGameState? state = null;
        // The state arrives through a callback, so the next line relies on that callback having
        // run by the time Load returns.
        SavedGame.Load(1, loaded => state = loaded);
        Assert.True(state!.orbsFound[(int)Orb.StoryWar] && state.orbsFound[(int)Orb.StoryBreak]);
        var root = garden.World.Find("/" + SampleGardenFixture.Scene)!;
        // Uses FindChild because garden.Find throws when an object is missing, and here missing is
        // the expected result. Within one session a taken pickup is merely inactive; after a
        // resume it is gone.
        Assert.Null(root.FindChild("Puzzles/Scroll/Pickup"));
        Assert.Null(root.FindChild("Puzzles/Secret/Pickup"));
        Assert.True(garden.Find("Puzzles/Scroll/Lamp").ActiveSelf);
        Assert.False(garden.Find("Puzzles/Secret/Hedge").ActiveSelf);
    }

    [Fact]
    public void The_garden_set_pieces_answer_the_player_the_cat_is_watched_the_bells_ring_and_the_cogs_turn_near_and_brake()
    {
        using var garden = new SampleGardenFixture();
        garden.WalkRightPast("UnderCat");
        garden.World.RunFramesUntil(() => garden.Log.Contains("Stare at cat picture complete!"), 300, "the player standing under the cat's picture watches it");

        var near = garden.Find("Puzzles/Cogs/NearCog").Get<Brassholm.Presentation.RotateObject>()!;
        var braked = garden.Find("Puzzles/Cogs/BrakedCog").Get<Brassholm.Presentation.RotateObject>()!;
        // The cogs start in opposite states, the near one still and the braked one turning, so
        // each later check shows a real change.
        Assert.False(near.Enabled);
        Assert.True(braked.Enabled);

        // The plate under the chime pauses its swinging source and wakes it again at the next step.
        var chime = garden.Find("Puzzles/Chime/Chime").Get<PBAnimationTrigger>()!;
        garden.Player.Entity.Position = garden.Find("Markers/AfterProgressGate").Position;
        garden.WalkRightPast("AfterChime");
        Assert.True(chime.paused);

        garden.Player.Entity.Position = garden.Find("Markers/BelowBell").Position;
        // A few frames let the player settle at the marker after being placed there, before the
        // jump begins.
        garden.World.RunFrames(10);
        var bell = garden.Find("Puzzles/Bells/Bell/Sparks").Get<ParticleSpawner>()!;
        garden.World.Input.Feed.KeyDown('d');
        garden.World.Input.Feed.KeyDown(KeyCodes.Space);
        // The emitted count is the evidence of the ring: it goes above zero once the bell has
        // thrown sparks.
        garden.World.RunFramesUntil(() => bell.Emitted > 0, 60, "the jump rings the bell");
        garden.World.Input.Feed.KeyUp(KeyCodes.Space);
        garden.World.Input.Feed.KeyUp('d');

        garden.Player.Entity.Position = garden.Find("Markers/BelowGong").Position;
        garden.World.RunFrames(30);
        garden.World.Input.Feed.KeyDown('d');
        garden.World.Input.Feed.KeyDown(KeyCodes.Space);
        garden.World.RunFramesUntil(() => garden.Log.Contains("PushButton at"), 60, "the jump knocks the gong hard");
        garden.World.Input.Feed.KeyUp(KeyCodes.Space);
        garden.World.Input.Feed.KeyUp('d');

        // Takes the cog's position but keeps the player's own height, so the player lands beside
        // it at walking level and not up at the cog.
        garden.Player.Entity.Position = garden.Find("Puzzles/Cogs/NearCog").Position with { Y = garden.Player.Entity.Position.Y };
        garden.World.RunFramesUntil(() => near.Enabled, 30, "the near cog turns with the player beside it");
        garden.WalkRightPast("PastTheCogs");
        Assert.False(braked.Enabled);
        // The near cog was turning a moment ago, so this shows that it stops again once the player
        // has moved on.
        Assert.False(near.Enabled);
    }
}
