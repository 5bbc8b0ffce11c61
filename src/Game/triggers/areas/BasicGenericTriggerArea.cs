using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>
/// A trigger volume over a box that tracks the <typeparamref name="T"/> components whose objects enter it. Leaving
/// and death are found by a check from the frame step, at the first frame more than 0.05 s of game time after the
/// previous one; a tracked player is tested with its current corners. Disabling forgets everything silently.
/// </summary>
public partial class BasicGenericTriggerArea<T> : GenericTriggerArea<T>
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

    private readonly Vector2[] scratch = new Vector2[4];
    private readonly List<Suspect<T>> spareSuspects = [];
    private Vector2[]? areaVertices;

    /// <summary>The area's four corners in its own local space, taken from its box on first use and kept.</summary>
    public Vector2[] localAreaVertices => areaVertices ??= AreaGeometry.AreaVertices(this);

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

    /// <summary>True when nothing is tracked.</summary>
    public bool IsEmpty() => suspects.Count == 0;

    /// <summary>Runs after every check, also the one that emptied the area; never while nothing is tracked.</summary>
    public virtual void TriggerAreaUpdate()
    {
    }

    /// <summary>The disable step: forgets every record without a notification; the compound is not told.</summary>
    protected override void OnDisable()
    {
        while (suspects.Count > 0)
        {
            Remove(suspects.Count - 1, suspects[^1]);
        }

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
        if (component is null || Contains(component))
        {
            return;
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

        SuspectPass();
        TriggerAreaUpdate();
        if (runningSuspectCheck)
        {
            checkTime = NextCheckTime();
        }
    }

    // From the integer clock, so that a check falls due on exactly the frame the interval says.
    private double NextCheckTime() => (World.Clock.GameTimeNanoseconds + CheckIntervalNanoseconds) * 1e-9;

    private void SuspectPass()
    {
        var i = 0;
        while (i < suspects.Count)
        {
            var suspect = suspects[i];
            var component = suspect.trackedBehaviour;
            if (!component.Exists())
            {
                OnDead();
                if (Remove(i, suspect))
                {
                    if (suspects.Count == 0)
                    {
                        OnLastDead();
                        runningSuspectCheck = false;
                    }

                    if (areaCompound.Exists())
                    {
                        areaCompound!.OnChildDead(component);
                    }
                }

                continue;
            }

            if (AreaGeometry.Overlaps(Entity, localAreaVertices, suspect.transform, suspect.verts, scratch))
            {
                i++;
                continue;
            }

            OnEscape(component);
            if (Remove(i, suspect))
            {
                if (suspects.Count == 0)
                {
                    OnLastEscape();
                    runningSuspectCheck = false;
                }

                if (areaCompound.Exists())
                {
                    areaCompound!.OnChildEscaped(component);
                }
            }
        }
    }

    private Suspect<T> NewSuspect(T component)
    {
        Suspect<T> suspect;
        if (spareSuspects.Count > 0)
        {
            suspect = spareSuspects[^1];
            spareSuspects.RemoveAt(spareSuspects.Count - 1);
        }
        else
        {
            suspect = new Suspect<T>();
        }

        suspect.trackedBehaviour = component;
        suspect.transform = component.Entity;
        suspect.player = component as Player;
        AreaGeometry.CopyBoxVerts(component.Entity, suspect.boxVerts);
        return suspect;
    }

    // A notification may have emptied the list already (a subclass that disables its area); then the record is gone
    // and nothing more is reported for it.
    private bool Remove(int index, Suspect<T> suspect)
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
        suspect.player = null;
        spareSuspects.Add(suspect);
        return true;
    }
}
