using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Triggers;

/// <summary>
/// A trigger volume over a box that tracks the components of its <see cref="triggingTypes"/> whose objects enter it.
/// Entry comes from the trigger report; leaving and death are found by a pass every 0.1 s of game time while anything
/// is tracked, the first pass running inside the entry's own callback. Disabling reports everything as escaped.
/// Subclasses override the notifications and set the tracked types; the tracking itself is not theirs to change.
/// </summary>
public class BasicTriggerArea : TriggerArea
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

    private readonly Vector2[] scratch = new Vector2[4];
    private readonly List<Suspect> spareSuspects = [];
    private Vector2[]? areaVertices;
    private RoutineHandle suspectCheck;
    private Suspect? reporting;
    private bool reportingDead;

    /// <summary>The area's four corners in its own local space, taken from its box on first use and kept.</summary>
    public Vector2[] localAreaVertices => areaVertices ??= AreaGeometry.AreaVertices(this);

    /// <summary>True when a record holds that very component.</summary>
    public bool Contains(Component component)
    {
        for (var i = 0; i < suspects.Count; i++)
        {
            if (ReferenceEquals(suspects[i].trackedBehaviour, component))
            {
                return true;
            }
        }

        return false;
    }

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
    public void AllSuspectsEscape()
    {
        while (suspects.Count > 0)
        {
            var suspect = suspects[0];
            var component = suspect.trackedBehaviour;
            var dead = false;
            if (ReferenceEquals(suspect, reporting))
            {
                // A pass is telling this record's escape or death right now: finish that report instead of a second one.
                dead = reportingDead;
                reporting = null;
            }
            else
            {
                OnEscape(component);
            }

            if (Remove(0, suspect))
            {
                Removed(component, dead);
            }
        }
    }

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
            if (component is null || Contains(component))
            {
                continue;
            }

            var count = suspects.Count;
            suspects.Add(NewSuspect(component));
            OnEnter(component);
            if (count == 0)
            {
                OnFirstEnter();
            }

            if (areaCompound.Exists())
            {
                areaCompound!.OnChildEnter(component);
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
            SuspectPass();
            if (runningSuspectCheck)
            {
                yield return Wait.Seconds(CheckInterval);
            }
        }
    }

    private void SuspectPass()
    {
        var i = 0;
        while (i < suspects.Count)
        {
            var suspect = suspects[i];
            var component = suspect.trackedBehaviour;
            var dead = !component.Exists();
            if (!dead && AreaGeometry.Overlaps(Entity, localAreaVertices, suspect.transform, suspect.verts, scratch))
            {
                i++;
                continue;
            }

            reporting = suspect;
            reportingDead = dead;
            if (dead)
            {
                OnDead();
            }
            else
            {
                OnEscape(component);
            }

            reporting = null;
            if (Remove(i, suspect))
            {
                Removed(component, dead);
            }
        }
    }

    // The rest of a record's report once it is out of the list: the last one's notification, then the compound.
    private void Removed(Component component, bool dead)
    {
        if (suspects.Count == 0)
        {
            if (dead)
            {
                OnLastDead();
            }
            else
            {
                OnLastEscape();
            }

            runningSuspectCheck = false;
        }

        if (areaCompound.Exists())
        {
            if (dead)
            {
                areaCompound!.OnChildDead(component);
            }
            else
            {
                areaCompound!.OnChildEscaped(component);
            }
        }
    }

    private Suspect NewSuspect(Component component)
    {
        Suspect suspect;
        if (spareSuspects.Count > 0)
        {
            suspect = spareSuspects[^1];
            spareSuspects.RemoveAt(spareSuspects.Count - 1);
        }
        else
        {
            suspect = new Suspect();
        }

        suspect.trackedBehaviour = component;
        suspect.transform = component.Entity;
        AreaGeometry.CopyBoxVerts(component.Entity, suspect.verts);
        return suspect;
    }

    // A notification may have emptied the list already (a subclass that disables its area); then the disable has
    // finished that record's report and there is nothing left to remove.
    private bool Remove(int index, Suspect suspect)
    {
        if (index >= suspects.Count || !ReferenceEquals(suspects[index], suspect))
        {
            index = suspects.IndexOf(suspect);
            if (index < 0)
            {
                return false;
            }
        }

        suspects.RemoveAt(index);
        suspect.trackedBehaviour = null!;
        suspect.transform = null!;
        spareSuspects.Add(suspect);
        return true;
    }
}
