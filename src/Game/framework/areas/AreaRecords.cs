using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>What the records ask of a working trigger area beyond its notifications.</summary>
internal interface ITrackingArea<T>
    where T : Component
{
    /// <summary>The compound to tell, while one is set and exists.</summary>
    IAreaUnion<T>? Union { get; }
}

/// <summary>
/// The record list both working trigger-area families share: entry, the pass that finds escapes and deaths, and the
/// reports that follow a removal, in the order subclasses rely on. Records are recycled, so that nothing is allocated
/// once an area has seen its largest crowd. When checks run, and what a disable does, stay with each area.
/// </summary>
internal sealed class AreaRecords<T, TRecord>(List<TRecord> suspects)
    where T : Component
    where TRecord : SuspectRecord<T>, new()
{
    private readonly Vector2[] scratch = new Vector2[4];
    private readonly List<TRecord> spare = [];
    private TRecord? reporting;
    private bool reportingDead;

    /// <summary>True when a record holds that very component.</summary>
    public bool Contains(T component)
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

    /// <summary>
    /// Tracks a component not yet tracked: its record, then the area's enter notifications and the compound's.
    /// False when it is tracked already.
    /// </summary>
    public bool Enter<TArea>(TArea area, T component)
        where TArea : TriggerAreaNotifications<T>, ITrackingArea<T>
    {
        if (Contains(component))
        {
            return false;
        }

        var count = suspects.Count;
        suspects.Add(NewRecord(component));
        area.OnEnter(component);
        if (count == 0)
        {
            area.OnFirstEnter();
        }

        area.Union?.OnChildEnter(component);
        return true;
    }

    /// <summary>
    /// One pass: a record whose component no longer exists is dead, one whose corners no longer overlap the area's
    /// has escaped; each is reported and removed. <paramref name="running"/> is cleared when the pass empties the list.
    /// </summary>
    public void Pass<TArea>(TArea area, Vector2[] areaVertices, ref bool running)
        where TArea : TriggerAreaNotifications<T>, ITrackingArea<T>
    {
        var i = 0;
        while (i < suspects.Count)
        {
            var suspect = suspects[i];
            var component = suspect.trackedBehaviour;
            var dead = !component.Exists();
            if (!dead && AreaGeometry.Overlaps(area.Entity, areaVertices, suspect.transform, suspect.TestedVerts, scratch))
            {
                i++;
                continue;
            }

            reporting = suspect;
            reportingDead = dead;
            area.TellGone(component, dead);

            reporting = null;
            if (Remove(i, suspect))
            {
                Removed(area, component, dead, ref running);
            }
        }
    }

    /// <summary>Reports every record as escaped, oldest first, destroyed components included, and empties the list.</summary>
    public void AllEscape<TArea>(TArea area, ref bool running)
        where TArea : TriggerAreaNotifications<T>, ITrackingArea<T>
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
                area.OnEscape(component);
            }

            if (Remove(0, suspect))
            {
                Removed(area, component, dead, ref running);
            }
        }
    }

    /// <summary>Forgets every record without a word.</summary>
    public void ForgetAll()
    {
        while (suspects.Count > 0)
        {
            Remove(suspects.Count - 1, suspects[^1]);
        }
    }

    // The rest of a record's report once it is out of the list: the last one's notification, then the compound.
    private void Removed<TArea>(TArea area, T component, bool dead, ref bool running)
        where TArea : TriggerAreaNotifications<T>, ITrackingArea<T>
    {
        if (suspects.Count == 0)
        {
            area.TellLastGone(dead);
            running = false;
        }

        var union = area.Union;
        if (dead)
        {
            union?.OnChildDead(component);
        }
        else
        {
            union?.OnChildEscaped(component);
        }
    }

    private TRecord NewRecord(T component)
    {
        TRecord suspect;
        if (spare.Count > 0)
        {
            suspect = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        else
        {
            suspect = new TRecord();
        }

        suspect.Track(component);
        return suspect;
    }

    // A notification may have emptied the list already (a subclass that disables its area); then the disable has
    // dealt with that record and there is nothing left to remove.
    private bool Remove(int index, TRecord suspect)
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
        suspect.Clear();
        spare.Add(suspect);
        return true;
    }
}
