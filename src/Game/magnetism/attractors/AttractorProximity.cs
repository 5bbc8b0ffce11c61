using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// A trigger box around an attractor: attractors that enter it are entered in its neighbour register, and a re-check
/// every four physics steps drops those whose outlines no longer overlap it. A Glow volume shares the register of an
/// Attraction sibling under the same parent. The box is only watched, never paired as a trigger: a cluster of charged
/// bodies all in range costs its pair forces, not a trigger report per pair and step, and nothing else hears it.
/// </summary>
public class AttractorProximity : SceneBehaviour, IOverlapWatcher
{
    private const int ReCheckSteps = 4;

    /// <summary>What this volume registers its neighbours for.</summary>
    public ProximityType type;

    /// <summary>The register this volume writes; made on the first request for it.</summary>
    [NotSerialized]
    public AttractorNeighbourRegister? neighbours;

    /// <summary>The neighbours the re-check tracks: every entering attractor, except kinematic ones while <see cref="allKinematic"/> holds.</summary>
    [NotSerialized]
    public List<Attractor> local = [];

    /// <summary>A re-check loop is running.</summary>
    [NotSerialized]
    public bool runningNeighbourCheck;

    /// <summary>The volume's own box corners in its local space.</summary>
    [NotSerialized]
    public Vector2[] verts = MathOfPlanes.StandardSquare;

    /// <summary>Every attractor connected to this volume is kinematic.</summary>
    [NotSerialized]
    public bool allKinematic = true;

    /// <summary>The volume's own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The volume's local position when it woke.</summary>
    [NotSerialized]
    public Vector3 positionInit;

    /// <summary>Scratch corners of a neighbour in the volume's space.</summary>
    [NotSerialized]
    public Vector2[] o_vertices = new Vector2[4];

    /// <summary>Scratch list of the neighbours dropped by one re-check.</summary>
    [NotSerialized]
    public List<Attractor> deactivated = [];

    /// <summary>Key of the re-check loop that may run; older loops end.</summary>
    [NotSerialized]
    public int currentNCKey;

    // The loop that ended for want of neighbours and waits to run the next one; idle while it waits so.
    private RoutineHandle check;
    private bool idleCheck;

    /// <summary>Records that an attractor uses this volume; the volume stays all-kinematic only while each one is.</summary>
    public void AddParent(Attractor attractor)
    {
        EnsureNeighbours();
        allKinematic = allKinematic && attractor.isKinematic;
    }

    /// <summary>Sets the neighbour's flag (or both, for type All) in the register; nothing without a register.</summary>
    public void RegisterNeighbour(Attractor attractor, bool value)
    {
        if (neighbours is null)
        {
            return;
        }

        switch (type)
        {
            case ProximityType.Attraction:
                neighbours.SetAttracted(attractor, value);
                break;
            case ProximityType.Glow:
                neighbours.SetGlowing(attractor, value);
                break;
            default:
                neighbours.SetBoth(attractor, value);
                break;
        }
    }

    /// <summary>The re-check: drops tracked neighbours that are gone or no longer overlap, every four physics steps while any overlaps.</summary>
    public IEnumerator<Wait> CheckNeighbours(int key)
    {
        while (true)
        {
            runningNeighbourCheck = true;
            while (runningNeighbourCheck && currentNCKey == key)
            {
                if (Recheck() > 0)
                {
                    yield return Wait.Seconds(ReCheckSteps * World.Clock.FixedStepNanoseconds * 1e-9);
                }
                else
                {
                    runningNeighbourCheck = false;
                }
            }

            // A loop that another took over ends. The volume's own loop, ended for want of neighbours, waits to be
            // woken with the next loop's key instead, so that a volume that empties and fills again in a moving heap
            // starts no new routine: waking it runs the next loop's first pass at once, where a start would.
            if (currentNCKey != key)
            {
                yield break;
            }

            idleCheck = true;
            yield return Wait.UntilWoken;
            idleCheck = false;
            key = currentNCKey;
        }
    }

    /// <summary>Starts <see cref="CheckNeighbours"/> with the key at the end of the current frame.</summary>
    public IEnumerator<Wait> CheckNeighboursSoon(int key)
    {
        yield return Wait.EndOfFrame;
        StartCheck(key);
    }

    /// <summary>
    /// The register, made on first request: an All volume makes its own, an Attraction volume makes one and hands it to
    /// its Glow siblings, a Glow volume takes its Attraction sibling's. Attractors ask before the volume wakes, since
    /// parents wake before their children.
    /// </summary>
    internal AttractorNeighbourRegister? EnsureNeighbours()
    {
        switch (type)
        {
            case ProximityType.Attraction:
                neighbours ??= new AttractorNeighbourRegister { ReusesEntries = true };
                ForEachSibling(ProximityType.Glow, sibling => sibling.neighbours = neighbours);
                break;
            case ProximityType.Glow:
                if (neighbours is null)
                {
                    ForEachSibling(ProximityType.Attraction, sibling => neighbours = sibling.EnsureNeighbours());
                }

                break;
            default:
                neighbours ??= new AttractorNeighbourRegister { ReusesEntries = true };
                break;
        }

        return neighbours;
    }

    protected override void OnWake()
    {
        localTransform = Entity;
        positionInit = Entity.LocalPosition;
        EnsureNeighbours();
        verts = MathOfPlanes.GetVertsFromBox(this);

        // Its own trigger colliders are what attractors enter; whatever else sits on the object keeps its pairs.
        var components = Entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { trigger: true } collider)
            {
                collider.WatchOverlaps(this);
            }
        }
    }

    protected override void OnEnable()
    {
        if (local.Count > 0)
        {
            currentNCKey = World.Random.Range(0, int.MaxValue);
            StartRoutine(CheckNeighboursSoon(currentNCKey), nameof(CheckNeighboursSoon));
        }
        else
        {
            runningNeighbourCheck = false;
        }
    }

    protected override void OnStep()
    {
        var position = Entity.LocalPosition;
        if (position.X != positionInit.X || position.Y != positionInit.Y)
        {
            Entity.LocalPosition = new Vector3(positionInit.X, positionInit.Y, 0f);
        }
    }

    /// <summary>An attractor's collider entered the volume, whether or not the volume is enabled.</summary>
    public void OnOverlapBegin(Collider watched, Collider other)
    {
        var attractor = other.Entity.Get<Attractor>();
        if (attractor is null)
        {
            return;
        }

        // Whatever can be tracked or registered is among the watch's candidates: room for them all is made at once.
        var room = watched.WatchCandidateCount;
        neighbours?.Reserve(room);
        AttractorNeighbourRegister.ReserveRoom(local, room);
        AttractorNeighbourRegister.ReserveRoom(deactivated, room);

        if (local.Contains(attractor))
        {
            // Still tracked, but its entry may have been pruned while it was deactivated: entering again restores it.
            RegisterNeighbour(attractor, true);
            return;
        }

        RegisterNeighbour(attractor, true);
        if (allKinematic && attractor.isKinematic)
        {
            return;
        }

        local.Add(attractor);
        if (!runningNeighbourCheck)
        {
            currentNCKey = World.Random.Range(0, int.MaxValue);
            StartCheck(currentNCKey);
        }
    }

    /// <summary>Starts the re-check loop with the key (already in <see cref="currentNCKey"/>): wakes the idle one, or starts one.</summary>
    private void StartCheck(int key)
    {
        if (idleCheck && !check.IsFinished && currentNCKey == key && WakeRoutine(check))
        {
            return;
        }

        idleCheck = false;
        check = StartRoutine(CheckNeighbours(key), nameof(CheckNeighbours));
    }

    /// <summary>One pass of the re-check over the tracked neighbours; the count that still overlap.</summary>
    private int Recheck()
    {
        deactivated.Clear();
        var active = 0;
        var count = local.Count;
        for (var i = 0; i < count; i++)
        {
            var attractor = local[i];
            if (!attractor.Exists())
            {
                deactivated.Add(attractor);
                continue;
            }

            OtherToLocal.Transformed4(attractor.Entity, Entity, attractor.verts, o_vertices);
            if (MathOfPlanes.RectIntersectsRect(verts, o_vertices))
            {
                active++;
            }
            else
            {
                deactivated.Add(attractor);
            }
        }

        foreach (var attractor in deactivated)
        {
            local.Remove(attractor);
            RegisterNeighbour(attractor, false);
        }

        return active;
    }

    private void ForEachSibling(ProximityType wanted, System.Action<AttractorProximity> action)
    {
        if (Entity.Parent is not { } parent)
        {
            return;
        }

        for (var i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i).Get<AttractorProximity>();
            if (sibling is not null && !ReferenceEquals(sibling, this) && sibling.type == wanted)
            {
                action(sibling);
            }
        }
    }
}
