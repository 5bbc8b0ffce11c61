using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

internal sealed unsafe partial class PhysicsSpace
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static byte OnBegin(nint arbiter, nint nativeSpace, nint data)
    {
        var self = FromHandler(data);
        if (self is null)
        {
            return 0;
        }

        try
        {
            nint a, b;
            Chipmunk.cpArbiterGetShapes(arbiter, &a, &b);
            var ca = self.colliders[(int)Chipmunk.cpShapeGetUserData(a)]!;
            var cb = self.colliders[(int)Chipmunk.cpShapeGetUserData(b)]!;

            // Triggers are the engine's own pass, and only pairs with a dynamic body respond or report.
            return ca.Sensor || cb.Sensor || (ca.Body.Kind != BodyKind.Dynamic && cb.Body.Kind != BodyKind.Dynamic)
                ? (byte)0
                : (byte)1;
        }
        catch (Exception e)
        {
            self.callbackFailure ??= e;
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static byte OnPreSolve(nint arbiter, nint nativeSpace, nint data)
    {
        var self = FromHandler(data);
        if (self is null)
        {
            return 1;
        }

        try
        {
            // Beyond the limit a pair is left out of this step only (ignoring it would last until it parts, and a
            // body would sink through the floor it met in a crowded step); its colliders are noted to be piled.
            if (self.touchingCount >= self.MaxTouchingPairs)
            {
                nint a, b;
                Chipmunk.cpArbiterGetShapes(arbiter, &a, &b);
                self.refusedPairs++;
                self.QueuePile(self.colliders[(int)Chipmunk.cpShapeGetUserData(a)]!);
                self.QueuePile(self.colliders[(int)Chipmunk.cpShapeGetUserData(b)]!);
                return 0;
            }

            if (self.touchingCount == self.touching.Length)
            {
                Array.Resize(ref self.touching, self.touchingCount * 2);
            }

            self.touching[self.touchingCount++] = arbiter;
        }
        catch (Exception e)
        {
            self.callbackFailure ??= e;
        }

        return 1;
    }

    /// <summary>The most pairs of colliders that touch, and are solved and reported, in one step.</summary>
    internal int MaxTouchingPairs { get; set; } = 16_384;

    /// <summary>The touching pairs whose contacts the last step read.</summary>
    internal int ReportedPairs => recordCount;

    /// <summary>The pairs the last step solved.</summary>
    internal int SolvedPairs => touchingCount;

    private long refusedPairs;
    private int[] pileQueue = new int[16];
    private int pileQueueCount;
    private bool manyPairsWarned;

    /// <summary>Gets the counts and the pile queue ready for a step; the callbacks must not grow anything.</summary>
    private void PrepareTouchingLimit()
    {
        refusedPairs = 0;
        pileQueueCount = 0;
        if (pileQueue.Length < colliderHigh)
        {
            Array.Resize(ref pileQueue, colliders.Length);
        }
    }

    private void QueuePile(NativeCollider collider)
    {
        // Static colliders keep their groups; a piled body still rests on the level.
        if (collider.Body.Kind != BodyKind.Static && !collider.Piled && !collider.PileQueued)
        {
            collider.PileQueued = true;
            pileQueue[pileQueueCount++] = collider.Id;
        }
    }

    // Bodies piled in one place make a pair of every two of them. Pairs left out are not solved, but the library
    // still works out their contacts every step while they overlap; piled colliders share a shape group, whose pairs
    // it drops before that. What is left is its own pairing of overlapping bounds, which no callback can reach.
    private void PileUp()
    {
        if (refusedPairs == 0)
        {
            return;
        }

        for (var i = 0; i < pileQueueCount; i++)
        {
            var collider = colliders[pileQueue[i]]!;
            collider.PileQueued = false;
            collider.Piled = true;
            for (var k = 0; k < collider.PartCount; k++)
            {
                if (collider.Handles[k] != 0)
                {
                    Chipmunk.cpShapeSetFilter(collider.Handles[k], Filter(collider));
                }
            }
        }

        if (!manyPairsWarned)
        {
            manyPairsWarned = true;
            log.Warning(System.FormattableString.Invariant(
                $"Physics: {touchingCount + refusedPairs} pairs of colliders touch in one step, more than the {MaxTouchingPairs} a step solves; the pairs beyond them pass through each other, and the {pileQueueCount} colliders in those pairs no longer meet each other (bodies piled in one place?)"));
        }
    }

    // The callback only notes each touching pair's arbiter; its details are read here, right after the step, when
    // nothing has changed since the library called back: contact points and bodies' poses are as they were then
    // (the step moves bodies before it finds contacts), and relative velocities come from the velocities the step
    // began with, which the library had not changed yet either.
    private void ReadContacts()
    {
        recordCount = 0;

        if (colliderFacts.Length < colliderHigh)
        {
            Array.Resize(ref colliderFacts, colliders.Length);
        }

        if (++stepStamp == int.MaxValue)
        {
            stepStamp = 1;
            for (var i = 0; i < bodyMotion.Length; i++)
            {
                bodyMotion[i].CentreStamp = 0;
            }
        }

        for (var i = 0; i < touchingCount; i++)
        {
            Identify(touching[i]);
        }

        SortRecordKeys();

        // The details are read in pair order, so that the events built from the keys, and their delivery, walk the
        // records in order; each arbiter takes its place in that order as its hint for the next step.
        if (nextKnownArbiters.Length < recordCount)
        {
            Array.Resize(ref nextKnownArbiters, recordKeys.Length);
        }

        for (var i = 0; i < recordCount; i++)
        {
            ref readonly var key = ref recordKeys[i];
            ref readonly var source = ref recordSources[key.Sequence];
            Chipmunk.cpArbiterSetUserData(source.Arbiter, i + 1);
            nextKnownArbiters[i] = new KnownArbiter(source.Arbiter, key.Lower, key.Higher);
            ReadDetails(ref records[i], source, key);
        }

        (knownArbiters, nextKnownArbiters) = (nextKnownArbiters, knownArbiters);
        lastSortedCount = recordCount;
    }

    // Sorting thousands of contacts from scratch every step would cost more than reading them. Arbiters outlive
    // steps, so each carries its place in the last step's sorted keys: laid out in that order, only the contacts
    // that are new or moved are out of place. Those are sorted apart and merged in. The hints only save time: the
    // sort is complete either way.
    private void SortRecordKeys()
    {
        if (hintSlots.Length < lastSortedCount)
        {
            Array.Resize(ref hintSlots, Math.Max(lastSortedCount, hintSlots.Length * 2));
        }

        if (laidOutKeys.Length < recordCount)
        {
            Array.Resize(ref laidOutKeys, recordKeys.Length);
        }

        var slots = hintSlots.AsSpan(0, lastSortedCount);
        slots.Fill(-1);
        for (var i = 0; i < recordCount; i++)
        {
            var hint = recordHints[i] - 1;
            if ((uint)hint < (uint)slots.Length && slots[hint] < 0)
            {
                slots[hint] = i;
            }
            else
            {
                recordHints[i] = 0;
            }
        }

        var kept = 0;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] >= 0)
            {
                laidOutKeys[kept++] = recordKeys[slots[i]];
            }
        }

        var added = kept;
        for (var i = 0; i < recordCount; i++)
        {
            if (recordHints[i] == 0)
            {
                laidOutKeys[added++] = recordKeys[i];
            }
        }

        var old = laidOutKeys.AsSpan(0, kept);
        var fresh = laidOutKeys.AsSpan(kept, recordCount - kept);
        NearlySorted.Sort(old, default(RecordKeyOrder), RecordKeyOrder.Comparison);
        NearlySorted.Sort(fresh, default(RecordKeyOrder), RecordKeyOrder.Comparison);
        var order = default(RecordKeyOrder);
        int a = 0, b = 0, k = 0;
        while (a < old.Length || b < fresh.Length)
        {
            recordKeys[k++] = b == fresh.Length || (a < old.Length && order.Compare(old[a], fresh[b]) <= 0) ? old[a++] : fresh[b++];
        }
    }

    /// <summary>
    /// The colliders a touching arbiter of the last step joins, at its place in that step's sorted keys. The library
    /// clears an arbiter's user data when it takes it for another pair, so an arbiter whose data points to an entry
    /// naming it still joins the same two shapes, and so the same colliders (though maybe in the other order).
    /// </summary>
    private readonly record struct KnownArbiter(nint Arbiter, int Lower, int Higher);

    /// <summary>Notes which colliders a touching arbiter joins, in which order, and whether anything hears them.</summary>
    private void Identify(nint arbiter)
    {
        if (recordCount == recordKeys.Length)
        {
            Array.Resize(ref recordKeys, recordCount * 2);
            Array.Resize(ref recordSources, recordKeys.Length);
            Array.Resize(ref recordHints, recordKeys.Length);
            Array.Resize(ref records, recordKeys.Length);
        }

        // An arbiter that touched in the last step names its colliders through its hint, which spares reading its
        // shapes. The library may hand it the two in the other order from one step to the next; the bodies tell
        // (two colliders of one body never pair).
        var hint = (int)Chipmunk.cpArbiterGetUserData(arbiter);
        int lower, higher;
        bool swap;
        if ((uint)(hint - 1) < (uint)lastSortedCount && knownArbiters[hint - 1].Arbiter == arbiter
            && colliders[knownArbiters[hint - 1].Lower] is not null && colliders[knownArbiters[hint - 1].Higher] is not null)
        {
            ref readonly var known = ref knownArbiters[hint - 1];
            lower = known.Lower;
            higher = known.Higher;
            nint first, second;
            Chipmunk.cpArbiterGetBodies(arbiter, &first, &second);
            swap = first != bodyMotion[Facts(lower).Body].Handle;
        }
        else
        {
            nint a, b;
            Chipmunk.cpArbiterGetShapes(arbiter, &a, &b);
            var ia = (int)Chipmunk.cpShapeGetUserData(a);
            var ib = (int)Chipmunk.cpShapeGetUserData(b);
            swap = Facts(ia).Order > Facts(ib).Order;
            lower = swap ? ib : ia;
            higher = swap ? ia : ib;
        }

        ref readonly var lowerFacts = ref Facts(lower);
        ref readonly var higherFacts = ref Facts(higher);

        // A solid that became a trigger keeps its arbiter until the library drops it; triggers never touch.
        if (lowerFacts.Sensor || higherFacts.Sensor)
        {
            return;
        }

        recordKeys[recordCount] = new RecordKey(lowerFacts.Order, higherFacts.Order, recordCount, lower, higher);
        recordSources[recordCount] = new RecordSource(arbiter, swap, lowerFacts.Heard || higherFacts.Heard);
        recordHints[recordCount] = hint;
        recordCount++;
    }

    /// <summary>A touching arbiter, whether the library hands its colliders in the other order, and whether either side is heard.</summary>
    private readonly record struct RecordSource(nint Arbiter, bool Swapped, bool Heard);

    private void ReadDetails(ref ContactRecord r, in RecordSource source, in RecordKey key)
    {
        // Every touching pair is kept, so that begin, stay and end stay right; only a heard pair needs its details.
        if (!source.Heard)
        {
            r = default;
            return;
        }

        var set = Chipmunk.cpArbiterGetContactPointSet(source.Arbiter);
        r.Count = set.Count;
        r.Normal = source.Swapped ? -Plane(set.Normal) : Plane(set.Normal);
        r.Point0 = (Plane(set.Point0.PointA) + Plane(set.Point0.PointB)) * 0.5;
        r.Point1 = (Plane(set.Point1.PointA) + Plane(set.Point1.PointB)) * 0.5;
        r.Separation0 = set.Point0.Distance;
        r.Separation1 = set.Point1.Distance;
        r.RelativeVelocity = VelocityBeforeStepAt(colliderFacts[key.Lower].Body, r.Point0) - VelocityBeforeStepAt(colliderFacts[key.Higher].Body, r.Point0);
    }

    /// <summary>
    /// What reading a contact needs of a collider, copied from it when first needed and kept until it changes.
    /// Thousands of arbiters each name two colliders and their bodies; these small entries, in one array by id,
    /// spare visiting the collider, body and object instances scattered over the heap for each, step after step.
    /// </summary>
    private struct ColliderFacts
    {
        public long Order;
        public int Body;
        public object? Owner;

        /// <summary>Valid while equal to the space's <see cref="factsVersion"/>.</summary>
        public int Version;
        public bool Sensor;

        /// <summary>True if a component on the collider's object, or on its body's object, has a contact hook.</summary>
        public bool Heard;
    }

    /// <summary>A body's velocities as the step began (which relative velocities are taken from), by body id.</summary>
    private struct BodyMotion
    {
        public nint Handle;
        public PlaneVector Velocity;
        public double AngularVelocity;

        /// <summary>The centre of gravity in world space after the step's move, valid while <see cref="CentreStamp"/> is the step's.</summary>
        public PlaneVector Centre;
        public int CentreStamp;
    }

    /// <summary>Anything heard of a collider may have changed: an object gained or lost a component with a contact hook.</summary>
    public void ContactListenersChanged()
    {
        if (++factsVersion == int.MaxValue)
        {
            Array.Clear(colliderFacts);
            factsVersion = 1;
        }
    }

    /// <summary>The collider changed its order, body or trigger flag, or left (its owner is dropped, so a gone object stays unheld).</summary>
    private void ForgetFacts(int id)
    {
        if ((uint)id < (uint)colliderFacts.Length)
        {
            colliderFacts[id] = default;
        }
    }

    private ref ColliderFacts Facts(int id)
    {
        ref var facts = ref colliderFacts[id];
        if (facts.Version != factsVersion)
        {
            var collider = colliders[id]!;
            facts.Version = factsVersion;
            facts.Order = collider.Order;
            facts.Owner = collider.Owner;
            facts.Body = collider.Body.Id;
            facts.Sensor = collider.Sensor;
            facts.Heard = collider.Context is not { } entity || entity.ContactListeners > 0
                || (collider.Body.Context is { } bodyEntity && bodyEntity != entity && bodyEntity.ContactListeners > 0);
        }

        return ref facts;
    }

    /// <summary>
    /// The body's velocity at a world point as the step began, worked out as the library does it
    /// (v + perp(p − centre)·ω), so that it is the same double the library would have given in the callback.
    /// </summary>
    private PlaneVector VelocityBeforeStepAt(int body, PlaneVector point)
    {
        ref var motion = ref bodyMotion[body];
        if (motion.CentreStamp != stepStamp)
        {
            motion.CentreStamp = stepStamp;
            motion.Centre = Plane(Chipmunk.cpBodyLocalToWorld(motion.Handle, Chipmunk.cpBodyGetCenterOfGravity(motion.Handle)));
        }

        var arm = new PlaneVector(point.X - motion.Centre.X, point.Y - motion.Centre.Y);
        var v = motion.Velocity;
        var w = motion.AngularVelocity;
        return new PlaneVector(v.X + (-arm.Y * w), v.Y + (arm.X * w));
    }

    internal static int ComparePairs(long lowerA, long higherA, long lowerB, long higherB)
    {
        var c = lowerA.CompareTo(lowerB);
        return c != 0 ? c : higherA.CompareTo(higherB);
    }

    private void BuildContactEvents()
    {
        contactPairCount = forgottenContacts.Sweep(contactPairs, contactPairCount);

        // The keys run by pair, then by recording order, so a pair's first record wins; the records lie in the keys' order.
        var keys = recordKeys.AsSpan(0, recordCount);
        if (nextContactPairs.Length < recordCount)
        {
            Array.Resize(ref nextContactPairs, Math.Max(recordCount, nextContactPairs.Length * 2));
        }

        var next = 0;
        for (var i = 0; i < keys.Length; i++)
        {
            ref readonly var key = ref keys[i];
            if (next > 0 && nextContactPairs[next - 1].LowerOrder == key.LowerOrder && nextContactPairs[next - 1].HigherOrder == key.HigherOrder)
            {
                continue;
            }

            nextContactPairs[next++] = new KnownPair
            {
                Lower = key.Lower,
                Higher = key.Higher,
                LowerOrder = key.LowerOrder,
                HigherOrder = key.HigherOrder,
                Record = i,
            };
        }

        ContactEventCount = Merge(contactPairs, contactPairCount, nextContactPairs, next, ref contactEvents, ContactEventCount, contacts: true);
        (contactPairs, nextContactPairs) = (nextContactPairs, contactPairs);
        contactPairCount = next;
    }

    /// <summary>A contact's place in the pair order (by pair, then by recording order), with the pair's colliders.</summary>
    private readonly record struct RecordKey(long LowerOrder, long HigherOrder, int Sequence, int Lower, int Higher);

    private readonly struct RecordKeyOrder : IComparer<RecordKey>
    {
        public static readonly Comparison<RecordKey> Comparison = static (x, y) => default(RecordKeyOrder).Compare(x, y);

        public int Compare(RecordKey x, RecordKey y)
        {
            var c = ComparePairs(x.LowerOrder, x.HigherOrder, y.LowerOrder, y.HigherOrder);
            return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
        }
    }

    /// <summary>Walks the old and new sorted pair sets: new pairs begin and stay, kept ones stay, lost ones end if still valid.</summary>
    internal int Merge(KnownPair[] old, int oldCount, KnownPair[] current, int currentCount, ref PairEvent[] events, int previousEvents, bool contacts)
    {
        var count = 0;
        int i = 0, k = 0;
        while (i < oldCount || k < currentCount)
        {
            var c = i == oldCount ? 1
                : k == currentCount ? -1
                : ComparePairs(old[i].LowerOrder, old[i].HigherOrder, current[k].LowerOrder, current[k].HigherOrder);
            if (count + 2 > events.Length)
            {
                Array.Resize(ref events, events.Length * 2);
            }

            if (c > 0)
            {
                ref readonly var p = ref current[k++];
                events[count++] = Event(PairEventKind.Begin, p);
                events[count++] = Event(PairEventKind.Stay, p);
            }
            else if (c == 0)
            {
                ref readonly var p = ref current[k++];
                i++;
                events[count++] = Event(PairEventKind.Stay, p);
            }
            else
            {
                ref readonly var p = ref old[i++];
                var a = colliders[p.Lower];
                var b = colliders[p.Higher];
                var valid = a is not null && b is not null && a.Order == p.LowerOrder && b.Order == p.HigherOrder
                    && (contacts ? a.Present && b.Present && !a.Sensor && !b.Sensor : TriggerPairQualifies(a, b));
                if (valid)
                {
                    events[count++] = Event(PairEventKind.End, p) with { Record = -1 };
                }
            }
        }

        // Events of the last step beyond this one's would keep their owners, and so gone objects, reachable.
        if (previousEvents > count)
        {
            events.AsSpan(count, previousEvents - count).Clear();
        }

        return count;
    }

    private PairEvent Event(PairEventKind kind, in KnownPair p) => new()
    {
        Kind = kind,
        Lower = p.Lower,
        Higher = p.Higher,
        Record = p.Record,
        LowerOwner = OwnerOf(p.Lower),
        HigherOwner = OwnerOf(p.Higher),
    };

    /// <summary>The owner of a live collider, from its facts while they hold (as they do for every touching one).</summary>
    private object? OwnerOf(int id) =>
        (uint)id < (uint)colliderFacts.Length && colliderFacts[id].Version == factsVersion ? colliderFacts[id].Owner : colliders[id]!.Owner;
}
