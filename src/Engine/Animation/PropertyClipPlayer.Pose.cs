/*
 * Blends the curves of the playing clips into one value per animated property and writes the
 * results to entities and components. Both a frame's advance and an explicit sample end in
 * ApplyPose, which resolves a clip's bindings when its state has no slot map yet, sums weighted
 * curve values into shared slots, then writes the averages. Clips that drive the same property
 * meet in the same slot, which is what makes them blend. State maps hold indices into the slot
 * list, so slots may be appended but not removed or reordered while those maps are in use.
 */
using System;
using System.Collections.Generic;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Brassholm.Engine;

/// <summary>The pose half of the player: binding resolution and the weighted blend written to the targets.</summary>
public sealed partial class PropertyClipPlayer
{
    /// <summary>
    /// Indexed by the maps kept in the states' PropertySlots; a changed index would make a cached
    /// map drive the wrong property.
    /// </summary>
    private readonly List<PropertySlot> slots = [];
    private readonly List<TransformSlot> transforms = [];

    /// <summary>
    /// Runs in three passes: clear the sums, accumulate over the states, write. Slots that Resolve
    /// appends during the second pass start with zero sums, so they need no clearing.
    /// </summary>
    private void ApplyPose()
    {
        foreach (var slot in slots)
        {
            slot.WeightSum = 0;
            slot.ValueSum = 0;
        }

        foreach (var s in states)
        {
            // A clip that has just reached its end is already disabled, but Finish sets PoseDue so
            // that its end pose is still applied once.
            if (!s.Enabled && !s.PoseDue)
            {
                continue;
            }

            // Cleared before the weight test, so a finished clip of weight 0 does not keep its
            // request for a later pose.
            s.PoseDue = false;
            var weight = s.Weight;
            if (weight <= 0)
            {
                continue;
            }

            var map = s.PropertySlots ??= Resolve(s.Clip);
            var bindings = s.Clip.BindingArray;
            var time = s.PoseTime;
            for (var i = 0; i < bindings.Length; i++)
            {
                // An unresolved binding is left out on its own; the clip's other curves still
                // play.
                if (map[i] < 0)
                {
                    continue;
                }

                var slot = slots[map[i]];
                slot.WeightSum += weight;
                slot.ValueSum += weight * (double)bindings[i].Curve.Evaluate(time);
            }
        }

        foreach (var slot in slots)
        {
            // No contributing clip drives this property now, so it keeps its present value instead
            // of falling to 0.
            if (slot.WeightSum <= 0)
            {
                continue;
            }

            // Dividing by the weight sum makes this an average: value 2 at weight 1 and value 5 at
            // weight 0.5 give 4.5 / 1.5 = 3. A lone clip therefore shows its full value at any
            // positive weight.
            var value = (float)(slot.ValueSum / slot.WeightSum);
            if (slot.Transform is { } t)
            {
                // Only stores the axis; the entity is written in the last pass, once all its axes
                // are known.
                t.Set(slot.Axis, value);
            }
            else if (slot.Component is { IsAlive: true } c)
            {
                try
                {
                    slot.Setter!(c, value);
                }
                catch (Exception ex)
                {
                    // An exception from one member's setter is logged here, so the remaining slots
                    // and the transforms are still written.
                    World.Delivery.LogFailure(c, "animated field", ex);
                }
            }
        }

        foreach (var t in transforms)
        {
            t.Write();
        }
    }

    /// <summary>Maps each binding of a clip to a property slot, or -1 with one warning when it cannot be resolved.</summary>
    private int[] Resolve(PropertyClip clip)
    {
        var bindings = clip.BindingArray;
        var map = new int[bindings.Length];
        for (var i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            map[i] = -1;
            var target = b.Path.Length == 0 ? Entity : Entity.FindChild(b.Path);
            if (target is null)
            {
                Unresolved(clip, b, $"no child at {b.Path}");
                continue;
            }

            if (b.Target != PropertyTarget.Field)
            {
                // The cast relies on PropertyTarget listing the nine transform axes first, as 0 to
                // 8, in the order TransformSlot stores them.
                map[i] = SlotForAxis(target, (int)b.Target);
                continue;
            }

            Component? component = null;
            foreach (var c in target.Components)
            {
                var type = c.GetType();
                // Compares the component's exact runtime type, so naming a base class does not
                // match a derived component.
                if (type.Name == b.ComponentType || type.FullName == b.ComponentType)
                {
                    component = c;
                    break;
                }
            }

            if (component is null)
            {
                Unresolved(clip, b, $"{target.Name} has no {b.ComponentType}");
                continue;
            }

            map[i] = SlotForField(component, b.Field!, out var why);
            if (map[i] < 0)
            {
                Unresolved(clip, b, why!);
            }
        }

        return map;
    }

    /// <summary>
    /// The key combines entity, clip and binding, so different failures are reported separately.
    /// </summary>
    private void Unresolved(PropertyClip clip, PropertyBinding b, string why) =>
        World.Log.WarningOnce(
            $"anim-binding:{Entity.Id}:{clip.Name}:{b.Describe()}",
            $"Clip {clip.Name} on {Entity.Name}: binding {b.Describe()} is skipped ({why})",
            Entity);

    /// <summary>
    /// Reuses the slot for the same entity and axis, so that several clips add to one sum;
    /// otherwise appends one.
    /// </summary>
    private int SlotForAxis(Entity target, int axis)
    {
        TransformSlot? transform = null;
        foreach (var t in transforms)
        {
            if (t.Target == target)
            {
                transform = t;
                break;
            }
        }

        if (transform is null)
        {
            transform = new TransformSlot(target);
            transforms.Add(transform);
        }

        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].Transform == transform && slots[i].Axis == axis)
            {
                return i;
            }
        }

        slots.Add(new PropertySlot { Transform = transform, Axis = axis });
        return slots.Count - 1;
    }

    private int SlotForField(Component component, string field, out string? why)
    {
        why = null;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].Component == component && slots[i].Field == field)
            {
                return i;
            }
        }

        // Reached only for a new pair of component and field, so later bindings to that pair share
        // the compiled setter.
        var setter = BuildSetter(component.GetType(), field, out why);
        if (setter is null)
        {
            return -1;
        }

        slots.Add(new PropertySlot { Component = component, Field = field, Setter = setter });
        return slots.Count - 1;
    }

    /// <summary>Compiles a writer of a float, double, int (rounded) or bool (above 0.5) member, once per binding.</summary>
    private static Action<Component, float>? BuildSetter(Type type, string name, out string? why)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MemberInfo? member = null;
        Type? memberType = null;
        // Walks from the runtime type up through its bases with DeclaredOnly, because reflection
        // on a derived type does not return private members of its base types. The most derived
        // writable match wins; read-only fields, properties without a setter and indexers are
        // passed over.
        for (var t = type; t is not null && member is null; t = t.BaseType)
        {
            if (t.GetField(name, Flags | BindingFlags.DeclaredOnly) is { IsInitOnly: false } f)
            {
                member = f;
                memberType = f.FieldType;
            }
            else if (t.GetProperty(name, Flags | BindingFlags.DeclaredOnly) is { CanWrite: true } p && p.GetIndexParameters().Length == 0)
            {
                member = p;
                memberType = p.PropertyType;
            }
        }

        if (member is null)
        {
            why = $"{type.Name} has no writable field or property {name}";
            return null;
        }

        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(float), "v");
        Expression? value = memberType switch
        {
            var m when m == typeof(float) => v,
            var m when m == typeof(double) => Expression.Convert(v, typeof(double)),
            var m when m == typeof(int) => Expression.Call(typeof(PropertyClipPlayer).GetMethod(nameof(RoundToInt), BindingFlags.Static | BindingFlags.NonPublic)!, v),
            var m when m == typeof(bool) => Expression.GreaterThan(v, Expression.Constant(0.5f)),
            _ => null,
        };
        if (value is null)
        {
            why = $"{type.Name}.{name} is a {memberType!.Name}, not a float, int or bool";
            return null;
        }

        why = null;
        // The cast holds because each setter is stored beside the component whose type it was
        // built from.
        var typed = Expression.Convert(c, type);
        var target = member is FieldInfo field ? Expression.Field(typed, field) : Expression.Property(typed, (PropertyInfo)member);
        return Expression.Lambda<Action<Component, float>>(Expression.Assign(target, value), c, v).Compile();
    }

    /// <summary>
    /// Halves round away from zero: 2.5 gives 3 and -2.5 gives -3. NaN and infinities give 0.
    /// </summary>
    private static int RoundToInt(float value) =>
        float.IsFinite(value) ? (int)Math.Clamp(MathF.Round(value, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue) : 0;

    /// <summary>
    /// Holds either Transform and Axis, or Component, Field and Setter. The two sums have meaning
    /// only within one ApplyPose.
    /// </summary>
    private sealed class PropertySlot
    {
        public TransformSlot? Transform;
        public int Axis;
        public Component? Component;
        public string? Field;
        public Action<Component, float>? Setter;
        public double WeightSum;
        public double ValueSum;
    }

    /// <summary>The animated axes of one entity, written back once per pose.</summary>
    private sealed class TransformSlot(Entity target)
    {
        /// <summary>
        /// Position is at 0 to 2, Euler angles at 3 to 5 and scale at 6 to 8; bit n of dirty marks
        /// entry n as set for this pose.
        /// </summary>
        private readonly float[] values = new float[9];
        private int dirty;
        private Quaternion lastRotation;
        private Vector3 lastEuler;
        private bool hasLast;

        public Entity Target { get; } = target;

        public void Set(int axis, float value)
        {
            values[axis] = value;
            dirty |= 1 << axis;
        }

        public void Write()
        {
            if (dirty == 0)
            {
                return;
            }

            var mask = dirty;
            // Cleared before the alive check, so values for a dead entity are dropped.
            dirty = 0;
            if (!Target.IsAlive)
            {
                return;
            }

            if ((mask & 0b111) != 0)
            {
                Target.LocalPosition = Merge(Target.LocalPosition, mask, 0);
            }

            if ((mask & 0b111_000) != 0)
            {
                // Euler angles read back from a rotation may differ in form; keep the last written ones while nothing else turned it.
                var current = Target.LocalRotation;
                // The choice matters for angles no curve set in this pose, since Merge takes those
                // from here.
                var euler = hasLast && current == lastRotation ? lastEuler : Target.LocalEulerAngles;
                euler = Merge(euler, mask, 3);
                Target.LocalEulerAngles = euler;
                // Read back after the assignment, so the next comparison uses the rotation as the
                // entity reports it, not one computed here.
                lastRotation = Target.LocalRotation;
                lastEuler = euler;
                hasLast = true;
            }

            if ((mask & 0b111_000_000) != 0)
            {
                Target.LocalScale = Merge(Target.LocalScale, mask, 6);
            }
        }

        /// <summary>
        /// Takes the marked axes from values and the others from v. With first 3, a mask of
        /// 0b010_000 replaces only Y, from values[4].
        /// </summary>
        private Vector3 Merge(Vector3 v, int mask, int first) => new(
            (mask & (1 << first)) != 0 ? values[first] : v.X,
            (mask & (1 << (first + 1))) != 0 ? values[first + 1] : v.Y,
            (mask & (1 << (first + 2))) != 0 ? values[first + 2] : v.Z);
    }
}
