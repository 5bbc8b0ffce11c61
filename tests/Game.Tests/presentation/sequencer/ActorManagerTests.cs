/*
 * Runs ActorManager timelines against the game clock and checks what each kind of entry does and
 * when. Manager assembles an inactive object, lets the test set its options and then wakes it,
 * while Entry builds the timeline's items. Push entries are observed through probes that write the
 * time and their label to the fixture's log; other entries are read from the objects they act on.
 * The times passed to RunFramesUntil are chosen to fall between two events, so a change in timing
 * breaks the asserts.
 */
using System;
using Brassholm.Engine;
using Brassholm.Game.Tests.Triggers;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class ActorManagerTests : IDisposable
{
    private readonly AreaFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private World World => fixture.World;

    /// <summary>
    /// The object stays inactive until the entries and options are set, because waking is what
    /// starts a timeline with playOnWake. Setting them after SetActive would be too late.
    /// </summary>
    private ActorManager Manager(Action<ActorManager> setup, params Actor[] actors)
    {
        var entity = fixture.Object("Manager", active: false);
        var manager = entity.Add<ActorManager>();
        manager.allActors = [.. actors];
        setup(manager);
        entity.SetActive(true);
        return manager;
    }

    private PushProbe Probe(Entity entity, string label)
    {
        var probe = entity.Add<PushProbe>();
        probe.Label = label;
        probe.Log = fixture.Log;
        return probe;
    }

    /// <summary>
    /// The object's name doubles as the probe's label, so a log line tells which object was pushed.
    /// </summary>
    private Entity Pushed(string name)
    {
        var entity = fixture.Object(name);
        Probe(entity, name);
        return entity;
    }

    private static Actor Entry(Actor.ActorAnimType type, float delay, Entity? actor = null, string hint = "", float length = 0, string name = "") =>
        new() { type = type, delay = delay, actor = actor, actorHint = hint, length = length, name = name };

    [Fact]
    public void A_loop_starts_its_timeline_after_the_wake_delay_and_again_every_cycle_cutting_late_entries()
    {
        // The wake delay is part of each cycle, which makes the period 1 + 4 = 5 s: Three fires at
        // 1 + 3 = 4, then at 9 and 14. Late would be due at 1 + 4.5 = 5.5, but the restart at 5
        // cuts it off every time.
        Manager(
            m => (m.loop, m.playOnWake, m.delayWake, m.restartAfter) = (true, true, 1, 4),
            Entry(Actor.ActorAnimType.PushButton, 3, Pushed("Three")),
            Entry(Actor.ActorAnimType.PushButton, 4.5f, Pushed("Late")));

        // The fourth push would come at 19, so 16 leaves exactly three.
        fixture.World.RunFramesUntil(16);

        Assert.Equal(["4.00 Three", "9.00 Three", "14.00 Three"], fixture.Log);
    }

    [Fact]
    public void A_manager_without_play_on_wake_waits_for_play_all_and_a_second_call_runs_beside_the_first()
    {
        var manager = Manager(_ => { }, Entry(Actor.ActorAnimType.PushButton, 1, Pushed("Bell")));
        fixture.World.RunFramesUntil(2);
        Assert.Empty(fixture.Log);

        manager.PlayAll();
        fixture.World.RunFramesUntil(2.5);
        // The first run is still waiting for its push at 3. The second call neither cancels nor
        // delays it and adds a push of its own at 2.5 + 1 = 3.5.
        manager.PlayAll();
        fixture.World.RunFramesUntil(4);

        Assert.Equal(["3.00 Bell", "3.50 Bell"], fixture.Log);
    }

    [Fact]
    public void A_push_entry_fires_every_receiver_of_its_object_in_component_order()
    {
        var target = fixture.Object("Target");
        // Both probes log the same time, so only the order of the lines shows which receiver was
        // called first.
        Probe(target, "first");
        Probe(target, "second");
        Manager(m => m.playOnWake = true, Entry(Actor.ActorAnimType.PushButton, 0.5f, target));

        fixture.World.RunFramesUntil(1);

        // Without a wake delay the timeline starts one frame after waking.
        Assert.Equal(["0.52 first", "0.52 second"], fixture.Log);
    }

    [Fact]
    public void A_hint_is_searched_once_and_then_taken_from_the_cache()
    {
        var lamp = fixture.Object("Lamp");
        // Both entries carry the same hint. The first one searches by name, and the second comes
        // when a search could no longer succeed.
        var manager = Manager(
            m => m.playOnWake = true,
            Entry(Actor.ActorAnimType.DisableObject, 0.5f, hint: "Lamp"),
            Entry(Actor.ActorAnimType.EnableObject, 1, hint: "Lamp"));
        fixture.World.RunFramesUntil(0.7);
        Assert.False(lamp.ActiveSelf);

        // Inactive and renamed: only the cache can still find it.
        lamp.Name = "Renamed";
        fixture.World.RunFramesUntil(1.2);

        Assert.True(lamp.ActiveSelf);
        Assert.Same(lamp, manager.objectHintCache["Lamp"]);
        Assert.Same(lamp, manager.allActors[0].actor);
        // Only the entry that did the search keeps the object it found; one served from the cache
        // stays empty.
        Assert.Null(manager.allActors[1].actor);
    }

    [Fact]
    public void A_hint_naming_an_inactive_object_is_not_found_while_the_object_given_directly_is()
    {
        var hidden = fixture.Object("Hidden", active: false);
        // The search passes over inactive objects, so the first entry fails, while the second
        // needs no search because it holds the object itself.
        Manager(
            m => m.playOnWake = true,
            Entry(Actor.ActorAnimType.EnableObject, 0.5f, hint: "Hidden"),
            Entry(Actor.ActorAnimType.EnableObject, 1, hidden));
        fixture.World.RunFramesUntil(0.7);

        Assert.False(hidden.ActiveSelf);
        var warnings = fixture.Capture.At(LogLevel.Warning);
        // The failed search warns first, then the manager reports the entry, with its own path as
        // the context.
        Assert.Equal(["Couldn't find 'Hidden'", ActorManager.MissingObject], [warnings[0].Message, warnings[1].Message]);
        Assert.Equal("/Manager", warnings[1].ContextPath);
        // The failed entry must not end the timeline, or the second one would never fire.
        fixture.World.RunFramesUntil(1.2);
        Assert.True(hidden.ActiveSelf);
    }

    [Fact]
    public void Toggling_twice_within_a_timeline_restores_the_object()
    {
        var decor = fixture.Object("Decor");
        Manager(
            m => m.playOnWake = true,
            Entry(Actor.ActorAnimType.ToggleObject, 0.5f, decor),
            Entry(Actor.ActorAnimType.ToggleObject, 1, decor));

        // 0.7 lies between the two toggles, so the first is seen alone before the second undoes
        // it.
        fixture.World.RunFramesUntil(0.7);
        Assert.False(decor.ActiveSelf);
        fixture.World.RunFramesUntil(1.2);
        Assert.True(decor.ActiveSelf);
    }

    [Fact]
    public void A_clip_entry_stops_every_clip_of_its_player_after_its_length()
    {
        var holder = fixture.Object("Door", active: false);
        var clips = holder.Add<PropertyClipPlayer>();
        clips.PlayDefaultOnStart = false;
        // Both clips loop and would never end by themselves, so a stop can only come from the
        // entry.
        clips.AddClip(new PropertyClip("open", [], null, ClipWrap.Loop, 1));
        clips.AddClip(new PropertyClip("rattle", [], null, ClipWrap.Loop, 1));
        holder.SetActive(true);
        Manager(m => m.playOnWake = true, Entry(Actor.ActorAnimType.ClipAnimation, 0.5f, holder, length: 2, name: "open"));
        fixture.World.RunFramesUntil(0.6);
        Assert.True(clips.IsPlayingClip("open"));
        // Started by the test and not by the entry, yet the entry's end has to stop it too.
        clips.Play("rattle");

        // The entry starts at 0.52, one frame after its delay, and runs for 2 s, so the stop is
        // due at 2.52 and the clip still plays at 2.5.
        fixture.World.RunFramesUntil(2.5);
        Assert.True(clips.IsPlayingClip("rattle"));
        fixture.World.RunFramesUntil(2.52);
        Assert.False(clips.IsPlaying);
    }

    /// <summary>
    /// Halfway through a length of 1 both directions stand at 0.5, and past the end the alpha stays
    /// at its final value. With a length of 0 the final value is there within 0.04 s: 1 for
    /// FadeInn, 0 for FadeOut.
    /// </summary>
    [Theory]
    [InlineData(Actor.ActorAnimType.FadeInn, 1, 0.5, 0.5f)]
    [InlineData(Actor.ActorAnimType.FadeOut, 1, 0.5, 0.5f)]
    [InlineData(Actor.ActorAnimType.FadeInn, 1, 1.5, 1f)]
    [InlineData(Actor.ActorAnimType.FadeInn, 0, 0.04, 1f)]
    [InlineData(Actor.ActorAnimType.FadeOut, 0, 0.04, 0f)]
    public void A_fade_runs_the_material_alpha_over_its_length_and_a_fade_without_length_ends_at_once(Actor.ActorAnimType type, float length, double after, float alpha)
    {
        var sprite = fixture.Object("Ghost").Add<SpriteDrawable>();
        var manager = Manager(_ => { }, Entry(type, 0, sprite.Entity, length: length));
        fixture.World.RunFrame();

        // Plays the entry directly, without the timeline, so no delay or starting frame enters
        // into the measured time.
        manager.DoThis(manager.allActors[0], ActorManager.ThingToDo.Play);
        var start = World.Clock.GameTime;
        fixture.World.RunFramesUntil(start + after);

        Assert.Equal(alpha, sprite.Material.Color.A, 4);
    }

    [Fact]
    public void An_entry_whose_object_lacks_what_its_action_needs_is_skipped_with_a_warning()
    {
        var bare = fixture.Object("Bare");
        var manager = Manager(_ => { }, Entry(Actor.ActorAnimType.SpriteAnimation, 0, bare, name: "run"));

        // The call has to return normally; an exception here would fail the test before the
        // warning is read.
        manager.DoThis(manager.allActors[0], ActorManager.ThingToDo.Play);

        var warning = Assert.Single(fixture.Capture.At(LogLevel.Warning));
        Assert.Equal("ActorManager on '/Manager': '/Bare' has no SpritePlayer for its SpriteAnimation entry", warning.Message);
    }
}
