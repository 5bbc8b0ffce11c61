/*
 * Drives an animation area by calling its enter, leave and end methods directly at chosen game
 * times, then checks the door clip's time and speed and the phases told to listeners. The
 * constructor builds the objects inactive, fills in the fields and only then activates them, since
 * the area works out its listeners from the listed objects. Two recorders on one object write to
 * the fixture's log, and Merged folds their equal neighbouring lines into one with a count. One
 * further test uses a compound with real player bodies instead of direct calls.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

/// <summary>An animation area over a 4 s door clip, its notifications called at chosen times.</summary>
public sealed class AnimationAreaTests : IDisposable
{
    private readonly AreaFixture fixture = new();
    private readonly PropertyClipPlayer door;
    private readonly PropertyClipPlayer sparks;
    private readonly AnimationArea area;

    public AnimationAreaTests()
    {
        door = Clip("Door", 4);
        sparks = Clip("Sparks", 4);
        var ears = fixture.Object("Ears", active: false);
        fixture.Add<PhaseRecorder>(ears);
        fixture.Add<PhaseRecorder>(ears);
        ears.SetActive(true);
        area = fixture.Object("Area", active: false).Add<AnimationArea>();
        // The null entry makes every test that keeps these targets also check that an empty slot
        // in the list is passed over.
        area.targets = [door, null!];
        area.eventTargets = [sparks];
        area.listeners = [ears];
        area.Entity.SetActive(true);
    }

    private List<string> Log => fixture.Log;

    private PropertyClipState DoorState => door["open"]!;

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The clip has no bindings, so its length is given outright and nothing on the object moves.
    /// It does not play on start, which leaves starting it to the area under test.
    /// </summary>
    private PropertyClipPlayer Clip(string name, double length)
    {
        var player = fixture.Object(name).Add<PropertyClipPlayer>();
        player.AddClip(new PropertyClip("open", [], null, ClipWrap.Once, length));
        player.DefaultClip = "open";
        player.PlayDefaultOnStart = false;
        return player;
    }

    [Fact]
    public void The_listeners_are_the_animation_components_of_the_listed_objects_in_component_order()
    {
        Assert.Equal(2, area.animationListeners.Count);
        Assert.NotSame(area.animationListeners[0], area.animationListeners[1]);
    }

    /// <summary>
    /// Entering at 0 and leaving at 2 turns the door round at clip time 2. One second later it is
    /// back at 1, where the new entry sends it forward with 3 s to go, so the end comes at 6.00.
    /// The first end, due at 4.00, must not appear in the log.
    /// </summary>
    [Fact]
    public void Leaving_halfway_plays_back_from_there_and_coming_back_cancels_the_pending_end()
    {
        area.OnFirstPlayerEnter();
        fixture.World.RunFramesUntil(2);
        area.OnLastPlayerEscaped();
        Assert.Equal(-1, DoorState.Speed);
        Assert.Equal(2, DoorState.Time, 6);
        // The event targets stop during the reverse; on the next entry they resume at the door's
        // time.
        Assert.False(sparks.IsPlaying);
        fixture.World.RunFramesUntil(3);
        area.OnFirstPlayerEnter();

        Assert.Equal(1, DoorState.Time, 6);
        Assert.Equal(1, DoorState.Speed);
        Assert.Equal(1, sparks["open"]!.Time, 6);
        fixture.World.RunFramesUntil(7);
        Assert.Equal(
            ["0.00 Ears start x2", "0.00 Ears forward x2", "2.00 Ears backward x2", "3.00 Ears forward x2", "6.00 Ears end x2"],
            Merged());
    }

    /// <summary>
    /// One second forward needs one second back, so the reverse ends at 2.00. The entry at 2.50 is
    /// then a fresh run: it tells start again, unlike an entry that interrupts a reverse, and ends
    /// 4 s later at 6.50.
    /// </summary>
    [Fact]
    public void A_reverse_left_to_finish_ends_at_the_start_and_the_next_entry_starts_over()
    {
        area.OnFirstPlayerEnter();
        fixture.World.RunFramesUntil(1);
        area.OnLastPlayerDead();
        fixture.World.RunFramesUntil(2.5);
        Assert.False(door.IsPlaying);
        Assert.Equal(0, DoorState.Time);
        area.OnFirstPlayerEnter();
        fixture.World.RunFramesUntil(7);

        Assert.Equal(
            [
                "0.00 Ears start x2", "0.00 Ears forward x2", "1.00 Ears backward x2", "2.00 Ears end backward x2",
                "2.50 Ears start x2", "2.50 Ears forward x2", "6.50 Ears end x2",
            ],
            Merged());
        Assert.Equal(4, DoorState.Time);
    }

    /// <summary>
    /// After End at 1 s, the leave at 1.5 and the entry at 2 change nothing visible: the door still
    /// runs forward at 3 and no line is logged. Once EndStop lifts the end, the held reverse begins
    /// in the next frame, one 20 ms step later at 3.02, and both flags are cleared.
    /// </summary>
    [Fact]
    public void An_ended_area_ignores_entries_and_holds_its_reverse_until_the_end_stops()
    {
        area.OnFirstPlayerEnter();
        fixture.World.RunFramesUntil(1);
        area.End();
        fixture.World.RunFramesUntil(1.5);
        area.OnLastPlayerEscaped();
        fixture.World.RunFramesUntil(2);
        area.OnFirstPlayerEnter();
        fixture.World.RunFramesUntil(3);
        Assert.Equal(1, DoorState.Speed);

        fixture.World.CreateEntity("Ender").Add<AnimationAreaEnder>().animationArea = area;
        fixture.World.FindOfType<AnimationAreaEnder>()!.EndStop();
        fixture.World.RunFrame();

        Assert.Equal(["0.00 Ears start x2", "0.00 Ears forward x2", "3.02 Ears backward x2"], Merged());
        Assert.Equal(-1, DoorState.Speed);
        Assert.False(area.ended || area.endStopped);
    }

    /// <summary>
    /// With no clip there is no length to wait for, so all three phases are told within the call
    /// itself; no frame is run here.
    /// </summary>
    [Fact]
    public void An_area_without_targets_tells_start_forward_and_end_at_once()
    {
        area.targets = [];
        area.eventTargets = [];

        area.OnFirstPlayerEnter();

        Assert.Equal(["0.00 Ears start x2", "0.00 Ears forward x2", "0.00 Ears end x2"], Merged());
    }

    /// <summary>
    /// The player jumps from child A to child B at 1 s. The door stands near 2 at 2 s, which it
    /// could not if that change had reversed or restarted it.
    /// </summary>
    [Fact]
    public void A_compound_runs_its_clips_forward_while_a_player_is_in_any_child_and_back_after_the_last()
    {
        var holder = fixture.Object("Compound", active: false);
        var compound = holder.Add<AnimationAreaCompound>();
        compound.targets = [door];
        fixture.Area<BasicPlayerArea>("A", holder, -1.5f);
        fixture.Area<BasicPlayerArea>("B", holder, 1.5f);
        holder.SetActive(true);
        fixture.Body<Player>("P", -1.5f);
        fixture.Play("at 1; move P 1.5 0; at 2");
        Assert.Equal(1, DoorState.Speed);
        Assert.InRange(DoorState.Time, 1.9, 2.01);

        fixture.Play("move P 10 0; at 2.5");
        Assert.Equal(-1, DoorState.Speed);
        // The door was at about 2 when it turned back, so by 5 s it has had time to reach its
        // start.
        fixture.Play("at 5");
        Assert.False(door.IsPlaying);
        fixture.Play("move P 1.5 0; at 5.5");

        // From the start it went back to, not from its end.
        Assert.Equal(1, DoorState.Speed);
        Assert.InRange(DoorState.Time, 0.4, 0.51);
    }

    // The two recorders on one object write the same lines; each line is kept once with its count.
    private List<string> Merged()
    {
        var merged = new List<string>();
        for (var i = 0; i < Log.Count; i++)
        {
            var count = 1;
            while (i + 1 < Log.Count && Log[i + 1] == Log[i])
            {
                count++;
                i++;
            }

            merged.Add(Log[i] + " x" + count.ToString(CultureInfo.InvariantCulture));
        }

        return merged;
    }
}

/// <summary>Writes each animation phase to the fixture's log.</summary>
internal sealed class PhaseRecorder : Behavior, IAnimationAreaListener, IRecordingArea
{
    /// <summary>
    /// While this is null, the phase methods write nothing.
    /// </summary>
    public AreaFixture? Fixture { get; set; }

    public void StartAnimation() => Fixture?.Note(this, "start");

    public void ForwardAnimation() => Fixture?.Note(this, "forward");

    public void BackwardAnimation() => Fixture?.Note(this, "backward");

    public void EndAnimation() => Fixture?.Note(this, "end");

    public void EndBackwardAnimation() => Fixture?.Note(this, "end backward");
}
