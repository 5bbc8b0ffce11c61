using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Triggers;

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

    /// <summary>Switches the job's target off and starts its wait.</summary>
    public void StartJob(Job job) => StartRoutine(RunJob(job), nameof(RunJob));

    /// <summary>Every entering object gets its own job, queued behind the others.</summary>
    public override void OnEnter(Tag component)
    {
        var job = new Job { start = (float)World.Clock.GameTime, duration = duration, target = component.Entity };
        jobs.Add(job);
        StartJob(job);
    }

    /// <summary>
    /// Forgets what the area tracks, stops the job routines (disabling only this component would leave them running
    /// beside the ones the next enable starts) and keeps for each job only the time it still has to wait.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        StopRoutine(nameof(RunJob));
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

    private IEnumerator<Wait> RunJob(Job job)
    {
        if (job.target.Exists())
        {
            job.target!.SetActive(false);
        }

        yield return Wait.Seconds(job.duration);

        // Each routine takes out its own job, so a job whose target was gone or whose wait was shortened cannot
        // take another's place.
        jobs.Remove(job);
        if (job.target.Exists())
        {
            job.target!.SetActive(true);
        }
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

        /// <summary>Takes the time waited since <see cref="start"/> off the remaining wait.</summary>
        public void StoreSpentTime(float now) => duration -= now - start;

        /// <summary>Begins a new wait now.</summary>
        public void LoadSpentTime(float now) => start = now;
    }
}
