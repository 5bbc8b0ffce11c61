using System;

namespace Brassholm.Engine;

/// <summary>The frame: eleven phases run in order.</summary>
public sealed partial class World
{
    /// <summary>Runs one frame of the options' frame length.</summary>
    public void RunFrame() => RunFrame(Options.FrameLengthNanoseconds);

    /// <summary>Runs one frame that the host measured as <paramref name="unscaledDeltaNanoseconds"/> long.</summary>
    public void RunFrame(long unscaledDeltaNanoseconds)
    {
        CheckThread();
        ObjectDisposedException.ThrowIf(disposed, this);

        var previous = current;
        if (previous != this)
        {
            MakeCurrent(this);
        }

        try
        {
            RunPhases(unscaledDeltaNanoseconds);
        }
        finally
        {
            CurrentPhase = FramePhase.Idle;
            if (current != previous)
            {
                MakeCurrent(previous);
            }
        }
    }

    /// <summary>Runs the given number of frames of the options' frame length.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !QuitRequested; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until the predicate holds after one; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> predicate, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        for (var i = 0; i < maxFrames; i++)
        {
            RunFrame();
            if (predicate())
            {
                return true;
            }
        }

        return false;
    }

    private void RunPhases(long unscaledDelta)
    {
        // 1: clocks, input, focus.
        CurrentPhase = FramePhase.Input;
        Clock.BeginFrame(unscaledDelta);
        Routines.BeginFrame();
        Input.BeginFrame();
        if (pendingFocus.HasValue)
        {
            DeliverFocus();
        }

        // 2: the fixed steps that game time allows.
        CurrentPhase = FramePhase.FixedSteps;
        if (Clock.NextStepDue())
        {
            Physics.PutBackStepPoses();
        }

        for (var steps = 0; steps < FrameClock.MaxStepsPerFrame && Clock.NextStepDue(); steps++)
        {
            Clock.EnterStep();
            try
            {
                Lifecycle.RunStartPoint();
                Lifecycle.RunSteps(Hooks.FixedStep);
                Physics.Step();
                Routines.RunEndOfPhysicsStep();
            }
            finally
            {
                Clock.LeaveStep();
            }
        }

        // Interpolated bodies show their pose between the last two steps from here to the next step.
        Physics.ShowPosesBetweenSteps();

        // 3: start point.
        CurrentPhase = FramePhase.Start;
        Lifecycle.RunStartPoint();

        // 4: frame steps.
        CurrentPhase = FramePhase.Steps;
        Lifecycle.RunSteps(Hooks.Step);

        // 5: posted work, routines, invokes. Only the work queued when the drain begins runs now; work it posts
        // (or a worker posts meanwhile) waits for the next frame, so work that posts itself cannot hang the frame.
        CurrentPhase = FramePhase.Routines;
        for (var due = posted.Count; due > 0 && posted.TryDequeue(out var work); due--)
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                Log.Error($"{ex.GetType().Name} in posted work: {ex.Message}");
            }
        }

        Routines.RunFramePoint();
        Invokes.Run();

        // 6: scene loads.
        CurrentPhase = FramePhase.SceneLoads;
        Scenes.UpdateLoads();

        // 7: late steps.
        CurrentPhase = FramePhase.LateSteps;
        Lifecycle.RunSteps(Hooks.LateStep);

        // 8: animation, audio parameters, drawing.
        CurrentPhase = FramePhase.Render;
        Animation.Advance();
        Audio.EndFrame();
        Graphics.Render();

        // 9: exactly one GUI pass, drawn over the scene; then the frame is presented.
        CurrentPhase = FramePhase.Gui;
        Gui.BeginPass();
        try
        {
            Lifecycle.RunSteps(Hooks.Gui);
        }
        finally
        {
            Gui.EndPass();
            Graphics.Present();
        }

        // 10: end of frame.
        CurrentPhase = FramePhase.EndOfFrame;
        Routines.RunEndOfFrame();

        // 11: destructions, queued loads, the destructions they asked for.
        CurrentPhase = FramePhase.Destruction;
        RunDestructions();
        if (Scenes.ApplyQueuedLoads())
        {
            RunDestructions();
        }
    }

    // Kept out of the frame body: its closure would otherwise be allocated on every frame.
    private void DeliverFocus()
    {
        var focus = pendingFocus!.Value;
        pendingFocus = null;
        Lifecycle.ForEachActive(Hooks.Focus, c => Delivery.Focus(c, focus));
    }

    private void RunDestructions()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case Entity e when e.IsAlive:
                    Lifecycle.DestroyEntityNow(e);
                    break;
                case Component c when c.IsAlive:
                    Lifecycle.DestroyComponentNow(c);
                    break;
                default:
                    break;
            }
        }

        destroyQueue.Clear();
    }
}
