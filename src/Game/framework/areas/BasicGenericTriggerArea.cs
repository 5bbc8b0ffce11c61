using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// A trigger volume over a box that tracks the <typeparamref name="T"/> components whose objects enter it. Leaving
/// and death are found by a check from the frame step, at the first frame more than 0.05 s of game time after the
/// previous one; a tracked player is tested with its current corners. Disabling forgets everything silently.
/// </summary>
public partial class BasicGenericTriggerArea<T> : GenericTriggerArea<T>, IAreaContents<T>, ITrackingArea<T>
    where T : Component
{
    /// <summary>Seconds of game time between two checks.</summary>
    public const double CheckInterval = 0.05;

    private const long CheckIntervalNanoseconds = 50_000_000;

    /// <summary>The compound this area reports to: from scene data, or the nearest one of the same type up the parent chain.</summary>
    public GenericTriggerAreaCompound<T>? areaCompound;

    /// <summary>The tracked components' records, oldest entry first.</summary>
    public readonly List<Suspect<T>> suspects = [];

    /// <summary>True while checks are due.</summary>
    [NotSerialized]
    public bool runningSuspectCheck;

    /// <summary>The game time after which the next check runs.</summary>
    [NotSerialized]
    public double checkTime;

    private readonly AreaRecords<T, Suspect<T>> records;
    private Vector2[]? areaVertices;

    public BasicGenericTriggerArea() => records = new(suspects);

    /// <summary>The area's four corners in its own local space, taken from its box on first use and kept.</summary>
    public Vector2[] localAreaVertices => areaVertices ??= AreaGeometry.AreaVertices(this);

    /// <summary>True when a record holds that very component.</summary>
    public bool Contains(T component) => records.Contains(component);

    /// <summary>True when nothing is tracked.</summary>
    public bool IsEmpty() => suspects.Count == 0;

    /// <summary>Runs after every check, also the one that emptied the area; never while nothing is tracked.</summary>
    public virtual void TriggerAreaUpdate()
    {
    }

    IAreaUnion<T>? ITrackingArea<T>.Union => areaCompound.Exists() ? areaCompound : null;

    /// <summary>The disable step: forgets every record without a notification; the compound is not told.</summary>
    protected override void OnDisable()
    {
        records.ForgetAll();
        runningSuspectCheck = false;
    }

    /// <summary>The wake-up step: takes the nearest compound of the same type up the parent chain when none is set.</summary>
    [MustCallBase]
    protected override void OnWake()
    {
        if (!areaCompound.Exists())
        {
            areaCompound = Entity.GetInParents<GenericTriggerAreaCompound<T>>(includeSelf: false);
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        var component = report.OtherEntity.Get<T>();
        if (component is null || !records.Enter(this, component))
        {
            return;
        }

        if (!runningSuspectCheck)
        {
            runningSuspectCheck = true;
            checkTime = NextCheckTime();
        }
    }

    protected override void OnStep()
    {
        if (!runningSuspectCheck || World.Clock.GameTime <= checkTime)
        {
            return;
        }

        records.Pass(this, localAreaVertices, ref runningSuspectCheck);
        TriggerAreaUpdate();
        if (runningSuspectCheck)
        {
            checkTime = NextCheckTime();
        }
    }

    // From the integer clock, so that a check falls due on exactly the frame the interval says.
    private double NextCheckTime() => (World.Clock.GameTimeNanoseconds + CheckIntervalNanoseconds) * 1e-9;
}
