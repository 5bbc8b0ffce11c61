/*
 * Runs one fixed physics step and carries its results back to the objects and their components.
 * Step syncs components into the native space, advances it, rebuilds bodies that diverged, writes
 * poses back, and then sends joint breaks, contacts, triggers and watches in that order, so hooks
 * run once the poses are written. Contacts and triggers each fill one shared report object and
 * send it at once, because the next fill overwrites it. Trigger dispatch also remembers which
 * sides it told, so that a repeated set of events can be replayed without asking every collider
 * again.
 */
using System;
using System.Numerics;

namespace Brassholm.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>One simulation step with its reports, inside a fixed step.</summary>
    internal void Step()
    {
        // Tests the space field and not the Space property, which would create a native space for
        // a world without physics. Joints alone do not start one. A retired space is never
        // stepped.
        if ((space is null && bodies.Live == 0 && colliders.Live == 0) || space is { Retired: true })
        {
            return;
        }

        Sync();
        var s = Space;
        s.Step(world.Clock.FixedStep);
        // Must come before WriteBack: CreateNative reads the pose from the object, which still
        // holds the one from before this step, and the diverged native pose never reaches the
        // object.
        RebuildDiverged(s);
        WriteBack();
        NoteStepPoses();
        DispatchJointBreaks(s);
        DispatchContacts(s);
        DispatchTriggers(s);
        DispatchWatches();
    }

    /// <summary>Builds bodies the step left diverged anew, at rest at their object's pose (the last sane one).</summary>
    private void RebuildDiverged(PhysicsSpace s)
    {
        if (s.DivergedBodies.Count == 0)
        {
            return;
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            // Emptied slots read as null, so this pattern skips them together with the healthy
            // bodies.
            if (bodies[i] is not { Native.Diverged: true } body)
            {
                continue;
            }

            if (!body.DivergenceReported)
            {
                body.DivergenceReported = true;
                world.Log.Warning("Physics body: the simulation diverged (forces, masses or joints out of range); it was stopped at its last pose", body.Entity);
            }

            // DestroyNative clears the native side of the joints on this body and parks the old
            // body for CreateNative to take over. The joints are made again, and the queued
            // colliders attached to the new body, at the next Sync.
            DestroyNative(body);
            CreateNative(body);
            BodiesChangedUnder(body.Entity);
        }
    }

    private void WriteBack()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            // Static bodies never move, and a kinematic one is written back only when a move
            // velocity was set; otherwise its object leads and Sync teleports the body after it.
            if (bodies[i] is not { } body || body.Native is not { InSpace: true } native || native.Kind == BodyKind.Static
                || (native.Kind == BodyKind.Kinematic && !native.MoveVelocitySet))
            {
                continue;
            }

            var entity = body.Entity;
            // The turn since the last sync or write-back, in radians. With 0.50 synced and 0.75
            // now it is 0.25, passed on as about 14.3 degrees.
            var turn = native.Angle - body.SyncedAngle;

            // A body that did not move, on an object nothing else moved, leaves its object's transform untouched.
            if (turn == 0 && native.Position == body.WrittenPosition && body.SyncedPose == entity.PoseVersion)
            {
                continue;
            }

            body.WrittenPosition = native.Position;
            entity.MoveInPlane((float)native.Position.X, (float)native.Position.Y, turn != 0, (float)(turn * (180 / Math.PI)));

            body.SyncedAngle = native.Angle;
            // Read after the move, which may have raised the version. With the older value the
            // next Sync would take this write for an outside move and teleport the body.
            body.SyncedPose = entity.PoseVersion;
            foreach (var part in native.Colliders)
            {
                if (part.Owner is Collider collider)
                {
                    // Marks the shapes as built for the new pose, so that SyncCollider does not
                    // see the body's own motion as a reason to look at the geometry again.
                    collider.BuiltPose = collider.Entity.PoseVersion;
                }
            }
        }
    }

    private void DispatchJointBreaks(PhysicsSpace s)
    {
        foreach (var native in s.BrokenJoints)
        {
            if (native.Owner is not Joint joint || !joint.IsAlive)
            {
                continue;
            }

            // Set before the report, so a listener already sees the joint as broken; the joint is
            // destroyed only after it was told.
            joint.Broken = true;
            // Reports the force if it passed its limit, otherwise the torque. With a break force
            // of 100, a last force of 120 gives 120, while a force of 80 and a torque of 30 give
            // 30.
            world.Delivery.JointBreak(joint.Entity, (float)(native.LastForce > native.BreakForce ? native.LastForce : native.LastTorque));
            joint.DestroyImmediate();
        }
    }

    private void DispatchContacts(PhysicsSpace s)
    {
        foreach (var e in s.ContactEvents)
        {
            if (e.LowerOwner is not Collider lower || e.HigherOwner is not Collider higher)
            {
                continue;
            }

            // Each side is told only if something on it listens; a listener added by the first side's report still hears the second.
            if (e.Record >= 0)
            {
                // A record index of zero or more points at contact data; a negative one has none,
                // and the report goes out with its numbers cleared.
                ref readonly var r = ref s.Record(e.Record);
                if (HearsContacts(lower))
                {
                    FillContact(higher, lower, r, flip: true);
                    SendContact(lower, e.Kind);
                }

                if (HearsContacts(higher))
                {
                    FillContact(lower, higher, r, flip: false);
                    SendContact(higher, e.Kind);
                }
            }
            else
            {
                if (HearsContacts(lower))
                {
                    FillContactEnd(higher, lower);
                    SendContact(lower, e.Kind);
                }

                if (HearsContacts(higher))
                {
                    FillContactEnd(lower, higher);
                    SendContact(higher, e.Kind);
                }
            }
        }
    }

    /// <summary>
    /// A collider hears through its own object or through its body's object higher up. BuiltBody is
    /// the body found by the last sync.
    /// </summary>
    private static bool HearsContacts(Collider receiver) =>
        receiver.Entity.ContactListeners > 0
        || (receiver.BuiltBody is { } body && body.Entity != receiver.Entity && body.Entity.ContactListeners > 0);

    private void FillContact(Collider other, Collider receiver, in ContactRecord r, bool flip)
    {
        var report = contactReport;
        report.Other = other;
        report.OtherEntity = other.Entity;
        report.OtherBody = other.BuiltBody;
        report.OtherBodyEntity = other.BuiltBody?.Entity;
        report.Receiver = receiver;
        // The recorded normal goes unchanged to the higher side and negated to the lower; the
        // relative velocity does the reverse. A normal of (0, 1) reaches the lower side as (0,
        // -1).
        var sign = flip ? -1f : 1f;
        report.PointCount = r.Count;
        report.Point0 = new Vector2((float)r.Point0.X, (float)r.Point0.Y);
        // With one point the second is cleared, since the shared report may still hold that of an
        // earlier contact.
        report.Point1 = r.Count > 1 ? new Vector2((float)r.Point1.X, (float)r.Point1.Y) : default;
        report.Separation0 = (float)r.Separation0;
        report.Separation1 = r.Count > 1 ? (float)r.Separation1 : 0;
        report.Normal = new Vector2((float)r.Normal.X, (float)r.Normal.Y) * sign;
        report.RelativeVelocity = new Vector2((float)r.RelativeVelocity.X, (float)r.RelativeVelocity.Y) * -sign;
    }

    private void FillContactEnd(Collider other, Collider receiver)
    {
        var report = contactReport;
        report.Other = other;
        report.OtherEntity = other.Entity;
        report.OtherBody = other.BuiltBody;
        report.OtherBodyEntity = other.BuiltBody?.Entity;
        report.Receiver = receiver;
        report.PointCount = 0;
        report.Point0 = report.Point1 = report.Normal = report.RelativeVelocity = default;
        report.Separation0 = report.Separation1 = 0;
    }

    private void SendContact(Collider receiver, PairEventKind kind)
    {
        // The collider's object hears it, and the body's object when the body sits higher up.
        var hook = HookDelivery.ContactHook(kind);
        world.Delivery.ToObject(receiver.Entity, hook, contactReport);
        if (receiver.BuiltBody is { } body && body.Entity != receiver.Entity)
        {
            world.Delivery.ToObject(body.Entity, hook, contactReport);
        }
    }

    private void DispatchTriggers(PhysicsSpace s)
    {
        var events = s.TriggerEvents;
        // Both counters are read before any hook runs, so a listener or collider that comes or
        // goes during dispatch shows up as a difference.
        var version = triggerListenerVersion;
        var registrations = colliderRegistrations;
        var from = 0;
        if (s.TriggerEventsRepeated && heardTriggersKnown && heardTriggersVersion == version && heardTriggersRegistrations == registrations)
        {
            // The last step's events again, with no listener and no collider come or gone since: the sides told then
            // are the ones told now. Once a report changes that, the walk takes over after the side it was sent to.
            var told = 0;
            while (told < heardTriggerCount)
            {
                // Side 7, for example, is event 3 (7 >> 1) and, being odd, its higher collider.
                var side = heardTriggerSides[told++];
                ref readonly var e = ref events[side >> 1];
                var lower = (Collider)e.LowerOwner!;
                var higher = (Collider)e.HigherOwner!;
                if ((side & 1) == 0)
                {
                    FillTrigger(higher, lower);
                    SendTrigger(lower, e.Kind);
                }
                else
                {
                    FillTrigger(lower, higher);
                    SendTrigger(higher, e.Kind);
                }

                if (triggerListenerVersion != version || colliderRegistrations != registrations)
                {
                    // At least 1, so a from of 0 below means the replay ran through unbroken and
                    // the remembered sides stay valid for the next step.
                    from = side + 1;
                    break;
                }
            }

            if (from == 0)
            {
                return;
            }

            heardTriggerCount = told;
        }
        else
        {
            heardTriggerCount = 0;
        }

        // Each side of each event in turn, at 2 × event (lower side) and 2 × event + 1 (higher side).
        for (var at = from; at < 2 * events.Length; at++)
        {
            ref readonly var e = ref events[at >> 1];
            if (e.LowerOwner is not Collider lower || e.HigherOwner is not Collider higher)
            {
                // Skips both sides of the event: an even 6 becomes 7, and the loop goes on at 8.
                at |= 1;
                continue;
            }

            // Stays come every step of every overlap: only a side with a stay hook is told of them.
            var stay = e.Kind == PairEventKind.Stay;
            var (receiver, other) = (at & 1) == 0 ? (lower, higher) : (higher, lower);
            if (Hears(receiver, stay))
            {
                NoteHeardTrigger(at);
                FillTrigger(other, receiver);
                SendTrigger(receiver, e.Kind);
            }
        }

        // If a hook changed either counter on the way, the list mixes answers from before and
        // after, so the next step walks all events again.
        heardTriggersKnown = triggerListenerVersion == version && colliderRegistrations == registrations;
        heardTriggersVersion = version;
        heardTriggersRegistrations = registrations;
    }

    private void NoteHeardTrigger(int side)
    {
        if (heardTriggerCount == heardTriggerSides.Length)
        {
            Array.Resize(ref heardTriggerSides, heardTriggerCount * 2);
        }

        heardTriggerSides[heardTriggerCount++] = side;
    }

    // Whether the collider's side is told of a report, as its object and body's object say; kept on the collider
    // until a trigger listener comes or goes anywhere or the collider changes body, so that a step of stays reads
    // only the colliders.
    private bool Hears(Collider receiver, bool stay)
    {
        // A changed body counts as well as a changed version, because the body's object may be the
        // one that listens.
        if (receiver.HeardVersion != triggerListenerVersion || !ReferenceEquals(receiver.HeardBody, receiver.BuiltBody))
        {
            receiver.HeardVersion = triggerListenerVersion;
            receiver.HeardBody = receiver.BuiltBody;
            receiver.HearsTriggerReports = HearsTriggers(receiver);
            receiver.HearsTriggerStays = HearsTriggerStays(receiver);
        }

        return stay ? receiver.HearsTriggerStays : receiver.HearsTriggerReports;
    }

    private static bool HearsTriggers(Collider receiver) =>
        receiver.Entity.TriggerListeners > 0
        || (receiver.BuiltBody is { } body && body.Entity != receiver.Entity && body.Entity.TriggerListeners > 0);

    private static bool HearsTriggerStays(Collider receiver) =>
        receiver.Entity.TriggerStayListeners > 0
        || (receiver.BuiltBody is { } body && body.Entity != receiver.Entity && body.Entity.TriggerStayListeners > 0);

    private void FillTrigger(Collider other, Collider receiver)
    {
        var report = triggerReport;
        report.Other = other;
        report.OtherEntity = other.Entity;
        report.OtherBody = other.BuiltBody;
        report.OtherBodyEntity = other.BuiltBody?.Entity;
        report.Receiver = receiver;
    }

    private void SendTrigger(Collider receiver, PairEventKind kind)
    {
        var hook = HookDelivery.TriggerHook(kind);
        world.Delivery.ToObject(receiver.Entity, hook, triggerReport);
        // When the body sits on the collider's own object, that object has been told already and
        // must not hear the report twice.
        if (receiver.BuiltBody is { } body && body.Entity != receiver.Entity)
        {
            world.Delivery.ToObject(body.Entity, hook, triggerReport);
        }
    }
}
