using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// A trigger volume over a box that tracks the components of its <see cref="triggingTypes"/> whose objects enter it.
/// Entry comes from the trigger report; leaving and death are found by a pass every 0.1 s of game time while anything
/// is tracked, the first pass running inside the entry's own callback. Disabling reports everything as escaped.
/// Subclasses override the notifications and set the tracked types; the tracking itself is not theirs to change.
/// </summary>
public class BasicTriggerArea : TriggerArea, IAreaContents<Component>, ITrackingArea<Component>
{
    /// <summary>Seconds of game time between two passes.</summary>
    public const double CheckInterval = 0.1;

    /// <summary>The compound this area reports to: from scene data, or the nearest one up the parent chain.</summary>
    public TriggerAreaCompound? areaCompound;

    /// <summary>The tracked components' records, oldest entry first.</summary>
    public readonly List<Suspect> suspects = [];

    /// <summary>The component types tracked, tried in order on the entering collider's own object.</summary>
    [NotSerialized]
    public Type?[] triggingTypes = [];

    /// <summary>True while the check routine runs.</summary>
    [NotSerialized]
    public bool runningSuspectCheck;

    private readonly AreaRecords<Component, Suspect> records;
    private Vector2[]? areaVertices;
    private RoutineHandle suspectCheck;

    public BasicTriggerArea() => records = new(suspects);

    /// <summary>The area's four corners in its own local space, taken from its box on first use and kept.</summary>
    public Vector2[] localAreaVertices => areaVertices ??= AreaGeometry.AreaVertices(this);

    /// <summary>True when a record holds that very component.</summary>
    public bool Contains(Component component) => records.Contains(component);

    /// <summary>True when nothing is tracked.</summary>
    public bool IsEmpty() => suspects.Count == 0;

    /// <summary>Takes the nearest compound up the parent chain when none is set; the area's own object is not searched.</summary>
    public void FindCompound()
    {
        if (!areaCompound.Exists())
        {
            areaCompound = Entity.GetInParents<TriggerAreaCompound>(includeSelf: false);
        }
    }

    /// <summary>Reports every record as escaped, oldest first, destroyed components included, and empties the list.</summary>
    public void AllSuspectsEscape() => records.AllEscape(this, ref runningSuspectCheck);

    IAreaUnion<Component>? ITrackingArea<Component>.Union => areaCompound.Exists() ? areaCompound : null;

    /// <summary>The wake-up step: looks up the compound.</summary>
    [MustCallBase]
    protected override void OnWake() => FindCompound();

    protected override void OnDisable()
    {
        runningSuspectCheck = false;
        StopRoutine(suspectCheck);
        FindCompound();
        AllSuspectsEscape();
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        var other = report.OtherEntity;
        var types = triggingTypes;
        for (var t = 0; t < types.Length; t++)
        {
            var type = types[t];
            var component = type is null ? null : other.Get(type);
            if (component is null || !records.Enter(this, component))
            {
                continue;
            }

            if (!runningSuspectCheck)
            {
                suspectCheck = StartRoutine(CheckSuspects());
            }
        }
    }

    private IEnumerator<Wait> CheckSuspects()
    {
        runningSuspectCheck = true;
        while (runningSuspectCheck)
        {
            records.Pass(this, localAreaVertices, ref runningSuspectCheck);
            if (runningSuspectCheck)
            {
                yield return Wait.Seconds(CheckInterval);
            }
        }
    }
}
