using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// Switches off, for <see cref="duration"/> seconds of its own enabled time, each object marked with a
/// <see cref="Tag"/> that enters it; the objects come back on in the order they went off.
/// </summary>
public class ElevatorColliderDeactivator : BasicGenericTriggerArea<Tag>
{
    /// <summary>Seconds an entering object stays off.</summary>
    public float duration;

    /// <summary>The waiting switch-offs, oldest first.</summary>
    [NotSerialized]
    public List<Job> jobs = [];

    // One routine ends the jobs in the order they began, as a routine per job would; finished jobs are kept for the
    // next entries, so that an entry allocates nothing.
    private readonly List<Job> spareJobs = [];
    private RoutineHandle ending;
    private Func<bool>? jobDue;

    /// <summary>Switches the job's target off and starts its wait.</summary>
    public void StartJob(Job job)
    {
        ArgumentNullException.ThrowIfNull(job);
        if (job.target.Exists())
        {
            job.target!.SetActive(false);
        }

        job.due = job.duration <= 0 ? long.MinValue : World.Clock.GameTimeNanoseconds + (long)Math.Round(job.duration * 1e9);
        if (ending.IsFinished)
        {
            ending = StartRoutine(RunJobs(), nameof(RunJobs));
        }
    }

    /// <summary>Every entering object gets its own job, queued behind the others.</summary>
    public override void OnEnter(Tag component)
    {
        Job job;
        if (spareJobs.Count > 0)
        {
            job = spareJobs[^1];
            spareJobs.RemoveAt(spareJobs.Count - 1);
        }
        else
        {
            job = new Job();
        }

        job.start = (float)World.Clock.GameTime;
        job.duration = duration;
        job.target = component.Entity;
        jobs.Add(job);
        StartJob(job);
    }

    /// <summary>
    /// Forgets what the area tracks, stops the routine that ends the jobs (disabling only this component would leave
    /// it running beside the one the next enable starts) and keeps for each job only the time it still has to wait.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        StopRoutine(nameof(RunJobs));
        ending = RoutineHandle.Finished;
        var now = (float)World.Clock.GameTime;
        for (var i = 0; i < jobs.Count; i++)
        {
            jobs[i].StoreSpentTime(now);
        }
    }

    protected override void OnEnable()
    {
        var now = (float)World.Clock.GameTime;
        for (var i = 0; i < jobs.Count; i++)
        {
            jobs[i].LoadSpentTime(now);
            StartJob(jobs[i]);
        }
    }

    private IEnumerator<Wait> RunJobs()
    {
        jobDue ??= AnyJobDue;
        while (true)
        {
            yield return Wait.For(jobDue);

            // Each job that is due is taken out on its own, so a job whose target was gone or whose wait was
            // shortened cannot take another's place.
            var now = World.Clock.GameTimeNanoseconds;
            for (var i = 0; i < jobs.Count; i++)
            {
                var job = jobs[i];
                if (now < job.due)
                {
                    continue;
                }

                jobs.RemoveAt(i--);
                var target = job.target;
                job.target = null;
                spareJobs.Add(job);
                if (target.Exists())
                {
                    target!.SetActive(true);
                }
            }
        }
    }

    private bool AnyJobDue()
    {
        var now = World.Clock.GameTimeNanoseconds;
        for (var i = 0; i < jobs.Count; i++)
        {
            if (now >= jobs[i].due)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One switched-off object and its wait.</summary>
    public sealed class Job
    {
        /// <summary>Game time at which the current wait began.</summary>
        public float start;

        /// <summary>Seconds still to wait.</summary>
        public float duration;

        /// <summary>The object switched off.</summary>
        public Entity? target;

        /// <summary>Game time in nanoseconds at which the current wait ends.</summary>
        internal long due;

        /// <summary>Takes the time waited since <see cref="start"/> off the remaining wait.</summary>
        public void StoreSpentTime(float now) => duration -= now - start;

        /// <summary>Begins a new wait now.</summary>
        public void LoadSpentTime(float now) => start = now;
    }
}
