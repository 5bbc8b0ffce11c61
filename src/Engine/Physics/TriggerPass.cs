using System;

namespace Brassholm.Engine;

/// <summary>
/// Finds the overlapping trigger pairs after each step and turns them into enter, stay and exit events. Each
/// trigger's candidates come from the native spatial index, so the pass grows with the triggers and what lies under
/// them, not with the size of the world; the pairs are sorted afterwards, so the events and their order depend only
/// on what overlaps.
/// </summary>
internal sealed class TriggerPass
{
    /// <summary>How far the box asked of the index reaches beyond a moving collider: a resting or slow body asks again only after moving this far.</summary>
    private const double NearMargin = 0.25;

    private readonly PhysicsSpace space;
    private NativeCollider[] triggers = new NativeCollider[16];
    private int triggerCount;

    // The moving triggers in the space, in the order of the trigger list, as this pass found them: most triggers are
    // static, and the moving pass walks only these.
    private NativeCollider[] movingTriggers = new NativeCollider[4];
    private int movingTriggerCount;
    private int staticTriggerCount;

    // Counts changes of the triggers' list, their bodies and their native shapes: the moving ones are listed again
    // only after one.
    private int triggersVersion;
    private int listedVersion = -1;
    private KnownPair[] pairs = new KnownPair[64];
    private int pairCount;
    private KnownPair[] next = new KnownPair[64];

    // The pairs of the last pass in the order the pass found them: a pass that finds the same ones in the same order
    // has the last pass's sorted pairs again and sorts nothing.
    private KnownPair[] lastFound = new KnownPair[64];
    private int lastFoundCount;
    private bool sameAsLast;
    private readonly MoverGrid grid = new();
    private NativeCollider[] movers = new NativeCollider[64];
    private int moverCount;

    // The space's count of changes to its bodies and their colliders when the moving colliders were last listed.
    private int listedMoversVersion = -1;
    private PairEvent[] events = new PairEvent[64];
    private int found;
    private int pass;
    private int run;
    private readonly ForgottenIds forgotten = new();

    public TriggerPass(PhysicsSpace space) => this.space = space;

    /// <summary>Events of the last pass, by (lower, higher) collider order; enter is followed by stay.</summary>
    public ReadOnlySpan<PairEvent> Events => events.AsSpan(0, EventCount);

    public int EventCount { get; private set; }

    /// <summary>True if the last pass left the events of the pass before untouched: the same pairs, all of them stays.</summary>
    public bool EventsRepeated { get; private set; }

    /// <summary>Starts or stops looking for a collider's overlaps, as its trigger flag says.</summary>
    public void Track(NativeCollider collider)
    {
        if (collider.Sensor == collider.TriggerSlot >= 0)
        {
            return;
        }

        if (collider.Sensor)
        {
            if (triggerCount == triggers.Length)
            {
                Array.Resize(ref triggers, triggerCount * 2);
            }

            collider.TriggerSlot = triggerCount;
            triggers[triggerCount++] = collider;
            triggersVersion++;
        }
        else
        {
            Untrack(collider);
        }
    }

    /// <summary>Stops looking for a collider's overlaps (it left the space or is no trigger).</summary>
    public void Untrack(NativeCollider collider)
    {
        var slot = collider.TriggerSlot;
        if (slot < 0)
        {
            return;
        }

        var last = triggers[--triggerCount];
        triggers[slot] = last;
        last.TriggerSlot = slot;
        triggers[triggerCount] = null!;
        collider.TriggerSlot = -1;
        triggersVersion++;
    }

    /// <summary>The collider's body, kind or native shapes changed: if it is a trigger, the moving ones are listed again.</summary>
    public void Changed(NativeCollider collider)
    {
        if (collider.TriggerSlot >= 0)
        {
            triggersVersion++;
        }
    }

    /// <summary>A body changed kind: the moving triggers are listed again.</summary>
    public void BodyKindChanged() => triggersVersion++;

    /// <summary>Drops every known pair of the collider, so that none reports an exit; the pairs go at the next pass.</summary>
    public void Forget(NativeCollider collider)
    {
        forgotten.Add(collider.Id);
        collider.StaticPairsPass = 0;
        lastFoundCount = -1;
    }

    /// <summary>Collects this step's overlapping pairs and merges them with the last step's into events.</summary>
    public void Run()
    {
        pairCount = forgotten.Sweep(pairs, pairCount);
        EventsRepeated = false;
        found = 0;
        run++;
        sameAsLast = true;
        if (listedVersion != triggersVersion)
        {
            ListTriggers();
        }

        var staticTriggers = staticTriggerCount;
        var moving = movingTriggerCount;
        if (moving > 0 || staticTriggers > 0)
        {
            CollectMovers();
        }

        if (moving > 0)
        {
            PairMovingTriggers(moving);
        }

        if (staticTriggers > 0)
        {
            PairStaticTriggers(staticTriggers);
        }


        if (sameAsLast && found == lastFoundCount && found == pairCount)
        {
            // The same pairs as the last pass, which had as many events: all were stays of these pairs, and are again.
            if (EventCount == found)
            {
                EventsRepeated = true;
                return;
            }

            Array.Copy(pairs, next, found);
        }
        else
        {
            if (lastFound.Length < found)
            {
                Array.Resize(ref lastFound, next.Length);
            }

            Array.Copy(next, lastFound, found);
            lastFoundCount = found;
            NearlySorted.Sort(next.AsSpan(0, found), default(PairOrder), PairOrder.Comparison);
        }

        EventCount = space.Merge(pairs, pairCount, next, found, ref events, EventCount, contacts: false);
        (pairs, next) = (next, pairs);
        pairCount = found;
    }

    /// <summary>Counts the static triggers with shapes in the space and lists the moving ones, in the trigger list's order.</summary>
    private void ListTriggers()
    {
        listedVersion = triggersVersion;
        var statics = 0;
        var moving = 0;
        for (var t = 0; t < triggerCount; t++)
        {
            var trigger = triggers[t];
            if (trigger.Present)
            {
                if (trigger.Body.Kind == BodyKind.Static)
                {
                    statics++;
                }
                else
                {
                    if (moving == movingTriggers.Length)
                    {
                        Array.Resize(ref movingTriggers, moving * 2);
                    }

                    movingTriggers[moving++] = trigger;
                }
            }
        }

        // Entries past the new list's would keep colliders that left, and so their objects, reachable.
        if (movingTriggerCount > moving)
        {
            movingTriggers.AsSpan(moving, movingTriggerCount - moving).Clear();
        }

        movingTriggerCount = moving;
        staticTriggerCount = statics;
    }

    /// <summary>
    /// Moving triggers meet static solids, moving colliders and the moving triggers after them; static triggers are
    /// left to <see cref="PairStaticTriggers"/>. Each keeps the static solids the index gave for a widened box around
    /// it, and asks again only once it leaves that box or the static colliders changed. The moving colliders are
    /// compared box by box while that stays within a budget. Beyond it, a few triggers among many moving colliders ask
    /// the index each; more are answered by a grid of the moving colliders' boxes built for the pass, so that a step
    /// grows with the moving colliders and what lies under the triggers, never with their product.
    /// </summary>
    private void PairMovingTriggers(int movingCount)
    {
        const int Budget = 4096;
        const int IndexShare = 16;
        var version = space.StaticVersion;
        var compare = (long)moverCount * movingCount <= Budget;

        // Building the grid costs a pass over every moving collider; a few triggers among many ask the index instead.
        var useGrid = !compare && movingCount * IndexShare >= moverCount;
        if (useGrid)
        {
            grid.Build(movers, moverCount);
        }

        for (var t = 0; t < movingCount; t++)
        {
            var trigger = movingTriggers[t];
            if (trigger.Mask == 0)
            {
                continue;
            }

            var min = trigger.BoundsMin;
            var max = trigger.BoundsMax;
            if (!NearStaticsHold(trigger, min, max, version))
            {
                RefreshNearStatics(trigger, min, max, version);
            }

            var near = trigger.NearStatics.AsSpan(0, trigger.NearStaticCount);
            for (var k = 0; k < near.Length; k++)
            {
                var other = space.Collider(near[k]);
                if (BoxesMeet(min, max, other))
                {
                    AddIfOverlapping(trigger, other);
                }
            }

            if (compare)
            {
                for (var k = 0; k < moverCount; k++)
                {
                    var other = movers[k];
                    if (other != trigger && !(other.Sensor && other.Id < trigger.Id) && ReachMeets(min, max, other) && BoxesMeet(min, max, other))
                    {
                        AddIfOverlapping(trigger, other);
                    }
                }

                continue;
            }

            if (useGrid)
            {
                var listed = grid.Find(min, max);
                for (var k = 0; k < listed.Length; k++)
                {
                    var other = grid.Mover(listed[k]);
                    if (other != trigger && !(other.Sensor && other.Id < trigger.Id))
                    {
                        AddIfOverlapping(trigger, other);
                    }
                }

                continue;
            }

            var candidates = space.FindCandidates(min, max, trigger.Mask, PhysicsSpace.StaticSolidGroup);
            for (var k = 0; k < candidates.Length; k++)
            {
                var other = space.Collider(candidates[k]);
                if (other != trigger && other.Body.Kind != BodyKind.Static && !(other.Sensor && other.Id < trigger.Id))
                {
                    AddIfOverlapping(trigger, other);
                }
            }
        }
    }

    /// <summary>Lists the colliders in the space on moving bodies, in the order of the bodies' slots and lists.</summary>
    private void CollectMovers()
    {
        if (listedMoversVersion == space.MoverVersion)
        {
            return;
        }

        listedMoversVersion = space.MoverVersion;
        if (moverCount > 0)
        {
            // Entries past the new list's would keep colliders that left, and so their objects, reachable.
            movers.AsSpan(0, moverCount).Clear();
        }

        moverCount = 0;
        for (var b = 1; b < space.BodySlots; b++)
        {
            if (space.BodyAt(b) is not { InSpace: true } body)
            {
                continue;
            }

            var list = body.Colliders;
            for (var c = 0; c < list.Count; c++)
            {
                if (!list[c].Present)
                {
                    continue;
                }

                if (moverCount == movers.Length)
                {
                    Array.Resize(ref movers, moverCount * 2);
                }

                movers[moverCount++] = list[c];
            }
        }
    }

    // Whether the box the collider can reach from its body's position meets the bounds; its world points need not be known.
    private static bool ReachMeets(PlaneVector min, PlaneVector max, NativeCollider other)
    {
        var at = other.Body.Position;
        var reach = other.Reach;
        return !(at.X + reach < min.X || at.X - reach > max.X || at.Y + reach < min.Y || at.Y - reach > max.Y);
    }

    private static bool BoxesMeet(PlaneVector min, PlaneVector max, NativeCollider other)
    {
        var otherMin = other.BoundsMin;
        var otherMax = other.BoundsMax;
        return !(otherMax.X < min.X || otherMin.X > max.X || otherMax.Y < min.Y || otherMin.Y > max.Y);
    }

    /// <summary>True while a moving trigger's kept static solids still answer: it stayed inside the box they were asked for, with the same mask, and no static collider changed.</summary>
    private static bool NearStaticsHold(NativeCollider trigger, PlaneVector min, PlaneVector max, int version) =>
        trigger.NearStaticVersion == version && trigger.NearStaticMask == trigger.Mask
        && min.X >= trigger.NearStaticMin.X && min.Y >= trigger.NearStaticMin.Y && max.X <= trigger.NearStaticMax.X && max.Y <= trigger.NearStaticMax.Y;


    private void RefreshNearStatics(NativeCollider trigger, PlaneVector min, PlaneVector max, int version)
    {

        var margin = new PlaneVector(NearMargin, NearMargin);
        trigger.NearStaticMin = min - margin;
        trigger.NearStaticMax = max + margin;
        trigger.NearStaticMask = trigger.Mask;
        trigger.NearStaticVersion = version;
        trigger.NearStaticCount = 0;
        var candidates = space.FindCandidates(trigger.NearStaticMin, trigger.NearStaticMax, trigger.Mask, PhysicsSpace.StaticTriggerGroup);
        for (var k = 0; k < candidates.Length; k++)
        {
            var other = space.Collider(candidates[k]);
            if (other.Sensor || other.Body.Kind != BodyKind.Static)
            {
                continue;
            }

            if (trigger.NearStaticCount == trigger.NearStatics.Length)
            {
                Array.Resize(ref trigger.NearStatics, Math.Max(4, trigger.NearStaticCount * 2));
            }

            trigger.NearStatics[trigger.NearStaticCount++] = other.Id;
        }
    }

    /// <summary>
    /// Static triggers pair only with moving colliders, always leaving out the static solids. Each moving collider
    /// keeps the static triggers near it, so a resting or slow body asks the index nothing. Colliders whose list no
    /// longer holds ask again, at most as many per step as there are static triggers; if more are left, the static
    /// triggers ask the index instead and pair with those colliders only. A step then costs at most twice as many
    /// queries as the smaller side, and bodies that come to rest soon cost none.
    /// </summary>
    private void PairStaticTriggers(int staticTriggers)
    {
        var version = space.StaticTriggerVersion;
        var refreshes = staticTriggers;
        var left = 0;
        pass++;
        for (var m = 0; m < moverCount; m++)
        {
            var collider = movers[m];

            // Every collider notes its version, so that the next pass can tell whether it changed.
            var unchanged = Unchanged(collider);
            if (!NearTriggersHold(collider, version))
            {
                // The first colliders of the walk ask again, up to the budget; the rest wait for the triggers' own queries.
                if (refreshes == 0)
                {
                    collider.LeftToTriggersPass = pass;
                    collider.StaticPairsPass = 0;
                    left++;
                    continue;
                }

                refreshes--;
                Refresh(collider, version);
            }
            else if (unchanged && CarryStaticPairs(collider))
            {
                continue;
            }

            var first = found;

            // A near trigger whose box the collider's misses cannot overlap it: most of those kept for a margin.
            var near = collider.NearTriggers.AsSpan(0, collider.NearTriggerCount);
            var min = collider.BoundsMin;
            var max = collider.BoundsMax;
            for (var k = 0; k < near.Length; k++)
            {
                var trigger = space.Collider(near[k]);
                if (BoxesMeet(min, max, trigger))
                {
                    AddIfOverlapping(trigger, collider);
                }
            }

            KeepStaticPairs(collider, first);
        }

        if (left == 0)
        {
            return;
        }

        for (var t = 0; t < triggerCount; t++)
        {
            var trigger = triggers[t];
            if (!trigger.Present || trigger.Body.Kind != BodyKind.Static)
            {
                continue;
            }

            var candidates = space.FindCandidates(trigger.BoundsMin, trigger.BoundsMax, trigger.Mask, PhysicsSpace.StaticSolidGroup);
            for (var k = 0; k < candidates.Length; k++)
            {
                var other = space.Collider(candidates[k]);
                if (other.LeftToTriggersPass == pass && other.Body.Kind != BodyKind.Static)
                {
                    AddIfOverlapping(trigger, other);
                }
            }
        }
    }

    /// <summary>
    /// Takes a moving collider's pairs with static triggers from the last pass, if it found them all: the collider,
    /// its near triggers, its body and layer and the static triggers are as they were then, so each overlap and each
    /// miss is too.
    /// </summary>
    private bool CarryStaticPairs(NativeCollider collider)
    {
        if (collider.StaticPairsPass == 0 || collider.StaticPairsPass != run - 1 || collider.StaticPairsBody != collider.Body
            || collider.StaticPairsCategory != collider.Category)
        {
            return false;
        }

        var kept = collider.StaticPairs.AsSpan(0, collider.StaticPairCount);
        if (next.Length < found + kept.Length)
        {
            Array.Resize(ref next, Math.Max(found + kept.Length, next.Length * 2));
        }

        for (var i = 0; i < kept.Length; i++)
        {
            ref readonly var p = ref kept[i];
            sameAsLast = sameAsLast && found < lastFoundCount && lastFound[found].Lower == p.Lower && lastFound[found].Higher == p.Higher
                && lastFound[found].LowerOrder == p.LowerOrder && lastFound[found].HigherOrder == p.HigherOrder;
            next[found++] = p;
        }

        collider.StaticPairsPass = run;
        return true;
    }

    /// <summary>Keeps the pairs this pass found for a moving collider from <paramref name="first"/> on: all it has with static triggers.</summary>
    private void KeepStaticPairs(NativeCollider collider, int first)
    {
        var count = found - first;
        if (collider.StaticPairs.Length < count)
        {
            collider.StaticPairs = new KnownPair[Math.Max(4, count * 2)];
        }

        next.AsSpan(first, count).CopyTo(collider.StaticPairs);
        collider.StaticPairCount = count;
        collider.StaticPairsPass = run;
        collider.StaticPairsBody = collider.Body;
        collider.StaticPairsCategory = collider.Category;
    }

    /// <summary>
    /// True while the collider's kept near triggers still answer: its body stayed within <see cref="NearMargin"/> of
    /// where it was asked for, its parts reach no farther, its mask is the same and the static triggers did not
    /// change. Whatever the angle, the collider then lies inside the box that was asked, so its world points need
    /// not be known.
    /// </summary>
    private static bool NearTriggersHold(NativeCollider collider, int version)
    {
        var moved = collider.Body.Position - collider.NearOrigin;
        return collider.NearVersion == version && collider.NearMask == collider.Mask && collider.Reach <= collider.NearReach
            && Math.Abs(moved.X) < NearMargin && Math.Abs(moved.Y) < NearMargin;
    }

    /// <summary>Asks the index for the static triggers near a moving collider: those whose boxes meet the circle it can reach, widened by <see cref="NearMargin"/>.</summary>
    private void Refresh(NativeCollider collider, int version)
    {
        var origin = collider.Body.Position;
        var reach = collider.Reach + NearMargin;
        collider.NearOrigin = origin;
        collider.NearReach = collider.Reach;
        collider.NearMin = origin - new PlaneVector(reach, reach);
        collider.NearMax = origin + new PlaneVector(reach, reach);
        collider.NearMask = collider.Mask;
        collider.NearVersion = version;
        collider.NearTriggerCount = 0;
        var candidates = space.FindCandidates(collider.NearMin, collider.NearMax, collider.Mask, PhysicsSpace.StaticSolidGroup);
        for (var k = 0; k < candidates.Length; k++)
        {
            var other = space.Collider(candidates[k]);
            if (!other.Sensor || other.Body.Kind != BodyKind.Static)
            {
                continue;
            }

            if (collider.NearTriggerCount == collider.NearTriggers.Length)
            {
                Array.Resize(ref collider.NearTriggers, Math.Max(4, collider.NearTriggerCount * 2));
            }

            collider.NearTriggers[collider.NearTriggerCount++] = other.Id;
        }
    }

    private void AddIfOverlapping(NativeCollider trigger, NativeCollider other)
    {
        if (!PhysicsSpace.TriggerPairQualifies(trigger, other))
        {
            return;
        }

        var swap = trigger.Order > other.Order;
        var lower = swap ? other : trigger;
        var higher = swap ? trigger : other;

        // The pass finds its pairs in the order the last one did while nothing changes: the pair at this place of the
        // last pass's list needs no search of its pairs.
        var inPlace = sameAsLast && found < lastFoundCount && lastFound[found].Lower == lower.Id && lastFound[found].Higher == higher.Id
            && lastFound[found].LowerOrder == lower.Order && lastFound[found].HigherOrder == higher.Order;

        // A pair that overlapped in the last pass with neither side changed since overlaps still; only others are tested.
        // Both sides are read, so that each notes this pass's version for the next.
        var lowerUnchanged = Unchanged(lower);
        var kept = Unchanged(higher) && lowerUnchanged && (inPlace || OverlappedLastPass(lower, higher));
        if (!kept && !Encloses(trigger, other) && !Encloses(other, trigger) && !PhysicsSpace.CollidersOverlap(trigger, other))
        {
            return;
        }

        if (found == next.Length)
        {
            Array.Resize(ref next, found * 2);
        }

        sameAsLast &= inPlace;
        next[found++] = new KnownPair
        {
            Lower = lower.Id,
            Higher = higher.Id,
            LowerOrder = lower.Order,
            HigherOrder = higher.Order,
            Record = -1,
        };
    }

    /// <summary>
    /// True if <paramref name="outer"/> is one axis-aligned box in the simulation whose bounds hold those of
    /// <paramref name="inner"/>, which has a part with area: the two then share interior area without a closer look.
    /// A body moving inside a large area is found so at every step.
    /// </summary>
    private static bool Encloses(NativeCollider outer, NativeCollider inner)
    {
        if (outer.PartCount != 1 || outer.Kinds[0] != PartKind.Polygon || outer.Count[0] != 4 || outer.Radius[0] != 0 || outer.Handles[0] == 0)
        {
            return false;
        }

        PlaneVector outerMin = outer.BoundsMin, outerMax = outer.BoundsMax, innerMin = inner.BoundsMin, innerMax = inner.BoundsMax;
        if (innerMin.X < outerMin.X || innerMin.Y < outerMin.Y || innerMax.X > outerMax.X || innerMax.Y > outerMax.Y)
        {
            return false;
        }

        var points = outer.World;
        var first = outer.First[0];
        for (var k = 0; k < 4; k++)
        {
            var a = points[first + k];
            var b = points[first + ((k + 1) & 3)];
            if (a.X != b.X && a.Y != b.Y)
            {
                return false;
            }
        }

        for (var i = 0; i < inner.PartCount; i++)
        {
            if (inner.Handles[i] != 0 && (inner.Kinds[i] == PartKind.Polygon || inner.Radius[i] > 0))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True if the collider's world points, parts and shapes are those the last pass saw.</summary>
    private bool Unchanged(NativeCollider collider)
    {
        // Reading the bounds brings the world points, and with them the version, up to date.
        _ = collider.BoundsMin;
        if (collider.SeenPass != run)
        {
            collider.SeenBeforeVersion = collider.SeenPass == run - 1 ? collider.SeenVersion : -1;
            collider.SeenVersion = collider.WorldVersion;
            collider.SeenPass = run;
        }

        return collider.SeenBeforeVersion == collider.WorldVersion;
    }

    /// <summary>Whether the last pass found the pair overlapping: a search of its pairs, which are sorted by order.</summary>
    private bool OverlappedLastPass(NativeCollider lower, NativeCollider higher)
    {
        int low = 0, high = pairCount - 1;
        while (low <= high)
        {
            var mid = (low + high) >> 1;
            ref readonly var p = ref pairs[mid];
            var c = p.LowerOrder != lower.Order ? p.LowerOrder.CompareTo(lower.Order) : p.HigherOrder.CompareTo(higher.Order);
            if (c == 0)
            {
                return p.Lower == lower.Id && p.Higher == higher.Id;
            }

            if (c < 0)
            {
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }

        return false;
    }
}
