/*
 * Checks when routines step, wait and end, by running a World frame by frame and comparing what
 * the routine bodies record. A typical test builds a world with a Host, starts local iterator
 * methods on it, advances frames, and then reads the host's journal, a counter or the returned
 * handle. Setup gives frames of 0.02 s by default and the first frame has number 1, so expected
 * frame numbers follow from the wait lengths. Code that runs between frames sees the phase Idle.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class RoutineTests
{
    private sealed class Host : Behavior
    {
        public List<string> Journal { get; } = [];

        /// <summary>
        /// Makes a routine to be started from inside a fixed step, where a test cannot call
        /// StartRoutine directly.
        /// </summary>
        public Func<Host, IEnumerator<Wait>>? OnFixed { get; set; }

        public Action? Destroying { get; set; }

        protected internal override void OnDestroy() => Destroying?.Invoke();

        protected internal override void OnFixedStep()
        {
            if (OnFixed is { } make)
            {
                // Cleared before the start, so the routine is started in one fixed step only,
                // although this hook runs in each step.
                OnFixed = null;
                StartRoutine(make(this));
            }
        }

        /// <summary>
        /// Writes name@frame/phase, for example resumed@2/Routines, so one string shows both when
        /// and where a step ran.
        /// </summary>
        public void Mark(string what) =>
            Journal.Add($"{what}@{World.Clock.FrameCount}/{World.CurrentPhase}");
    }

    private static (World World, Host Host) Setup(long frameLength = 20_000_000) => Setup(out _, frameLength);

    private static (World World, Host Host) Setup(out LogCapture log, long frameLength = 20_000_000)
    {
        var world = CoreWorlds.Create(out log, frameLength);
        var host = world.CreateEntity("Host").Add<Host>();
        return (world, host);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        var (world, host) = Setup();
        // The tuple cannot be declared with using itself, so this second variable disposes the
        // world when the test ends.
        using var _ = world;
        var ran = false;
        host.StartRoutine(Body());
        Assert.True(ran);

        IEnumerator<Wait> Body()
        {
            ran = true;
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// The routine starts after frame 1, at game time 0.02. One second is 50 more frames, hence 51;
    /// 0.1 s is 5 more, hence 6. An absolute time of 0.5 is frame 25, whatever the start. Zero
    /// seconds still waits for the following frame.
    /// </summary>
    public static TheoryData<string, int, string> WaitCases => new()
    {
        { "next frame", 2, "Routines" },
        { "1 s of game time", 51, "Routines" },
        { "until game time 0.5", 25, "Routines" },
        { "0.1 s of real time", 6, "Routines" },
        { "end of frame", 2, "EndOfFrame" },
        { "end of physics step", 2, "FixedSteps" },
        { "zero seconds", 2, "Routines" },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Each_wait_resumes_in_its_frame_and_phase(string wait, int frame, string phase)
    {
        var (world, host) = Setup();
        using var _ = world;
        world.RunFrame();
        host.StartRoutine(Body());
        world.RunFrames(60);
        Assert.Equal($"resumed@{frame}/{phase}", host.Journal[0]);

        IEnumerator<Wait> Body()
        {
            yield return wait switch
            {
                "next frame" => Wait.NextFrame,
                "1 s of game time" => Wait.Seconds(1),
                "until game time 0.5" => Wait.Until(0.5),
                "0.1 s of real time" => Wait.RealSeconds(0.1),
                "end of frame" => Wait.EndOfFrame,
                "end of physics step" => Wait.EndOfPhysicsStep,
                _ => Wait.Seconds(0),
            };
            host.Mark("resumed");
        }
    }

    /// <summary>
    /// B yields at game time 0.02 and is due at 0.07, so it first resumes in frame 4, at 0.08. Its
    /// yield dates from frame 1, older than those the others made in frame 3, so it goes first
    /// there.
    /// </summary>
    [Fact]
    public void Phase_five_resumes_in_the_order_of_the_yields_those_still_waiting_first_then_those_yielded_during_the_pass()
    {
        var (world, host) = Setup();
        using var _ = world;
        world.RunFrame();
        host.StartRoutine(Loop("A", null));
        host.StartRoutine(Loop("B", Wait.Seconds(0.05)));
        host.StartRoutine(Loop("C", null));
        host.Journal.Clear();

        world.RunFrames(3);

        Assert.Equal(["A@2", "C@2", "A@3", "C@3", "B@4", "D@4", "A@4", "C@4"], host.Journal);

        IEnumerator<Wait> Loop(string name, Wait? first)
        {
            if (first is { } wait)
            {
                yield return wait;
            }
            else
            {
                yield return Wait.NextFrame;
            }

            while (true)
            {
                host.Journal.Add($"{name}@{world.Clock.FrameCount}");
                if (name == "A" && world.Clock.FrameCount == 3)
                {
                    // D's first step runs inside this call and yields before A reaches its own
                    // yield below, which is why D@4 comes before A@4.
                    host.StartRoutine(Loop("D", null));
                }

                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>
    /// Both routines are due in the same pass of frame 3. The first one steps first and removes the
    /// second one's object or component, or its own object, while the pass is still running; the
    /// routine that lost its object must not step later in that pass or in a later frame.
    /// </summary>
    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    [InlineData("deactivate own object")]
    public void A_routine_whose_object_leaves_during_the_frame_point_pass_never_steps_again(string action)
    {
        var (world, first) = Setup();
        using var _ = world;
        var parent = world.CreateEntity("Parent");
        var second = world.CreateEntity("Second", parent).Add<Host>();
        world.RunFrame();
        first.StartRoutine(Loop("first", first));
        second.StartRoutine(Loop("second", second));
        world.RunFrame();
        // Drops the entries of frame 2, which both routines wrote before the action in frame 3.
        first.Journal.Clear();

        world.RunFrames(3);

        Assert.Equal(
            action == "deactivate own object" ? ["first@3", "second@3", "second@4", "second@5"] : ["first@3", "first@4", "first@5"],
            first.Journal);

        IEnumerator<Wait> Loop(string name, Host host)
        {
            while (true)
            {
                yield return Wait.NextFrame;
                // Both routines write to the first host's journal, so the order between them can
                // be compared.
                first.Journal.Add($"{name}@{world.Clock.FrameCount}");
                if (name == "first" && world.Clock.FrameCount == 3)
                {
                    switch (action)
                    {
                        case "deactivate": second.Entity.SetActive(false); break;
                        case "deactivate parent": parent.SetActive(false); break;
                        case "destroy object": second.Entity.DestroyImmediate(); break;
                        case "destroy component": second.DestroyImmediate(); break;
                        // The routine deactivates its own object after writing its entry, so
                        // first@3 stays and nothing follows it.
                        default: first.Entity.SetActive(false); break;
                    }
                }
            }
        }
    }

    /// <summary>
    /// A 0.04 s frame holds two fixed steps. Inside a step the clock shows the step's time, so the
    /// first step reads 0.02 and not the frame's 0.04. A resume in the second step would record
    /// 0.04 as the second value.
    /// </summary>
    [Fact]
    public void A_wait_yielded_in_a_fixed_step_counts_from_the_step_time_and_an_end_of_step_wait_resumes_in_that_step()
    {
        var (world, host) = Setup(frameLength: 40_000_000);
        using var _ = world;
        var times = new List<double>();
        host.OnFixed = h => Body();
        world.RunFrames(3);
        Assert.Equal([0.02, 0.02], times);

        IEnumerator<Wait> Body()
        {
            times.Add(world.Clock.GameTime);
            yield return Wait.EndOfPhysicsStep;
            times.Add(world.Clock.GameTime);
        }
    }

    /// <summary>
    /// 100 frames are 2 s of real time, far past both waits of 0.1 s, but with scale 0 game time
    /// stands still and no fixed step runs.
    /// </summary>
    [Fact]
    public void Real_time_waits_run_at_time_scale_zero_and_game_time_waits_hold()
    {
        var (world, host) = Setup();
        using var _ = world;
        world.Clock.TimeScale = 0;
        host.StartRoutine(Game());
        host.StartRoutine(Real());
        world.RunFrames(100);
        Assert.Equal(["real"], host.Journal.ConvertAll(s => s.Split('@')[0]));
        Assert.Equal(0, world.Clock.StepCount);

        IEnumerator<Wait> Game()
        {
            yield return Wait.Seconds(0.1);
            host.Journal.Add("game@");
        }

        IEnumerator<Wait> Real()
        {
            yield return Wait.RealSeconds(0.1);
            host.Journal.Add("real@");
        }
    }

    [Fact]
    public void Deactivation_ends_a_routine_and_disabling_does_not()
    {
        var (world, host) = Setup();
        using var _ = world;
        var ticks = 0;
        host.StartRoutine(Count());
        host.Enabled = false;
        world.RunFrames(3);
        // One step inside the start call plus one in each of the three frames, all while the host
        // is disabled.
        Assert.Equal(4, ticks);

        host.Entity.SetActive(false);
        // Reactivating does not bring the routine back, so the count stays at 4 over three more
        // frames.
        host.Entity.SetActive(true);
        world.RunFrames(3);
        Assert.Equal(4, ticks);

        IEnumerator<Wait> Count()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void A_waiter_on_another_routine_resumes_right_after_it_ends_for_any_cause()
    {
        var (world, host) = Setup();
        using var _ = world;
        var inner = host.StartRoutine(Forever(), "inner");
        host.StartRoutine(Waiter(inner));
        world.RunFrame();
        Assert.Empty(host.Journal);

        // Called between frames, this stop resumes the waiter before it returns; hence frame 1 and
        // the phase Idle in the journal.
        host.StopRoutine("inner");
        Assert.Equal(["after@1/Idle"], host.Journal);

        IEnumerator<Wait> Waiter(RoutineHandle other)
        {
            yield return Wait.For(other);
            host.Mark("after");
        }
    }

    /// <summary>
    /// Both hosts sit on the same entity, so deactivation ends both routines. The end of the inner
    /// one would normally resume its waiter at once, and that must not happen here, because the
    /// waiter's object is leaving too.
    /// </summary>
    [Fact]
    public void A_waiter_on_a_routine_of_a_deactivated_object_ends_with_it_without_another_step()
    {
        var (world, host) = Setup();
        using var _ = world;
        var waiter = host.Entity.Add<Host>();
        var inner = host.StartRoutine(Forever());
        waiter.StartRoutine(Waiter(inner));
        world.RunFrame();

        host.Entity.SetActive(false);
        Assert.Empty(host.Journal);

        IEnumerator<Wait> Waiter(RoutineHandle other)
        {
            yield return Wait.For(other);
            host.Journal.Add("stepped while inactive");
        }
    }

    [Fact]
    public void A_routine_stopped_in_its_own_step_finishes_that_step_and_drops_its_yield()
    {
        var (world, host) = Setup();
        using var _ = world;
        RoutineHandle self = default;
        var after = false;
        self = host.StartRoutine(Body(), "self");
        world.RunFrames(3);
        Assert.True(after);
        Assert.True(self.IsFinished);
        Assert.Empty(host.Journal);

        IEnumerator<Wait> Body()
        {
            yield return Wait.NextFrame;
            // The stop cannot cut off code that is already running: the body goes on to its next
            // yield, and that wait is then dropped.
            host.StopRoutine("self");
            after = true;
            yield return Wait.NextFrame;
            host.Journal.Add("never");
        }
    }

    [Fact]
    public void A_routine_waiting_to_be_woken_steps_only_inside_its_owners_wake_calls()
    {
        var (world, host) = Setup();
        using var _ = world;
        var stranger = world.CreateEntity("Stranger").Add<Host>();
        var handle = host.StartRoutine(Body());
        world.RunFrames(3);
        Assert.Equal(["first"], host.Journal);

        // The handle is valid and its routine is waiting to be woken, but another behavior owns
        // it, so the wake is refused.
        Assert.False(stranger.WakeRoutine(handle));
        Assert.True(host.WakeRoutine(handle));
        Assert.Equal(["first", "woken"], host.Journal);

        // Now it waits for the next frame, and a wake is refused until it waits to be woken again.
        Assert.False(host.WakeRoutine(handle));
        world.RunFrames(3);
        Assert.Equal(["first", "woken", "next frame"], host.Journal);

        // The body runs to its end inside this call, so the handle is finished on the next line
        // and a further wake returns false.
        Assert.True(host.WakeRoutine(handle));
        Assert.Equal(["first", "woken", "next frame", "last"], host.Journal);
        Assert.True(handle.IsFinished);
        Assert.False(host.WakeRoutine(handle));

        IEnumerator<Wait> Body()
        {
            host.Journal.Add("first");
            yield return Wait.UntilWoken;
            host.Journal.Add("woken");
            yield return Wait.NextFrame;
            host.Journal.Add("next frame");
            yield return Wait.UntilWoken;
            host.Journal.Add("last");
        }
    }

    [Fact]
    public void A_routine_waiting_to_be_woken_ends_with_deactivation_or_a_stop_and_waking_it_allocates_nothing()
    {
        var (world, host) = Setup();
        using var _ = world;
        var wakes = 0;
        var calls = 0;
        var kept = host.StartRoutine(Count());
        var stopped = host.StartRoutine(Count());

        Assert.Equal(0, AllocationCounter.Measure(() => calls += host.WakeRoutine(kept) ? 1 : 0));
        // Each of the two starts ran one step, and each successful wake adds one more. Counting
        // the calls keeps the check independent of how often Measure runs the action.
        Assert.Equal(2 + calls, wakes);
        host.StopRoutine(stopped);
        Assert.True(stopped.IsFinished);
        Assert.False(host.WakeRoutine(stopped));

        host.Entity.SetActive(false);
        host.Entity.SetActive(true);
        Assert.True(kept.IsFinished);
        Assert.False(host.WakeRoutine(kept));
        Assert.Equal(2 + calls, wakes);

        IEnumerator<Wait> Count()
        {
            while (true)
            {
                wakes++;
                yield return Wait.UntilWoken;
            }
        }
    }

    [Fact]
    public void Predicates_are_polled_from_the_next_frame_and_a_failing_routine_ends_with_an_error()
    {
        var capture = new LogCapture();
        using var world = TestWorld.Checked(new WorldOptions { Capture = capture });
        var host = world.CreateEntity("Host").Add<Host>();
        var polls = 0;
        var flag = false;
        var handle = host.StartRoutine(Poll());
        // The start call registers the predicate without polling it; after that it is polled once
        // per frame.
        Assert.Equal(0, polls);
        world.RunFrames(2);
        Assert.Equal(2, polls);
        flag = true;
        world.RunFrame();
        Assert.True(handle.IsFinished);
        Assert.Single(capture.At(LogLevel.Error));

        IEnumerator<Wait> Poll()
        {
            // The first operand is there to count the poll and is true each time, so flag alone
            // decides. Once it is set, the third poll lets the body go on to its throw.
            yield return Wait.For(() => ++polls > 0 && flag);
            throw new InvalidOperationException("broken");
        }
    }

    [Fact]
    public void A_throwing_predicate_ends_its_routine_with_an_error_and_the_frame_goes_on()
    {
        var (world, host) = Setup(out var log);
        using var _ = world;
        var ticks = 0;
        var broken = host.StartRoutine(Broken());
        host.StartRoutine(Counting());
        world.RunFrames(3);

        Assert.True(broken.IsFinished);
        // One step in the start call and three in the frames: the other routine misses no frame
        // because of the failure.
        Assert.Equal(4, ticks);
        Assert.Equal(3, world.Clock.FrameCount);
        Assert.Single(log.At(LogLevel.Error), e => e.Message.Contains("broken poll", StringComparison.Ordinal));

        IEnumerator<Wait> Broken()
        {
            yield return Wait.For(() => throw new InvalidOperationException("broken poll"));
        }

        IEnumerator<Wait> Counting()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>
    /// An end-of-frame wait made in phase ten must not resume again in that same phase, or a
    /// looping routine would never leave it. One made in phase eleven has already missed that
    /// frame's phase ten, so its first resume is a frame later, in frame 3.
    /// </summary>
    [Theory]
    [InlineData(FramePhase.EndOfFrame, "first@2/EndOfFrame", "again@3/EndOfFrame")]
    [InlineData(FramePhase.Destruction, "first@3/EndOfFrame", "again@4/EndOfFrame")]
    public void An_end_of_frame_wait_yielded_in_phase_ten_or_eleven_waits_for_the_next_frames(
        FramePhase startIn, string first, string again)
    {
        var (world, host) = Setup();
        using var _ = world;
        world.RunFrame();
        if (startIn == FramePhase.Destruction)
        {
            // A destroy hook runs in phase 11; the routine it starts yields there.
            var victim = world.CreateEntity("Victim").Add<Host>();
            // The routine belongs to the surviving host, since the victim is leaving in that very
            // phase.
            victim.Destroying = () => host.StartRoutine(Body());
            victim.Entity.Destroy();
        }
        else
        {
            // Started between frames, so the first wait ends in frame 2. The second wait is the
            // one yielded in phase ten.
            host.StartRoutine(Body());
        }

        world.RunFrames(4);
        Assert.Equal([first, again], host.Journal);

        IEnumerator<Wait> Body()
        {
            yield return Wait.EndOfFrame;
            host.Mark("first");
            yield return Wait.EndOfFrame;
            host.Mark("again");
        }
    }

    [Fact]
    public void A_waiter_on_a_routine_that_already_ended_resumes_in_phase_five_of_the_next_frame()
    {
        var (world, host) = Setup();
        using var _ = world;
        // The body ends inside this call, so the handle is already finished when the waiter yields
        // it. No ending is left to trigger the resume, and it comes with the next routine phase
        // instead of at once.
        var ended = host.StartRoutine(Empty());
        world.RunFrame();
        host.StartRoutine(Waiter(ended));
        world.RunFrames(2);
        Assert.Equal(["after@2/Routines"], host.Journal);

        static IEnumerator<Wait> Empty()
        {
            yield break;
        }

        IEnumerator<Wait> Waiter(RoutineHandle other)
        {
            yield return Wait.For(other);
            host.Mark("after");
        }
    }

    /// <summary>
    /// The caller gets a finished handle rather than an exception, and the reason goes to the log.
    /// </summary>
    [Fact]
    public void Starting_on_an_inactive_entity_is_refused_with_a_finished_handle()
    {
        var (world, host) = Setup(out var log);
        using var _ = world;
        host.Entity.SetActive(false);
        Assert.True(host.StartRoutine(Forever()).IsFinished);
        Assert.True(log.Contains("its entity is inactive"));
    }

    /// <summary>
    /// Does not end by itself, so in these tests its end comes from a stop, a deactivation or a
    /// refused start.
    /// </summary>
    private static IEnumerator<Wait> Forever()
    {
        while (true)
        {
            yield return Wait.NextFrame;
        }
    }
}
