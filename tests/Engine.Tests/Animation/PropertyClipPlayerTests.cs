/*
 * Checks PropertyClipPlayer: starting, stopping and wrapping clips, firing their events, fading
 * and queueing, writing to fields, and loading clips from documents. Most tests call Build for a
 * world with one entity that holds a player and an EventRecorder, then step it in frames of 0.25 s
 * and compare clip state, position and recorded calls. Slide clips make time visible as position
 * x, ten times the clip time in seconds, while Hold clips give a fixed x for blending. The
 * expected numbers depend on that frame length and on the clips being 1 s long.
 */
using System.Text.Json;
using Xunit;

namespace Brassholm.Engine.Tests;

/// <summary>
/// Binding target with one member of each kind a field curve writes here: a float, an int that
/// needs rounding, and a bool that is a property and not a field.
/// </summary>
public sealed class Lamp : Behavior
{
    public float brightness;
    public int level;

    public bool Lit { get; set; }
}

public sealed class PropertyClipPlayerTests
{
    /// <summary>
    /// The recorder sits on the same entity as the player, which is where the clips' Mark events
    /// find their operation. The world is returned undisposed, so the calling test must dispose it.
    /// </summary>
    private static (World World, PropertyClipPlayer Player, EventRecorder Events) Build(out LogCapture log, params PropertyClip[] clips)
    {
        var world = AnimationFixture.NewWorld(out log);
        var entity = world.CreateEntity("Lever");
        var events = entity.Add<EventRecorder>();
        var player = entity.Add<PropertyClipPlayer>();
        foreach (var clip in clips)
        {
            player.AddClip(clip);
        }

        return (world, player, events);
    }

    /// <summary>Position x runs 0 → 10 over one second.</summary>
    private static PropertyClip Slide(string name, ClipWrap wrap, params TimedEvent[] events) =>
        new(name, [new PropertyBinding("", PropertyTarget.PositionX, HermiteCurve.Linear(0, 0, 1, 10))], events, wrap);

    /// <summary>
    /// A constant curve has no time course to show how long the clip lasts, so the length of 1 s is
    /// given outright. Slide leaves it out and gets 1 s from its last key.
    /// </summary>
    private static PropertyClip Hold(string name, float x) =>
        new(name, [new PropertyBinding("", PropertyTarget.PositionX, HermiteCurve.Constant(x))], null, ClipWrap.Loop, length: 1);

    /// <summary>
    /// The operation name must match EventRecorder.Mark, which adds the tag to Calls.
    /// </summary>
    private static TimedEvent At(double time, string tag) => new(time, "Mark", new OperationValue(OperationArgument.String, Text: tag));

    [Fact]
    public void Lever_once_clip_runs_forward_to_1_then_back_at_minus_1_5_to_0_and_stops_each_time()
    {
        var (world, player, _) = Build(out _, Slide("open", ClipWrap.Once));
        using (world)
        {
            var state = player["open"]!;
            player.Play("open");
            // Four frames of 0.25 s land exactly on the length, where a Once clip disables itself
            // and keeps its time and pose.
            world.RunFrames(4);
            Assert.False(state.Enabled);
            Assert.Equal(1.0, state.NormalizedTime);
            Assert.Equal(10f, player.Entity.LocalPosition.X, 4);
            world.RunFrames(3);
            Assert.Equal(1.0, state.NormalizedTime); // held at the end, not running on

            // The rewind: play (a stopped forward clip at its end restarts at 0), then speed −1.5 from the length.
            player.Play("open");
            state.Speed = -1.5;
            // The time is set after Play because Play, still seeing a forward speed at the end,
            // has just reset it to 0.
            state.Time = state.Length;
            world.RunFrame();
            Assert.True(state.Enabled);
            // One frame moves the clip by −1.5 × 0.25 = −0.375, so 1 becomes 0.625. The next two
            // give 0.25 and −0.125, which passes the start and stops the clip.
            Assert.Equal(0.625, state.NormalizedTime, 12);
            world.RunFrames(2);
            Assert.False(state.Enabled);
            // The last step overshoots 0, so the check accepts a time at or below it, while the
            // pose must read exactly the start.
            Assert.True(state.NormalizedTime <= 0);
            Assert.Equal(0f, player.Entity.LocalPosition.X, 4);
        }
    }

    [Theory]
    [InlineData(1.0, 1.0, 0.0)] // forward at the length restarts at 0
    [InlineData(1.0, 0.4, 0.4)] // forward mid-way resumes
    [InlineData(-1.0, 0.0, 1.0)] // backward at 0 starts at the length
    [InlineData(-1.0, 0.4, 0.4)] // backward mid-way resumes
    [InlineData(-1.0, 1.0, 1.0)] // backward at the length starts there
    public void A_stopped_clip_starts_at_its_time_except_at_the_end_it_runs_toward(double speed, double time, double expected)
    {
        var (world, player, _) = Build(out _, Slide("open", ClipWrap.Once));
        using (world)
        {
            var state = player["open"]!;
            state.Speed = speed;
            state.Time = time;
            player.Play("open");
            // No frame has run, so the time read here is the one Play chose.
            Assert.Equal(expected, state.Time);
        }
    }

    [Fact]
    public void Clamp_forever_keeps_playing_with_time_running_on_while_the_pose_holds_the_end()
    {
        var (world, player, _) = Build(out _, Slide("open", ClipWrap.ClampForever));
        using (world)
        {
            player.Play("open");
            world.RunFrames(6);
            var state = player["open"]!;
            Assert.True(state.Enabled);
            // Six frames make 1.5 s on a 1 s clip. Unlike Once, the state stays enabled and its
            // time is not held at the length; only the sampled position is.
            Assert.Equal(1.5, state.NormalizedTime, 12);
            Assert.Equal(10f, player.Entity.LocalPosition.X, 4);
        }
    }

    [Fact]
    public void Loop_and_ping_pong_wrap_and_reflect_the_time()
    {
        var (world, player, _) = Build(out _, Slide("loop", ClipWrap.Loop), Slide("swing", ClipWrap.PingPong));
        using (world)
        {
            // The clip is stopped and not at its end, so Play resumes from this time instead of 0.
            player["loop"]!.Time = 0.75;
            player.Play("loop");
            world.RunFrames(2); // 0.75 + 0.5
            Assert.Equal(0.25, player["loop"]!.Time, 12);
            // The pose follows the wrapped time: 0.25 s × 10 = 2.5.
            Assert.Equal(2.5f, player.Entity.LocalPosition.X, 4);

            player["swing"]!.Time = 0.75;
            player.Play("swing");
            world.RunFrames(2); // reflects at 1 back to 0.75
            Assert.Equal(0.75, player["swing"]!.Time, 12);
            world.RunFrames(4); // 0.75 → 0 → 0.25 ... 0.75 − 1 = −0.25 reflects to 0.25
            Assert.Equal(0.25, player["swing"]!.Time, 12);
            // Playing swing stopped loop, although a looping clip does not end by itself.
            Assert.False(player["loop"]!.Enabled);
        }
    }

    [Fact]
    public void Events_fire_once_per_pass_even_when_one_advance_covers_several_passes()
    {
        var (world, player, events) = Build(out _, Slide("loop", ClipWrap.Loop, At(0, "a"), At(0.25, "b"), At(0.5, "c")));
        using (world)
        {
            player["loop"]!.Speed = 10; // 2.5 s of clip time per frame
            player.Play("loop");
            world.RunFrame();
            // The advance covers clip time 0 up to but not including 2.5, that is two full passes
            // and half of a third. The event c of the third pass lies exactly on the open end, so
            // it waits for the next advance.
            Assert.Equal(["a", "b", "c", "a", "b", "c", "a", "b"], events.Calls);
        }
    }

    [Fact]
    public void A_once_clip_fires_its_end_event_on_ending_there_and_backward_play_mirrors_the_range()
    {
        var (world, player, events) = Build(out _, Slide("open", ClipWrap.Once, At(0, "start"), At(0.5, "mid"), At(1, "end")));
        using (world)
        {
            player.Play("open");
            world.RunFrames(2); // [0, 0.5): the event at 0.5 waits for the next advance
            Assert.Equal(["start"], events.Calls);
            world.RunFrames(2); // [0.5, 1) and the end at 1
            // The range excludes its end, so an event at the length would be missed if ending the
            // clip did not fire it as well.
            Assert.Equal(["start", "mid", "end"], events.Calls);
            world.RunFrames(2);
            // The clip has stopped, so further frames must not repeat the end event.
            Assert.Equal(3, events.Calls.Count);

            events.Calls.Clear();
            var state = player["open"]!;
            // The clip rests at its length after the forward run, so with a negative speed Play
            // starts it there and does not move it.
            state.Speed = -1;
            player.Play("open"); // backward from the length
            world.RunFrames(2); // 1 → 0.5: fires 0.5 < t ≤ 1
            Assert.Equal(["end"], events.Calls);
            world.RunFrames(2); // 0.5 → 0: fires 0 < t ≤ 0.5, then the end at 0
            // Backward ranges leave out their lower end, so mid waits one advance at 0.5 and start
            // is fired by the clip ending at 0.
            Assert.Equal(["end", "mid", "start"], events.Calls);
            Assert.False(state.Enabled);
        }
    }

    [Fact]
    public void Cross_fade_moves_weights_linearly_blends_the_pose_and_stops_the_faded_clip()
    {
        var (world, player, _) = Build(out _, Hold("left", 0), Hold("right", 10));
        using (world)
        {
            player.Play("left");
            world.RunFrame();
            // The fade lasts 1 s, so each frame moves 0.25 of weight from left to right. After the
            // first the pose is 0.75 × 0 + 0.25 × 10 = 2.5.
            player.CrossFade("right", 1);
            world.RunFrame();
            Assert.Equal(0.75f, player["left"]!.Weight, 5);
            Assert.Equal(0.25f, player["right"]!.Weight, 5);
            Assert.Equal(2.5f, player.Entity.LocalPosition.X, 4);
            world.RunFrame();
            Assert.Equal(5f, player.Entity.LocalPosition.X, 4);
            // These two frames complete the fade: left reaches weight 0 and is disabled, so it no
            // longer takes part in the pose.
            world.RunFrames(2);
            Assert.False(player["left"]!.Enabled);
            Assert.Equal(0f, player["left"]!.Weight);
            Assert.Equal(1f, player["right"]!.Weight);
            Assert.Equal(10f, player.Entity.LocalPosition.X, 4);
        }
    }

    [Fact]
    public void A_queued_clip_waits_until_the_others_have_less_than_its_fade_left_then_starts_from_0()
    {
        var (world, player, _) = Build(out _, Slide("open", ClipWrap.Once), Hold("idle", 3), Hold("loop", 1));
        using (world)
        {
            // A time other than 0 is set first, so the later check proves that a queued start
            // resets it, where a plain Play would resume at 0.5.
            player["idle"]!.Time = 0.5;
            player.Play("open");
            player.PlayQueued("idle", 0.5);
            world.RunFrame(); // 0.25 of 1 s: 0.75 left
            Assert.False(player["idle"]!.Enabled);
            world.RunFrame(); // 0.5 left, not less
            Assert.False(player["idle"]!.Enabled);
            world.RunFrame(); // 0.25 left
            Assert.True(player["idle"]!.Enabled);
            // The clip is started in this frame but not yet advanced, or its time would be 0.25.
            Assert.Equal(0, player["idle"]!.Time);

            player.Play("loop");
            player.PlayQueued("open");
            // Eight frames are two full passes of loop. Its remaining time never counts as running
            // out, so open stays queued.
            world.RunFrames(8);
            Assert.False(player["open"]!.Enabled); // a looping clip keeps it waiting
        }
    }

    [Fact]
    public void Stop_keeps_time_and_pose_and_rewind_sets_time_0_without_a_pose()
    {
        var (world, player, _) = Build(out _, Slide("open", ClipWrap.Once));
        using (world)
        {
            player.Play("open");
            world.RunFrames(2);
            player.Stop("open");
            world.RunFrame();
            // The frame after Stop changes neither value: two frames gave 0.5 s, and the position
            // stays at 0.5 × 10 = 5.
            Assert.Equal(0.5, player["open"]!.Time);
            Assert.Equal(5f, player.Entity.LocalPosition.X, 4);
            player.Rewind("open");
            Assert.Equal(0, player["open"]!.Time);
            // Rewind touches only the time, so the entity keeps its old position until something
            // samples the clip.
            Assert.Equal(5f, player.Entity.LocalPosition.X, 4);
            // Enabling the state directly lets Sample write the pose for time 0 without running a
            // frame, which would advance the clip.
            player["open"]!.Enabled = true;
            player.Sample();
            Assert.Equal(0f, player.Entity.LocalPosition.X, 4);
        }
    }

    [Fact]
    public void Field_bindings_write_floats_rounded_ints_and_bools_and_an_unresolved_binding_warns_once()
    {
        // Built without clips, because the child the bindings point at is created first and the
        // clip is added afterwards.
        var (world, player, _) = Build(out var log);
        using (world)
        {
            var child = world.CreateEntity("Bulb", player.Entity);
            var lamp = child.Add<Lamp>();
            var ramp = HermiteCurve.Linear(0, 0, 1, 1);
            // Paths are relative to the player's entity. The last two bindings cannot resolve, one
            // for a missing child and one for a missing member, and must not keep the other four
            // from being written.
            player.AddClip(new PropertyClip(
                "glow",
                [
                    new PropertyBinding("Bulb", PropertyTarget.Field, ramp, "Lamp", "brightness"),
                    new PropertyBinding("Bulb", PropertyTarget.Field, HermiteCurve.Linear(0, 0, 1, 4), "Lamp", "level"),
                    new PropertyBinding("Bulb", PropertyTarget.Field, ramp, "Lamp", "Lit"),
                    new PropertyBinding("Bulb", PropertyTarget.EulerZ, HermiteCurve.Linear(0, 0, 1, 90)),
                    new PropertyBinding("Missing", PropertyTarget.PositionY, ramp),
                    new PropertyBinding("Bulb", PropertyTarget.Field, ramp, "Lamp", "colour"),
                ],
                wrap: ClipWrap.Once));
            player.Play("glow");
            world.RunFrame(); // t = 0.25: level 1.0 → 1
            Assert.Equal(0.25f, lamp.brightness, 5);
            Assert.Equal(1, lamp.level);
            // The bool curve reads 0.25 here and 0.75 two frames later, and only the second turns
            // Lit on.
            Assert.False(lamp.Lit);
            world.RunFrames(2); // t = 0.75: level 3, lit
            Assert.Equal(3, lamp.level);
            Assert.True(lamp.Lit);
            // 0.75 of the way to 90 degrees is 67.5.
            Assert.Equal(67.5f, child.LocalEulerAngles.Z, 3);
            // Three frames have tried the binding by now, so a single entry shows that the warning
            // is not repeated each frame.
            Assert.Single(log.Entries, e => e.Message.Contains("Missing:PositionY", System.StringComparison.Ordinal));
            Assert.Single(log.Entries, e => e.Message.Contains("Lamp.colour", System.StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Unknown_clip_names_are_refused_and_a_document_loads_curves_and_events()
    {
        using var world = AnimationFixture.NewWorld(out var log);
        // Only the first curve and the first event are complete. The second curve names no field,
        // the third has an unknown target and the second event has no time; each is logged with
        // its path and left out, and the clip still loads.
        using var doc = JsonDocument.Parse("""
            {"name": "open", "wrap": "PingPong", "length": 2, "curves": [
               {"path": "", "target": "PositionY", "keys": [[0, 0], [2, 4, 2, 2]]},
               {"path": "", "target": "Field", "component": "Lamp", "keys": [[0, 0]]},
               {"path": "", "target": "Colour", "keys": [[0, 0]]}],
             "events": [{"time": 1, "operation": "Mark", "argument": "x"}, {"operation": "Ping"}]}
            """);
        var clip = PropertyClip.FromJson(doc.RootElement, "resources/open.json", world.Log)!;
        Assert.Equal(2, clip.Length);
        Assert.Equal(ClipWrap.PingPong, clip.Wrap);
        Assert.Single(clip.Bindings);
        Assert.Single(clip.Events);
        Assert.True(log.Contains("resources/open.json: $.curves[1]"));
        Assert.True(log.Contains("resources/open.json: $.curves[2].target"));
        Assert.True(log.Contains("resources/open.json: $.events[1]"));

        var player = world.CreateEntity("P").Add<PropertyClipPlayer>();
        player.AddClip(clip);
        // An unknown name is not an exception: Play returns false, the indexer returns null and
        // the log names the clip.
        Assert.False(player.Play("close"));
        Assert.Null(player["close"]);
        Assert.True(log.Contains("no clip named close"));
    }

    [Fact]
    public void Default_clip_plays_at_start()
    {
        var (world, player, _) = Build(out _, Slide("open", ClipWrap.Once));
        using (world)
        {
            // Set before the first frame, since that frame starts the default clip and already
            // advances it by 0.25 s, to x = 2.5.
            player.DefaultClip = "open";
            world.RunFrame();
            Assert.True(player.IsPlayingClip("open"));
            Assert.Equal(2.5f, player.Entity.LocalPosition.X, 4);
        }
    }

    [Fact]
    public void A_template_player_takes_its_clips_from_its_document_and_every_copy_animates_its_own_tree()
    {
        using var t = new TestWorld(frameLength: 250_000_000);
        t.WriteResource("Anim/Open", """
            {"type": "PropertyClip", "name": "open", "wrap": "Once", "length": 1,
             "curves": [{"path": "Door", "target": "PositionX", "keys": [[0, 0, 2, 2], [1, 2, 2, 2]]}]}
            """);
        // The clip animates the child named Door, so each player must find that child below its
        // own entity.
        t.WriteResource("Templates/Gate", """
            { "name": "Gate", "components": [ { "type": "PropertyClipPlayer",
              "fields": { "clips": [ { "asset": "Anim/Open" } ], "defaultClip": "open" } } ],
              "children": [ { "name": "Door" } ] }
            """);
        var template = t.Resources.Load<Entity>("Templates/Gate")!;

        var copy = t.World.Instantiate(template)!;
        t.RunFrames(2);

        var clip = t.Resources.Load<PropertyClip>("Anim/Open")!;
        Assert.Equal([clip], template.Get<PropertyClipPlayer>()!.Clips);
        Assert.Equal([clip], copy.Get<PropertyClipPlayer>()!.Clips);
        // Two frames make 0.5 s on a line rising 2 per second, hence 1.
        Assert.Equal(1f, copy.FindChild("Door")!.LocalPosition.X, 4);
        // The template has the same default clip but its door has not moved, so the copy's
        // bindings did not reach back into the template.
        Assert.Equal(0f, template.FindChild("Door")!.LocalPosition.X);
    }

    [Fact]
    public void Setting_the_clip_list_replaces_the_clips_with_fresh_stopped_states()
    {
        var (world, player, _) = Build(out _, Slide("open", ClipWrap.Once), Slide("shut", ClipWrap.Once));
        using (world)
        {
            player.Play("open");
            player.PlayQueued("shut");
            // Assigning the very same list is enough to replace the states, which stops the
            // playing clip.
            player.Clips = player.Clips;
            Assert.Equal(["open", "shut"], [player.States[0].Name, player.States[1].Name]);
            Assert.False(player.IsPlaying);

            // After the first assignment the order is open, shut, so index 1 keeps shut.
            player.Clips = [player.Clips[1]];
            Assert.False(player.Has("open"));
            Assert.Single(player.States);
            world.RunFrame();
            // The earlier queue entry for shut must be gone as well, or this frame would start it,
            // with nothing else playing.
            Assert.False(player.IsPlaying);
        }
    }
}
