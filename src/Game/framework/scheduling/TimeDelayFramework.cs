using System;
using System.Collections.Generic;
using System.Globalization;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// Runs callbacks after delays of real time, so they also run while the game is paused. Callbacks carry an optional
/// id; every pending callback with an id can be cancelled at once. The scheduler is an ordinary object of the scene
/// active when it was created, so a full scene load drops it with its pending callbacks.
/// </summary>
public sealed class TimeDelayFramework : Behavior
{
    /// <summary>Name of the scheduler's object.</summary>
    public const string ObjectName = "[TimeDelayFramework]";

    private readonly TimedCallList calls = new();

    /// <summary>Ids handed out or used by pending callbacks; bookkeeping only.</summary>
    public static List<int> identifiers => Statics.identifiers;

    /// <summary>Ids whose callbacks are cancelled at the next update, in request order.</summary>
    public static List<int> identifiersToBeRemoved => Statics.identifiersToBeRemoved;

    /// <summary>Real time in seconds since start-up; the world's real clock unless a test supplies its own.</summary>
    public static Func<double>? RealTimeSource
    {
        get => Statics.realTimeSource;
        set => Statics.realTimeSource = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>The scheduler; creates it when there is no live one.</summary>
    public static TimeDelayFramework? instance
    {
        get
        {
            var world = World.RequireCurrent();

            if (SingleInstance<TimeDelayFramework>.Instance is { } live)
            {
                return live;
            }

            var created = world.CreateEntity(ObjectName).Add<TimeDelayFramework>();
            SingleInstance<TimeDelayFramework>.Set(created);
            return created;
        }
    }

    /// <summary>The callbacks waiting in this scheduler, in insertion order.</summary>
    public IReadOnlyList<TimedCallable> callList => calls.callList;

    /// <summary>A fresh id, never handed out before in this world.</summary>
    public static int GetNextUniqueInt()
    {
        var statics = Statics;
        var id = statics.identifierCounter++;
        statics.identifiers.Add(id);
        return id;
    }

    /// <summary>Runs <paramref name="task"/> once <paramref name="seconds"/> of real time have passed; it cannot be cancelled.</summary>
    public static void Add(float seconds, Action task) => Schedule(seconds, 0, task);

    /// <summary>Runs <paramref name="task"/> once <paramref name="seconds"/> of real time have passed, cancellable by <paramref name="id"/>.</summary>
    public static void AddWithId(float seconds, int id, Action task)
    {
        if (id != 0 && !identifiers.Contains(id))
        {
            identifiers.Add(id);
        }

        Schedule(seconds, id, task);
    }

    /// <summary>Cancels, at the next update, every callback with this id pending then; 0 cancels nothing.</summary>
    public static void StopAllWithIdent(int id)
    {
        if (id == 0)
        {
            return;
        }

        identifiersToBeRemoved.Add(id);
    }

    protected override void OnStep()
    {
        var failure = calls.Update(Now(), identifiersToBeRemoved, identifiers);
        if (failure is not null)
        {
            World.Log.Error("A delayed call failed: " + failure, Entity);
        }
    }

    protected override void OnDestroy() => SingleInstance<TimeDelayFramework>.Release(this);

    private static void Schedule(float seconds, int id, Action task)
    {
        if (task is null)
        {
            GameLog.Warning("A delayed call without a task was ignored");
            return;
        }

        if (!float.IsFinite(seconds))
        {
            GameLog.Warning(string.Create(CultureInfo.InvariantCulture, $"A delayed call with delay {seconds} was ignored"));
            return;
        }

        var scheduler = instance;
        if (scheduler is null)
        {
            return;
        }

        scheduler.calls.Add(new TimedCallable(Now(), seconds, id, task));
    }

    private static double Now()
    {
        var world = World.RequireCurrent();
        return WorldSlot<WorldStatics>.Of(world).realTimeSource?.Invoke() ?? world.Clock.RealTime;
    }

    private sealed class WorldStatics
    {
        public readonly List<int> identifiers = [];
        public readonly List<int> identifiersToBeRemoved = [];

        // Id 0 marks callbacks that cannot be cancelled, so handed-out ids start at 1.
        public int identifierCounter = 1;
        public Func<double>? realTimeSource;
    }
}
