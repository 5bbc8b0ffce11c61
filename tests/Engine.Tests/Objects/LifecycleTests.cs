/*
 * Pins down when component hooks run and in what order: wake, enable, start, step, late, disable
 * and destroy. Most tests attach probes that write "name:hook" into a shared journal, change
 * entities or components, run frames, and compare the journal with an exact list, so an extra or
 * missing hook fails as surely as a wrong order. Further tests cover pending destruction, calls on
 * dead entities, lookups and threads. StageReader serves the destruction tests by reporting
 * liveness from inside its own hooks.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void Adding_to_an_active_entity_wakes_and_enables_in_the_call_and_starts_at_the_next_start_point()
    {
        using var world = CoreWorlds.Create(out _);
        var journal = new List<string>();
        var entity = world.CreateEntity("A");
        entity.AddProbe<Probe>(journal, "a");
        // No frame has run yet, so wake and enable must have happened inside the call that added
        // the probe.
        Assert.Equal(["a:wake", "a:enable"], journal);

        world.RunFrame();
        Assert.Equal(["a:wake", "a:enable", "a:start", "a:step", "a:late"], journal);
    }

    [Fact]
    public void Components_on_an_inactive_entity_wake_only_when_it_activates_and_reactivation_never_wakes_again()
    {
        using var world = CoreWorlds.Create(out _);
        var journal = new List<string>();
        var parent = world.CreateEntity("Parent");
        // The child is never switched off itself. It is inactive through its parent, and that is
        // enough to hold back its wake.
        parent.SetActive(false);
        var child = world.CreateEntity("Child", parent);
        child.AddProbe<Probe>(journal, "c");
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(["c:wake", "c:enable"], journal);
        // This frame lets the probe start before it is deactivated. The second activation then
        // brings an enable and no further wake or start.
        world.RunFrame();
        parent.SetActive(false);
        parent.SetActive(true);
        world.RunFrame();

        Assert.Equal(
            ["c:wake", "c:enable", "c:start", "c:step", "c:late", "c:disable", "c:enable", "c:step", "c:late"],
            journal);
    }

    [Fact]
    public void A_component_disabled_before_its_start_starts_after_its_first_enable()
    {
        using var world = CoreWorlds.Create(out _);
        var journal = new List<string>();
        var probe = world.CreateEntity("A").AddProbe<Probe>(journal, "a");
        probe.Enabled = false;
        world.RunFrames(2);
        // Two frames pass without a start while the probe is disabled. The start is put off, not
        // lost, and comes in the first frame after it is enabled again.
        Assert.Equal(["a:wake", "a:enable", "a:disable"], journal);

        probe.Enabled = true;
        world.RunFrame();
        Assert.Equal(["a:wake", "a:enable", "a:disable", "a:enable", "a:start", "a:step", "a:late"], journal);
    }

    [Fact]
    public void A_component_disabled_and_enabled_again_before_the_start_point_keeps_its_place_and_starts_once()
    {
        using var world = CoreWorlds.Create(out _);
        var journal = new List<string>();
        var a = world.CreateEntity("A").AddProbe<Probe>(journal, "a");
        world.CreateEntity("B").AddProbe<Probe>(journal, "b");
        // The probe leaves and re-enters before the start point. It must still start ahead of "b",
        // so being enabled again may not move it to the end of the queue, nor queue it twice.
        a.Enabled = false;
        a.Enabled = true;
        world.RunFrames(2);

        Assert.Equal(
            ["a:wake", "a:enable", "b:wake", "b:enable", "a:disable", "a:enable", "a:start", "b:start", "a:step", "b:step", "a:late", "b:late", "a:step", "b:step", "a:late", "b:late"],
            journal);
        Assert.True(a.HasStarted);
        // Having started is permanent: disabling does not reset it, or the probe would start a
        // second time later.
        a.Enabled = false;
        Assert.True(a.HasStarted);
    }

    [Fact]
    public void A_wake_that_deactivates_its_entity_leaves_the_later_components_unwoken_until_reactivation()
    {
        using var world = CoreWorlds.Create(out _);
        var journal = new List<string>();
        var parent = world.CreateEntity("P");
        parent.SetActive(false);
        var first = parent.AddProbe<Probe>(journal, "first");
        // Switches the entity off from inside the first wake. The activation has to stop there, so
        // the first probe gets no enable and the second not even its wake.
        first.WakeAction = p => p.Entity.SetActive(false);
        parent.AddProbe<Probe>(journal, "second");

        parent.SetActive(true);
        Assert.Equal(["first:wake"], journal);

        first.WakeAction = null;
        parent.SetActive(true);
        // The first probe carries on with the enable it missed and is not woken twice, while the
        // second gets both hooks for the first time.
        Assert.Equal(["first:wake", "first:enable", "second:wake", "second:enable"], journal);
    }

    [Fact]
    public void Execution_order_sorts_batches_and_steps_and_ties_keep_hierarchy_order()
    {
        using var world = CoreWorlds.Create(out _);
        var journal = new List<string>();
        var root = world.CreateEntity("R");
        // The root is inactive while the probes are added, so that they all wake in one batch. On
        // an active root each would wake in its own add call, and the order would only show the
        // order of adding.
        root.SetActive(false);
        root.AddProbe<LateProbe>(journal, "late");
        root.AddProbe<Probe>(journal, "zero1");
        var child = world.CreateEntity("C", root);
        child.AddProbe<EarlyProbe>(journal, "early");
        child.AddProbe<Probe>(journal, "zero2");

        root.SetActive(true);
        // Wake and enable come as a pair for each component. "zero1" and "zero2" have equal order,
        // so the parent's probe goes before the child's.
        Assert.Equal(
            ["early:wake", "early:enable", "zero1:wake", "zero1:enable", "zero2:wake", "zero2:enable", "late:wake", "late:enable"],
            journal);

        journal.Clear();
        world.RunFrame();
        // Each phase runs through all the components before the next one begins, so no probe steps
        // before the last one has started.
        Assert.Equal(
            ["early:start", "zero1:start", "zero2:start", "late:start",
             "early:step", "zero1:step", "zero2:step", "late:step",
             "early:late", "zero1:late", "zero2:late", "late:late"],
            journal);
    }

    [Fact]
    public void A_start_point_orders_components_of_several_batches_by_execution_order_and_skips_those_pending_destruction()
    {
        using var world = CoreWorlds.Create(out _);
        var journal = new List<string>();
        var old = world.CreateEntity("Old").AddProbe<Probe>(journal, "old");
        world.RunFrame();
        // "old" has already started, so it keeps stepping until the frame ends. "doomed" below is
        // marked before its start and therefore never starts or steps, yet it still gets disable
        // and destroy because it was woken.
        old.Entity.Destroy();
        world.CreateEntity("A").AddProbe<LateProbe>(journal, "late");
        world.CreateEntity("B").AddProbe<Probe>(journal, "zero");
        world.CreateEntity("C").AddProbe<EarlyProbe>(journal, "early");
        world.CreateEntity("D").AddProbe<Probe>(journal, "doomed").Entity.Destroy();
        journal.Clear();

        world.RunFrame();

        // "late", "zero" and "early" were added in three separate calls, but their starts are
        // sorted by execution order and not by age.
        Assert.Equal(
            ["early:start", "zero:start", "late:start",
             "early:step", "old:step", "zero:step", "late:step",
             "early:late", "old:late", "zero:late", "late:late",
             "old:disable", "old:destroy", "doomed:disable", "doomed:destroy"],
            journal);
    }

    [Fact]
    public void Pending_destruction_covers_the_descendants_so_a_component_added_below_never_starts()
    {
        using var world = CoreWorlds.Create(out _);
        var journal = new List<string>();
        var parent = world.CreateEntity("P");
        var child = world.CreateEntity("C", parent);
        var grandchild = world.CreateEntity("G", child);
        world.RunFrame();

        parent.Destroy();
        // Adding to an entity that is pending destruction still works and wakes the component at
        // once, but the component takes on the mark and so is never started.
        var own = parent.AddProbe<Probe>(journal, "own");
        var below = grandchild.AddProbe<Probe>(journal, "below");
        Assert.True(child.IsPendingDestruction && grandchild.IsPendingDestruction && below.IsPendingDestruction);
        Assert.True(own.IsPendingDestruction);

        world.RunFrame();
        // All disables in the subtree come before the first destroy, so a destroy hook finds its
        // neighbours already disabled.
        Assert.Equal(["own:wake", "own:enable", "below:wake", "below:enable", "own:disable", "below:disable", "own:destroy", "below:destroy"], journal);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_then_disables_and_destroys_the_subtree_in_hierarchy_order()
    {
        using var world = CoreWorlds.Create(out _);
        var journal = new List<string>();
        var parent = world.CreateEntity("P");
        parent.AddProbe<Probe>(journal, "p");
        var child = world.CreateEntity("C", parent);
        child.AddProbe<Probe>(journal, "c");
        var sleeper = world.CreateEntity("S", parent);
        sleeper.SetActive(false);
        // This probe never wakes, so it must get no disable or destroy hook either. Its name would
        // show up in the journal if it did.
        sleeper.AddProbe<Probe>(journal, "never-woke");
        world.RunFrame();
        journal.Clear();

        parent.Destroy();
        Assert.True(parent.IsAlive);
        Assert.True(parent.IsPendingDestruction);
        // Until the frame ends the subtree is still alive and can be found by path.
        Assert.Same(child, world.Find("/P/C"));

        world.RunFrame();
        Assert.Equal(["p:step", "c:step", "p:late", "c:late", "p:disable", "c:disable", "p:destroy", "c:destroy"], journal);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(sleeper.IsAlive);
        Assert.False(child.Exists());
        Assert.Null(world.Find("P"));
        Assert.Empty(world.Roots);
    }

    /// <summary>
    /// Each text lists the component, its entity and the child, in that order. Destroying the
    /// entity marks all three, while destroying the component leaves the entity and the child alive
    /// and unmarked.
    /// </summary>
    [Theory]
    [InlineData("entity later", "alive pending started | alive pending | alive pending", "dead started | dead | dead")]
    [InlineData("entity now", "alive pending started | alive pending | alive pending", "dead started | dead | dead")]
    [InlineData("component later", "alive pending started | alive | alive", "dead started | alive | alive")]
    [InlineData("component now", "alive pending started | alive | alive", "dead started | alive | alive")]
    public void Liveness_and_pending_marks_read_right_at_each_stage_of_a_destruction_and_a_repeated_call_does_nothing(
        string how, string underWay, string after)
    {
        using var world = CoreWorlds.Create(out _);
        var parent = world.CreateEntity("P");
        var reader = parent.Add<StageReader>();
        reader.Child = world.CreateEntity("C", parent);
        world.RunFrame();
        Assert.Equal("alive started | alive | alive", reader.Read());
        System.Action destroy = how switch
        {
            "entity later" => parent.Destroy,
            "entity now" => parent.DestroyImmediate,
            "component later" => reader.Destroy,
            _ => reader.DestroyImmediate,
        };
        // The destroy hook calls this once more while the destruction is under way. If the repeat
        // had any effect, extra lines would appear in the journal.
        reader.Again = destroy;

        destroy();
        // The "later" forms only mark their target, so they need a frame to finish. The immediate
        // forms have run their hooks by the time the call returns.
        if (how.EndsWith("later", System.StringComparison.Ordinal))
        {
            reader.Journal.Add("requested: " + reader.Read());
            world.RunFrame();
        }

        reader.Journal.Add("after: " + reader.Read());
        List<string> expected = how.EndsWith("later", System.StringComparison.Ordinal) ? ["requested: " + underWay] : [];
        expected.AddRange(["disable: " + underWay, "destroy: " + underWay, "after: " + after]);
        Assert.Equal(expected, reader.Journal);
    }

    [Fact]
    public void A_component_pending_destruction_is_disabled_enabled_and_stepped_as_before_and_one_not_started_never_starts()
    {
        using var world = CoreWorlds.Create(out _);
        var journal = new List<string>();
        var started = world.CreateEntity("A").AddProbe<Probe>(journal, "a");
        world.RunFrame();
        journal.Clear();

        // Woken but not started, as no frame runs before it is marked. It is the counterpart to
        // the probe that started a frame earlier.
        var fresh = world.CreateEntity("B").AddProbe<Probe>(journal, "b");
        foreach (var probe in new[] { started, fresh })
        {
            // The mark is set first, so the disable and enable that follow show that a pending
            // component still reacts to being switched.
            probe.Destroy();
            probe.Enabled = false;
            probe.Enabled = true;
        }

        started.Entity.SetActive(false);
        started.Entity.SetActive(true);
        world.RunFrame();

        // "a" still steps in its last frame, while "b" gets neither start nor step. Both are
        // disabled and destroyed when the frame ends.
        Assert.Equal(
            ["b:wake", "b:enable", "a:disable", "a:enable", "b:disable", "b:enable", "a:disable", "a:enable",
             "a:step", "a:late", "a:disable", "a:destroy", "b:disable", "b:destroy"],
            journal);
        Assert.True(started.HasStarted && !fresh.HasStarted);
        Assert.False(started.IsAlive || fresh.IsAlive);
    }

    [Fact]
    public void State_changing_calls_on_a_destroyed_entity_are_refused_with_a_warning()
    {
        using var world = CoreWorlds.Create(out var capture);
        var entity = world.CreateEntity("Gone");
        var probe = entity.AddProbe<Probe>([], "g");
        entity.DestroyImmediate();

        entity.SetActive(true);
        entity.SetParent(world.CreateEntity("Other"));
        // A refused add still returns an object instead of null, and callers can tell from IsAlive
        // that it came to nothing.
        var added = entity.Add<Probe>();
        var routine = probe.StartRoutine(Forever());

        Assert.False(added.IsAlive);
        Assert.True(routine.IsFinished);
        Assert.Null(entity.Get<Probe>());
        // One warning for each refused call: activate, reparent, add and start routine. Reading
        // the name or looking up a component adds none.
        Assert.Equal(4, capture.At(LogLevel.Warning).Count);
        Assert.Equal("Gone", entity.Name);

        // The routine never ends by itself, so it can only read as finished because it was
        // refused.
        static IEnumerator<Wait> Forever()
        {
            while (true)
            {
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void A_destroyed_entity_refuses_moves_and_keeps_its_last_pose_readable()
    {
        using var world = CoreWorlds.Create(out var capture);
        var entity = world.CreateEntity("Gone");
        entity.Position = new Vector3(1, 2, 0);
        entity.LocalScale = new Vector3(2, 2, 1);
        entity.DestroyImmediate();

        // Four writes to the pose, matched by the four warnings below. None may change what is
        // read back: position (1, 2, 0), scale (2, 2, 1) and no rotation.
        entity.Position = new Vector3(9, 9, 0);
        entity.LocalPosition = new Vector3(9, 9, 0);
        entity.LocalScale = Vector3.One;
        entity.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1);

        Assert.Equal(new Vector3(1, 2, 0), entity.Position);
        Assert.Equal(new Vector3(2, 2, 1), entity.LossyScale);
        Assert.Equal(Quaternion.Identity, entity.Rotation);
        Assert.Equal(4, capture.At(LogLevel.Warning).Count);
    }

    /// <summary>
    /// "second" is switched during the step of "first", before its own turn. It steps only if it
    /// qualified both when the phase began and at its turn, so "disable enable" still steps, while
    /// "enable" on a probe that began disabled does not. The late phase takes stock anew, which is
    /// why a probe enabled during the step phase gets its late hook in the same frame.
    /// </summary>
    [Theory]
    [InlineData(false, "enable", "first:step second:enable first:late second:late")]
    [InlineData(true, "disable", "first:step second:disable first:late")]
    [InlineData(true, "disable enable", "first:step second:disable second:enable second:step first:late second:late")]
    [InlineData(true, "deactivate activate", "first:step second:disable second:enable second:step first:late second:late")]
    [InlineData(false, "enable disable enable", "first:step second:enable second:disable second:enable first:late second:late")]
    public void A_phase_steps_the_components_qualifying_when_it_began_and_still_qualifying_at_their_turn(
        bool enabledBefore, string actions, string expected)
    {
        using var world = CoreWorlds.Create(out _);
        var journal = new List<string>();
        var first = world.CreateEntity("First").AddProbe<Probe>(journal, "first");
        var second = world.CreateEntity("Second").AddProbe<Probe>(journal, "second");
        // Gets the starts out of the way, so that the journal of the tested frame holds no start
        // hooks.
        world.RunFrame();
        second.Enabled = enabledBefore;
        first.StepAction = _ =>
        {
            foreach (var action in actions.Split(' '))
            {
                switch (action)
                {
                    case "enable": second.Enabled = true; break;
                    case "disable": second.Enabled = false; break;
                    case "deactivate": second.Entity.SetActive(false); break;
                    default: second.Entity.SetActive(true); break;
                }
            }
        };
        journal.Clear();

        world.RunFrame();

        Assert.Equal(expected.Split(' '), journal);
    }

    [Fact]
    public void A_failing_hook_is_logged_with_the_entity_path_and_the_frame_goes_on()
    {
        using var world = CoreWorlds.Create(out var capture);
        var journal = new List<string>();
        var root = world.CreateEntity("Root");
        var bad = world.CreateEntity("Bad", root).AddProbe<Probe>(journal, "bad");
        bad.StepAction = _ => throw new System.InvalidOperationException("boom");
        world.CreateEntity("Good", root).AddProbe<Probe>(journal, "good");

        world.RunFrames(2);

        var errors = capture.At(LogLevel.Error);
        // One error for each of the two frames: a component that throws is not switched off and is
        // stepped again in the next frame.
        Assert.Equal(2, errors.Count);
        Assert.Equal("/Root/Bad", errors[0].ContextPath);
        Assert.Contains("Probe.step: boom", errors[0].Message, System.StringComparison.Ordinal);
        Assert.Equal(2, journal.FindAll(s => s == "good:step").Count);
    }

    [Fact]
    public void Lookups_follow_the_flag_and_match_rules()
    {
        using var world = CoreWorlds.Create(out _);
        var root = world.CreateEntity("Root");
        var hidden = world.CreateEntity("Hidden", root);
        hidden.SetActive(false);
        var derived = hidden.Add<DerivedMarker>();
        var visible = world.CreateEntity("Visible", root);
        var baseMarker = visible.Add<BaseMarker>();
        baseMarker.Enabled = false;

        // The disabled marker is found while the one on the inactive entity is passed over. The
        // flag is thus about inactive entities, not about disabled components.
        Assert.Same(baseMarker, root.GetInChildren<BaseMarker>());
        Assert.Same(derived, root.GetInChildren<DerivedMarker>(includeInactive: true));
        Assert.Null(root.GetInChildren<DerivedMarker>());
        Assert.Same(derived, hidden.Get<IMarker>());
        // The entity only holds the derived type, so an exact search for the base type finds
        // nothing, while the plain search below accepts it.
        Assert.Null(hidden.Get(typeof(BaseMarker), exact: true));
        Assert.Same(derived, hidden.Get(typeof(BaseMarker)));
        Assert.Same(baseMarker, visible.GetInParents<BaseMarker>());
        // With the entity itself left out the search starts at the parent, which has no marker.
        Assert.Null(visible.GetInParents<BaseMarker>(includeSelf: false));
        Assert.Same(hidden, root.FindChild("Hidden"));
        Assert.Null(world.Find("Hidden"));
        Assert.Same(visible, world.Find("/Root/Visible"));
        Assert.Same(baseMarker, world.FindOfType<IMarker>());

        var all = new List<IMarker>();
        world.FindAllOfType(all, includeInactive: true);
        Assert.Equal(2, all.Count);
    }

    [Fact]
    public void Calls_from_another_thread_throw()
    {
        using var world = CoreWorlds.Create(out _);
        System.Exception? caught = null;
        var thread = new System.Threading.Thread(() =>
        {
            try
            {
                world.CreateEntity("X");
            }
            catch (System.InvalidOperationException ex)
            {
                // The exception is caught on its own thread and handed over, because an unhandled
                // one there would bring down the whole test process. The join below makes sure it
                // has been stored before it is checked.
                caught = ex;
            }
        });
        thread.Start();
        thread.Join();
        Assert.NotNull(caught);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("rotate")]
    [InlineData("activate")]
    [InlineData("reparent")]
    [InlineData("add")]
    [InlineData("enable")]
    [InlineData("destroy")]
    [InlineData("routine")]
    public void State_changing_calls_from_another_thread_throw(string call)
    {
        using var world = CoreWorlds.Create(out _);
        var entity = world.CreateEntity("E");
        var probe = entity.AddProbe<Probe>([], "p");
        // The delegates are built here but run on the other thread, so only the call itself is
        // made from there. "reparent" passes null to an entity that is already a root: the thread
        // check has to come even where nothing would change.
        System.Action act = call switch
        {
            "move" => () => entity.Position = Vector3.One,
            "rotate" => () => entity.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1),
            "activate" => () => entity.SetActive(false),
            "reparent" => () => entity.SetParent(null),
            "add" => () => entity.Add<Probe>(),
            "enable" => () => probe.Enabled = false,
            "destroy" => () => entity.Destroy(),
            _ => () => probe.StartRoutine(Once()),
        };
        System.Exception? caught = null;
        var thread = new System.Threading.Thread(() =>
        {
            try
            {
                act();
            }
            catch (System.InvalidOperationException ex)
            {
                caught = ex;
            }
        });
        thread.Start();
        thread.Join();

        Assert.NotNull(caught);
        // The call must be refused before it touches anything, so the state is compared as well as
        // the exception.
        Assert.Equal(Vector3.Zero, entity.Position);
        Assert.True(entity.ActiveSelf && probe.Enabled && !entity.IsPendingDestruction);

        static IEnumerator<Wait> Once()
        {
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void Worlds_run_side_by_side_on_separate_threads_without_sharing_state()
    {
        var results = new string[4];
        var threads = new System.Threading.Thread[results.Length];
        for (var t = 0; t < threads.Length; t++)
        {
            // A for loop has one variable for all its rounds. Without this copy a thread could
            // read a later value of it and write to the wrong slot, or past the end of the array.
            var index = t;
            threads[t] = new System.Threading.Thread(() => results[index] = RunOwnWorld(index + 1));
        }

        foreach (var thread in threads)
        {
            thread.Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        for (var t = 0; t < results.Length; t++)
        {
            var probes = t + 1;
            // Each probe gets wake, enable and start, then step and late in each of 150 frames: 3
            // + 300 = 303 hooks. At 20 ms a frame, a wait of 0.1 s takes 5 frames, which gives 150
            // / 5 = 30 ticks. With two probes the text reads 606 hooks and 60 ticks.
            Assert.Equal($"hooks {probes * (3 + (2 * 150))}, ticks {probes * 30}, steps 150, own world", results[t]);
        }

        // Each world is made, run and freed on its thread; failures are returned, as a thread may not throw.
        static string RunOwnWorld(int probes)
        {
            try
            {
                using var world = CoreWorlds.Create(out var capture, 20_000_000);
                var journal = new List<string>();
                var ticks = 0;
                for (var i = 0; i < probes; i++)
                {
                    var probe = world.CreateEntity("E" + i).AddProbe<Probe>(journal, "p" + i);
                    probe.StartRoutine(Tick());
                }

                world.RunFrames(150);
                // Checks from inside the thread that the current world is the one made here and
                // that nothing was logged in it.
                var own = World.Current == world && capture.Entries.Count == 0 ? "own world" : "shared";
                // The text is built before the world is disposed, so hooks run by the disposal are
                // not in the count.
                return $"hooks {journal.Count}, ticks {ticks}, steps {world.Clock.StepCount}, {own}";

                // All the routines of this world add to the same counter, which belongs to this
                // call and so to this thread.
                IEnumerator<Wait> Tick()
                {
                    while (true)
                    {
                        yield return Wait.Seconds(0.1);
                        ticks++;
                    }
                }
            }
            catch (System.Exception ex)
            {
                return ex.ToString();
            }
        }
    }

    /// <summary>Reads its own, its entity's and a child's liveness in its disable and destroy hooks, then repeats the destruction.</summary>
    private sealed class StageReader : Behavior
    {
        public List<string> Journal { get; } = [];

        /// <summary>
        /// Must be set before Read is called, as Read looks at the child without a null check.
        /// </summary>
        public Entity Child { get; set; } = null!;

        public System.Action? Again { get; set; }

        /// <summary>
        /// Gives, for example, "alive pending started | alive | alive" for a component that is
        /// marked while its entity and the child are not.
        /// </summary>
        public string Read() =>
            $"{State(IsAlive, IsPendingDestruction)}{(HasStarted ? " started" : "")} | {State(Entity.IsAlive, Entity.IsPendingDestruction)} | {State(Child.IsAlive, Child.IsPendingDestruction)}";

        protected internal override void OnDisable() => Journal.Add("disable: " + Read());

        protected internal override void OnDestroy()
        {
            Journal.Add("destroy: " + Read());
            // Runs after the entry is written, so whatever a repeated destruction wrongly
            // triggered would follow it in the journal.
            Again?.Invoke();
        }

        private static string State(bool alive, bool pending) => (alive ? "alive" : "dead") + (pending ? " pending" : "");
    }
}
