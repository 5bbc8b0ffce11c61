/*
 * Drives a world frame by frame with frame lengths given in nanoseconds, then checks what its
 * clock, fixed steps, repeating invokes and posted work did. The tests build a world with
 * CoreWorlds.Create, add a StepCounter where steps or invokes matter, and call RunFrame or
 * RunFrames. Game time moves inside those calls, so a setting changed between them shows its
 * effect in the frames that follow. StepCounter records the game time seen by its fixed steps and
 * counts the calls made to Tick by name.
 */
using System.Collections.Generic;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class FrameTests
{
    private sealed class StepCounter : Behavior
    {
        public List<double> StepTimes { get; } = [];

        public int Invoked { get; private set; }

        protected internal override void OnFixedStep() => StepTimes.Add(World.Clock.GameTime);

        public void Tick() => Invoked++;
    }

    /// <summary>
    /// Steps last 0.02 s. Sixty frames of 16,666,667 ns give just over 1 s, hence 50 steps. A
    /// single 1 s frame is capped at 0.333 s of game time, which holds 16 whole steps. Three 10 ms
    /// frames make 0.03 s: one step, with 0.01 s left over.
    /// </summary>
    [Theory]
    [InlineData(20_000_000L, 50, 50)]
    [InlineData(16_666_667L, 60, 50)]
    [InlineData(1_000_000_000L, 1, 16)]
    [InlineData(10_000_000L, 3, 1)]
    public void Fixed_steps_follow_game_time(long frameLength, int frames, int expectedSteps)
    {
        using var world = CoreWorlds.Create(out _, frameLength);
        var counter = world.CreateEntity("C").Add<StepCounter>();
        world.RunFrames(frames);
        Assert.Equal(expectedSteps, counter.StepTimes.Count);
        for (var i = 0; i < counter.StepTimes.Count; i++)
        {
            // Inside a step GameTime reads that step's own time, so the steps of one long frame
            // still see 0.02, 0.04, 0.06 and so on.
            Assert.Equal((i + 1) * 0.02, counter.StepTimes[i], 9);
        }
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_steps_but_not_frames_or_real_time()
    {
        using var world = CoreWorlds.Create(out _, 20_000_000);
        var counter = world.CreateEntity("C").Add<StepCounter>();
        world.RunFrames(5);
        world.Clock.TimeScale = 0;
        // A new scale is taken up by a later frame, so the applied one still reads 1 here.
        Assert.Equal(1, world.Clock.AppliedTimeScale);
        world.RunFrames(5);

        Assert.Equal(5, counter.StepTimes.Count);
        Assert.Equal(0.1, world.Clock.GameTime, 9);
        Assert.Equal(0.2, world.Clock.RealTime, 9);
        Assert.Equal(10, world.Clock.FrameCount);
        Assert.Equal(0, world.Clock.DeltaTime);
        Assert.Equal(0, world.Clock.SmoothDeltaTime);
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void Bad_time_scales_are_refused(double scale)
    {
        using var world = CoreWorlds.Create(out var capture);
        world.Clock.TimeScale = scale;
        Assert.Equal(1, world.Clock.TimeScale);
        Assert.Single(capture.At(LogLevel.Warning));
    }

    [Fact]
    public void The_game_delta_is_capped_and_the_smoothed_delta_eases_toward_it()
    {
        using var world = CoreWorlds.Create(out _);
        world.RunFrame(10_000_000);
        Assert.Equal(0.01, world.Clock.SmoothDeltaTime, 9);
        // The first frame sets the smoothed delta outright; this one moves it a fifth of the way:
        // 0.01 + 0.2 × (0.02 − 0.01) = 0.012.
        world.RunFrame(20_000_000);
        Assert.Equal(0.012, world.Clock.SmoothDeltaTime, 9);
        world.RunFrame(2_000_000_000);
        Assert.Equal(0.333, world.Clock.DeltaTime, 9);
        Assert.Equal(2.03, world.Clock.RealTime, 9);
    }

    [Fact]
    public void Repeated_invokes_fire_on_their_schedule_at_most_once_per_frame_and_end_with_the_entity()
    {
        using var world = CoreWorlds.Create(out _, 100_000_000);
        var counter = world.CreateEntity("C").Add<StepCounter>();
        // Due at 0.15, 0.20, 0.25 and 0.30 s. With 0.1 s frames nothing is due at 0.1, and the
        // frames at 0.2 and 0.3 fire once apiece however many due times have passed, so the count
        // is 2.
        counter.InvokeRepeating(nameof(StepCounter.Tick), 0.15, 0.05);
        world.RunFrames(3);
        Assert.Equal(2, counter.Invoked);

        // Deactivating the entity drops the schedule, and reactivating it does not bring the
        // schedule back.
        counter.Entity.SetActive(false);
        counter.Entity.SetActive(true);
        world.RunFrames(3);
        Assert.Equal(2, counter.Invoked);

        counter.InvokeRepeating(nameof(StepCounter.Tick), 0, 0.5);
        counter.CancelInvoke(nameof(StepCounter.Tick));
        world.RunFrame();
        Assert.Equal(2, counter.Invoked);
    }

    [Fact]
    public void An_interval_of_zero_is_refused()
    {
        using var world = CoreWorlds.Create(out var capture);
        var counter = world.CreateEntity("C").Add<StepCounter>();
        counter.InvokeRepeating(nameof(StepCounter.Tick), 0, 0);
        Assert.False(counter.IsInvoking());
        Assert.Single(capture.At(LogLevel.Warning));
    }

    [Fact]
    public void Posted_work_from_another_thread_runs_on_the_world_thread_in_phase_five()
    {
        using var world = CoreWorlds.Create(out _);
        var phases = new List<FramePhase>();
        var thread = new System.Threading.Thread(() => world.Post(() => phases.Add(world.CurrentPhase)));
        thread.Start();
        // Once the thread has ended the work is surely queued, so the empty list shows that
        // posting does not run it inline.
        thread.Join();
        Assert.Empty(phases);
        world.RunFrame();
        Assert.Equal([FramePhase.Routines], phases);
    }

    [Fact]
    public void Work_posted_while_the_queue_drains_runs_in_the_next_frame_so_work_that_posts_itself_cannot_hang()
    {
        using var world = CoreWorlds.Create(out _);
        var frames = new List<long>();
        void Again()
        {
            frames.Add(world.Clock.FrameCount);
            world.Post(Again);
        }

        world.Post(Again);
        world.RunFrames(3);
        Assert.Equal([1L, 2L, 3L], frames);
    }
}
