/*
 * Plays the yard's triggers and receivers by moving the player and feeding keys, then watching
 * lamps, panels and the log. Stand sets the player down at a yard marker, which suits setting up a
 * case or leaving an area at once; WalkPast holds a direction key so that the plates and areas on
 * the way are really crossed. Each test builds its own garden, so positions, log counts and spent
 * triggers start afresh. Negative checks come before the trigger or after a pause long enough for
 * a wrong reaction to show.
 */
using System.Linq;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The signal yard on the garden's upper walk, reached by a jump into a pipe over the route: its areas, relays and receivers played in the shipped scene.</summary>
public sealed class SampleGardenSignalYardTests
{
    private const string Yard = "SignalYard/";

    [Fact]
    public void A_jump_into_the_pipe_over_the_route_leads_up_to_the_yard_and_the_pipe_at_its_west_end_back_down()
    {
        using var garden = new SampleGardenFixture();
        var surface = garden.Find(Yard + "Markers/Surface").Position;

        // Walking under the pipe does not take it.
        garden.Player.Entity.Position = surface;
        // Stand is not used here because it waits for a height above 6, and the route lies below
        // 0.
        garden.World.RunFramesUntil(() => garden.Player.contactAwareBody!.IsGrounded(), 60, "the player stands on the route");
        WalkPast(garden, "PastPipe", right: true);
        Assert.True(garden.Player.Entity.Position.Y < 0f);

        // The player has walked beyond the pipe, so it comes back under it before jumping. The
        // Space key is the one thing that differs from the first pass, which left the player on
        // the route.
        WalkPast(garden, "BelowPipe", right: false);
        garden.World.Input.Feed.KeyDown(KeyCodes.Space);
        garden.World.RunFramesUntil(() => garden.Player.Entity.Position.Y > 6f, 60, "the pipe lifts the player to the yard");
        garden.World.Input.Feed.KeyUp(KeyCodes.Space);
        garden.World.RunFramesUntil(() => garden.Player.contactAwareBody!.IsGrounded(), 120, "the player lands on the yard's walk");
        // The third argument is a tolerance: the player may land up to one unit to either side of
        // the marker.
        Assert.Equal(garden.Find(Yard + "Markers/Arrival").Position.X, garden.Player.Entity.Position.X, 1f);

        garden.World.Input.Feed.KeyDown('a');
        // The left key stays down until the height falls below 1, which happens only after the
        // west pipe has taken the player from the walk above 6.
        garden.World.RunFramesUntil(() => garden.Player.Entity.Position.Y < 1f, 180, "the west pipe sends the player back to the route");
        garden.World.Input.Feed.KeyUp('a');
        garden.World.RunFramesUntil(() => garden.Player.contactAwareBody!.IsGrounded(), 120, "the player lands on the route");
        Assert.Equal(surface.X, garden.Player.Entity.Position.X, 1f);
        Assert.True(garden.Player.Entity.Position.Y < 0f);
    }

    [Fact]
    public void The_staff_beam_fired_up_into_the_receptor_above_the_arrival_lights_its_lamp()
    {
        using var garden = new SampleGardenFixture();
        // The staff is granted in the save and written out before the restart, so the player of
        // the restarted scene has it. The lamp is looked up after that, from the new scene.
        SavedGame.Current!.staff = true;
        SavedGame.SaveToNonEditorFile();
        garden.Restart();
        var lamp = garden.Find(Yard + "Receptor/Lamp");
        Stand(garden, "Arrival");
        Assert.False(lamp.ActiveSelf);

        // The up key goes down before the right arrow, so the aim is already upward when the beam
        // starts.
        garden.World.Input.Feed.KeyDown('w');
        garden.World.Input.Feed.KeyDown(KeyCodes.RightArrow);
        garden.World.RunFramesUntil(() => lamp.ActiveSelf, 90, "the beam reaches the receptor");
        garden.World.Input.Feed.KeyUp(KeyCodes.RightArrow);
        garden.World.Input.Feed.KeyUp('w');
    }

    [Fact]
    public void Crossing_the_twin_plates_chimes_and_pushes_once_for_each_visit_of_the_pair()
    {
        using var garden = new SampleGardenFixture();
        var lamp = garden.Find(Yard + "TwinPlates/Lamp");
        Stand(garden, "BeforeTwinPlates");
        Assert.False(lamp.ActiveSelf);

        var chime = garden.Find(Yard + "TwinPlates").Get<AudioSourcePool>()!;
        garden.World.Input.Feed.KeyDown('d');
        garden.World.RunFramesUntil(() => lamp.ActiveSelf, 120, "the first plate pushes");
        // A source in the pool that has been given a clip is the sign that the chime was started.
        Assert.Contains(chime.pool, s => s.Clip is not null);
        garden.World.Input.Feed.KeyUp('d');
        WalkPast(garden, "AfterTwinPlates", right: true);
        // Thirty more frames give the second plate time to push as well, which would raise the
        // count above one.
        garden.World.RunFrames(30);
        Assert.Equal(1, Pushes(garden));

        // Walking back is a second visit to the pair. The log is never cleared, so the count goes
        // from 1 to 2 and does not start again.
        WalkPast(garden, "BeforeTwinPlates", right: false);
        garden.World.RunFrames(30);
        Assert.Equal(2, Pushes(garden));
    }

    [Fact]
    public void The_sentry_eye_glows_only_while_the_player_stands_in_its_sight()
    {
        using var garden = new SampleGardenFixture();
        var eye = garden.Find(Yard + "Sentry/Eye");
        Stand(garden, "BeforeTwinPlates");
        Assert.False(eye.ActiveSelf);

        Stand(garden, "InSentry");
        garden.World.RunFramesUntil(() => eye.ActiveSelf, 30, "the eye lights");
        WalkPast(garden, "BeforeLiftGate", right: true);
        garden.World.RunFramesUntil(() => !eye.ActiveSelf, 30, "the eye goes dark");
    }

    [Fact]
    public void The_lift_gate_opens_for_a_player_on_either_side_and_closes_behind_once_the_player_has_left_both()
    {
        using var garden = new SampleGardenFixture();
        var panel = garden.Find(Yard + "LiftGate/Panel");
        var shut = panel.LocalPosition.Y;
        Stand(garden, "BeforeLiftGate");
        // This walk is itself the check that the gate opens: with the panel in the way the player
        // would not get past the marker within the frame limit.
        WalkPast(garden, "AfterLiftGate", right: true);

        // Stand takes the player out of both sides' areas in one move, so the closing is not held
        // up by a walk through the second one.
        Stand(garden, "AfterHatch");
        garden.World.RunFramesUntil(() => panel.LocalPosition.Y <= shut + 0.01f, 120, "the gate closes behind the player");
    }

    [Fact]
    public void The_hatch_closes_again_when_left_early_and_stays_open_once_it_has_opened_fully()
    {
        using var garden = new SampleGardenFixture();
        var shutter = garden.Find(Yard + "Hatch/Shutter");
        var shut = shutter.Position.Y;
        Stand(garden, "InHatch");
        // Thirty frames are enough for the shutter to start rising but not to finish, which makes
        // the next move an early leave.
        garden.World.RunFrames(30);
        Assert.True(shutter.Position.Y > shut + 0.1f);
        Stand(garden, "AfterHatch");
        garden.World.RunFramesUntil(() => shutter.Position.Y <= shut + 0.01f, 180, "the shutter closes after an early leave");

        Stand(garden, "InHatch");
        // A stay of 120 frames lets the shutter open fully. The same time away follows, long
        // enough for a shutter that still reacted to leaving to come down.
        garden.World.RunFrames(120);
        Stand(garden, "AfterHatch");
        garden.World.RunFrames(120);
        Assert.True(shutter.Position.Y > shut + 1f);

        // A further visit must not start the movement over from the shut position.
        Stand(garden, "InHatch");
        garden.World.RunFrames(30);
        Assert.True(shutter.Position.Y > shut + 1f);
    }

    [Fact]
    public void The_locking_spring_button_stays_down_until_the_release_plate_lets_it_spring_back()
    {
        using var garden = new SampleGardenFixture();
        var button = garden.Find(Yard + "SpringLock/Button").Get<SpringButton>()!;
        var lamp = garden.Find(Yard + "SpringLock/Lamp");
        // The wait is for the lamp and not for ground contact, since what counts is the button
        // going down under the player.
        garden.Player.Entity.Position = garden.Find(Yard + "Markers/OnSpringKey").Position;
        garden.World.RunFramesUntil(() => lamp.ActiveSelf, 180, "the player's weight presses the button");
        Stand(garden, "AfterSpring");
        // An unlocked button would have sprung back during this second without the player's
        // weight; ready staying false shows the lock.
        garden.World.RunFrames(60);
        Assert.False(button.ready);

        Stand(garden, "AfterHatch");
        // Starting from AfterHatch, the player walks onto the release plate instead of being
        // placed on it.
        WalkPast(garden, "OnRelease", right: true);
        garden.World.RunFramesUntil(() => button.ready, 180, "the release plate lets the button spring back");
        Assert.False(lamp.ActiveSelf);
    }

    [Fact]
    public void The_dropper_plate_starts_the_chute_that_drops_its_crates_one_after_another()
    {
        using var garden = new SampleGardenFixture();
        var crates = new[] { 0, 1, 2 }.Select(i => garden.Find(Yard + "Dropper/Chute/Crate" + i)).ToArray();
        Stand(garden, "BeforeSpawner");
        // Standing in front of the plate for two seconds must leave the chute at rest, so the
        // later drop is due to the walk.
        garden.World.RunFrames(120);
        Assert.DoesNotContain(crates, c => c.ActiveSelf);

        WalkPast(garden, "InTheater", right: true);
        garden.World.RunFramesUntil(() => crates.All(c => c.ActiveSelf), 400, "the chute drops its three crates");
        // The starter marks itself spent once it has been used.
        Assert.True(garden.Find(Yard + "Dropper/Chute").Get<PBSpawnerStarter>()!.spent);
    }

    [Fact]
    public void The_show_holds_the_player_to_watch_lights_its_lamps_on_cue_and_lets_the_player_go_at_its_end()
    {
        using var garden = new SampleGardenFixture();
        var one = garden.Find(Yard + "Theater/LampOneLight");
        var two = garden.Find(Yard + "Theater/LampTwoLight");
        var star = garden.Find(Yard + "Theater/Star").Get<SpritePlayer>()!;
        Stand(garden, "InTheater");
        garden.World.RunFramesUntil(() => garden.Player.IsWatching(), 30, "the player stops to watch");
        Assert.Contains(AmbienceController.controllers, c => c.currentName is not null);
        Assert.False(one.ActiveSelf);

        // The cues lie half a second apart, about 30 frames, and each wait starts when the one
        // before ended. A limit of 45 frames therefore leaves room for a small delay but fails if
        // a cue is skipped. The second lamp is checked dark in between to prove the order.
        garden.World.RunFramesUntil(() => one.ActiveSelf, 45, "the first lamp lights half a second in");
        Assert.False(two.ActiveSelf);
        garden.World.RunFramesUntil(() => star.IsPlayingClip("twinkle"), 45, "the star twinkles a second in");
        garden.World.RunFramesUntil(() => two.ActiveSelf, 45, "the second lamp lights at a second and a half");
        garden.World.RunFramesUntil(() => !garden.Player.IsWatching(), 180, "the show lets the player go");
        Assert.Empty(garden.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// Counts the pushes logged since the garden was built, so callers compare running totals. The
    /// match is ordinal on the start of the message; changing that log text would bring the count
    /// to zero.
    /// </summary>
    private static int Pushes(SampleGardenFixture garden) =>
        garden.Log.At(LogLevel.Info).Count(e => e.Message.StartsWith("PushButton at ", System.StringComparison.Ordinal));

    private static void WalkPast(SampleGardenFixture garden, string marker, bool right)
    {
        var x = garden.Find(Yard + "Markers/" + marker).Position.X;
        var key = right ? 'd' : 'a';
        garden.World.Input.Feed.KeyDown(key);
        // The comparison follows the direction: walking right ends east of the marker, walking
        // left ends west of it. The player must begin on the other side, or the walk ends without
        // crossing anything.
        garden.World.RunFramesUntil(() => right ? garden.Player.Entity.Position.X > x : garden.Player.Entity.Position.X < x, 300, "the player walks past " + marker);
        garden.World.Input.Feed.KeyUp(key);
        garden.World.RunFrame();
    }

    private static void Stand(SampleGardenFixture garden, string marker)
    {
        garden.Player.Entity.Position = garden.Find(Yard + "Markers/" + marker).Position;
        // Moving the player leaves its old contact state in place for the moment, so the height
        // check makes sure the ground found is the yard's.
        garden.World.RunFramesUntil(() => garden.Player.contactAwareBody!.IsGrounded() && garden.Player.Entity.Position.Y > 6f, 120, "the player stands in the yard at " + marker);
    }
}
