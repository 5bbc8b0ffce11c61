using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>The pair forces: every physics step each attractor walks its register and pushes itself and its partners.</summary>
public partial class Attractor
{
    /// <summary>Scale from the limited field to the applied force.</summary>
    public const float ForceScale = 75f;

    /// <summary>
    /// A force in world units: for a body on a parent, applied at once as an impulse at this object's position; for a
    /// body of its own, summed and applied after the physics step; without a body, nothing.
    /// </summary>
    public void AddForce(Vector2 force)
    {
        if (!useLocalBody || localBody is not { IsAlive: true } body)
        {
            return;
        }

        var impulse = force * FixedStep;
        if (isCompound)
        {
            var p = Entity.Position;
            body.AddForceAtPoint(impulse, new Vector2(p.X, p.Y), ForceMode.Impulse);
        }
        else
        {
            centeredForcesSum += impulse;
        }
    }

    /// <summary>Applies force × step as an impulse at a world point of the body, at once; nothing without a body.</summary>
    public void AttractByProximity(Vector2 force, Vector2 point)
    {
        if (!useLocalBody || localBody is not { IsAlive: true } body)
        {
            return;
        }

        body.AddForceAtPoint(force * FixedStep, point, ForceMode.Impulse);
    }

    /// <summary>Adds to the magnetic buffer; nothing without one.</summary>
    public void GlowByProximity(float amount) => magneticBuffer?.AddDynamicStrength(amount);

    /// <summary>At once and after every physics step: applies the summed impulse and torque to the body, then zeroes them.</summary>
    public IEnumerator<Wait> ApplyCenteredForces()
    {
        while (true)
        {
            if (localBody is { IsAlive: true } body)
            {
                if (centeredForcesSum != Vector2.Zero)
                {
                    body.AddForce(centeredForcesSum, ForceMode.Impulse);
                }

                if (centeredTorquesSum.Z != 0f)
                {
                    body.AddTorque(centeredTorquesSum.Z, ForceMode.Force);
                }
            }

            centeredForcesSum = Vector2.Zero;
            centeredTorquesSum = Vector3.Zero;
            yield return Wait.EndOfPhysicsStep;
        }
    }

    private float FixedStep => World.Clock.FixedStepNanoseconds * 1e-9f;

    protected override void OnFixedStep()
    {
        if (LiveGlow is { } shown && magneticBuffer is not null)
        {
            shown.alpha = magneticBuffer.Strength;
        }

        if (neighbours is null)
        {
            return;
        }

        var index = 0;
        while (neighbours.TryNextLive(ref index, out var entry))
        {
            StepPair(entry);
        }
    }

    private void StepPair(AttractorNeighbour entry)
    {
        var other = entry.attractor;
        if (ReferenceEquals(other, this))
        {
            return;
        }

        var b = MathOfMagnets.ChargeFactor(charge, other.charge);
        if (b == 0f)
        {
            return;
        }

        var c = strength * other.strength;
        if (c == 0f || other.fieldShape != FieldShape.Circular)
        {
            return;
        }

        var cacheAfter = false;
        if (isKinematic && other.isKinematic)
        {
            if (entry.cached)
            {
                if (entry.glowing)
                {
                    // The cache holds the charge-free glow, so later charge changes still count.
                    var cachedRel = b * entry.cached_relative_strength;
                    GlowByProximity(-(other.visualAffectiveness * cachedRel));
                    other.GlowByProximity(-(visualAffectiveness * cachedRel));
                }

                return;
            }

            cacheAfter = true;
        }

        var p1 = Entity.Position;
        var p2 = other.Entity.Position;
        var s1 = size;
        var s2 = other.size;
        var towards = new Vector2(p2.X - p1.X, p2.Y - p1.Y);
        Vector2 raw;
        float limit;
        if (fieldShape == FieldShape.Circular)
        {
            if (towards == Vector2.Zero)
            {
                return;
            }

            raw = 0.5f * MathOfMagnets.AttractionOfPoint(new Vector2(p1.X, p1.Y), new Vector2(p2.X, p2.Y));
            limit = MathOfMagnets.StrongestAttractionStrengthNearPoint(MathF.Min(s1.X + s2.X, s1.Y + s2.Y) * 0.5f);
        }
        else
        {
            var rotation = Entity.Rotation;
            var inverse = Quaternion.Inverse(rotation);
            var q1 = Vector3.Transform(p1, inverse);
            var q2 = Vector3.Transform(p2, inverse);
            var rawLocal = MathOfMagnets.AttractionOfBody(new Vector2(q1.X, q1.Y), new Vector2(q2.X, q2.Y), s1);
            var rawWorld = Vector3.Transform(new Vector3(rawLocal, 0f), rotation);
            raw = new Vector2(rawWorld.X, rawWorld.Y);
            limit = CachedMaxStrength(entry, s1, s2);
        }

        if (!(limit > 0f) || !float.IsFinite(limit))
        {
            return;
        }

        // Nothing non-finite reaches the bodies: a field that overflowed counts as the limit towards the partner.
        float magnitude;
        Vector2 direction;
        var rawLength = raw.Length();
        if (float.IsFinite(rawLength))
        {
            magnitude = MathF.Min(rawLength, limit);
            direction = rawLength > 0f ? raw / rawLength : Vector2.Zero;
        }
        else
        {
            if (towards == Vector2.Zero)
            {
                return;
            }

            magnitude = limit;
            direction = Vector2.Normalize(towards);
        }

        var v = direction * (magnitude * b);
        var m = magnitude;
        v *= ForceScale;

        if (entry.attracted)
        {
            var force = v * c;
            if (!isKinematic && !localBody!.FreezeRotation)
            {
                var r = p2 - p1;
                var n = Vector3.Cross(Vector3.UnitZ, r);
                var nn = Vector3.Dot(n, n);
                if (nn > 0f)
                {
                    var f3 = new Vector3(force, 0f);
                    var t = n * (Vector3.Dot(f3, n) / nn);
                    centeredTorquesSum += Vector3.Cross(r, t);
                }
            }

            AddForce(force);
            other.AddForce(-force);
        }

        var rel = b * m / limit;
        if (entry.glowing)
        {
            GlowByProximity(other.visualAffectiveness * -rel);
            other.GlowByProximity(visualAffectiveness * -rel);
        }

        if (cacheAfter && !entry.cached)
        {
            entry.cached = true;
            entry.cached_relative_strength = m / limit;
        }
    }

    private float CachedMaxStrength(AttractorNeighbour entry, Vector2 selfSize, Vector2 otherSize)
    {
        // The entry remembers where the partner's limit sits, so that a cluster does not search its partners per pair.
        var other = entry.attractor;
        var index = entry.limitSlot;
        if (!ReferenceEquals(entry.limitOwner, this) || index >= cachedMaxStrengthObjects.Count || !ReferenceEquals(cachedMaxStrengthObjects[index], other))
        {
            index = cachedMaxStrengthObjects.IndexOf(other);
            entry.limitOwner = this;
            entry.limitSlot = index < 0 ? cachedMaxStrengthObjects.Count : index;
        }

        if (index < 0)
        {
            cachedMaxStrengthObjects.Add(other);
            var record = new MaxStrengthCache
            {
                strength = MathOfMagnets.StrongestAttractionStrengthNearBody(selfSize, otherSize),
                self_size = selfSize,
                other_size = otherSize,
            };
            cachedMaxStrengthValues.Add(record);
            return record.strength;
        }

        var cache = cachedMaxStrengthValues[index];
        if (cache.self_size != selfSize || cache.other_size != otherSize)
        {
            cache.self_size = selfSize;
            cache.other_size = otherSize;
            cache.strength = MathOfMagnets.StrongestAttractionStrengthNearBody(selfSize, otherSize);
        }

        return cache.strength;
    }
}
