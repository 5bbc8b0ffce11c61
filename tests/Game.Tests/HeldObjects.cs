/*
 * Finds out by reflection what a world still holds on to. PathsToDestroyed walks the object graph
 * breadth first from the world and the static fields, keeping for each node the index of the node
 * it was reached from. When it meets a destroyed entity or component it turns those links into a
 * readable path and counts it. Slots is a separate, simpler look at the non-null entries of the
 * world's state array.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Brassholm.Engine;

namespace Brassholm.Game.Tests;

/// <summary>
/// What a world keeps reachable: its state slots, and the paths by which destroyed objects are still held, walked
/// by reflection from the world and the static fields of the game's and engine's assemblies.
/// </summary>
internal static class HeldObjects
{
    /// <summary>The world's state slots made so far.</summary>
    public static IEnumerable<object> Slots(World world)
    {
        var state = typeof(World).GetProperty("State", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.GetValue(world)!;
        var slots = (object?[])typeof(WorldState).GetField("slots", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(state)!;
        return slots.Where(s => s is not null)!;
    }

    /// <summary>
    /// The most common field paths from the world or a static field to a destroyed entity or component, each with the
    /// number of destroyed objects it reaches first.
    /// </summary>
    public static List<string> PathsToDestroyed(World world, int most)
    {
        // The list only grows, so an index into it stays valid as a parent link and as a queue
        // entry; a parent of -1 marks a root.
        var nodes = new List<(object Value, int Parent, string Name)>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<int>();
        void Visit(object? value, int parent, string name)
        {
            // Skips values that lead to no game object, and reflection objects that would drag in
            // the runtime's own data. Marking a value as seen on its first visit ends cycles and
            // leaves each object with one path, a shortest one since the walk is breadth first.
            // Structs are boxed anew at each read, so the reference-based set does not merge them.
            if (value is null or string or Type or MemberInfo or Assembly or Pointer or System.Threading.Thread || value.GetType().IsPrimitive || !seen.Add(value))
            {
                return;
            }

            nodes.Add((value, parent, name));
            queue.Enqueue(nodes.Count - 1);
        }

        Visit(world, -1, "world");
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies().Where(a => a.GetName().Name is "Brassholm.Engine" or "Brassholm.Game"))
        {
            // A static field of an open generic type has no single value to read, so such types
            // are left out.
            foreach (var type in assembly.GetTypes().Where(t => !t.ContainsGenericParameters))
            {
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Constants hold no object to follow, and pointers and ref structs cannot be
                    // walked as ordinary boxed values.
                    if (!field.IsLiteral && !field.FieldType.IsPointer && !field.FieldType.IsByRefLike)
                    {
                        Visit(field.GetValue(null), -1, type.Name + "." + field.Name);
                    }
                }
            }
        }

        var fieldsByType = new Dictionary<Type, FieldInfo[]>();
        var found = new Dictionary<string, int>();
        while (queue.Count > 0)
        {
            var index = queue.Dequeue();
            var value = nodes[index].Value;
            // The walk stops at a destroyed object, so whatever is reachable only through it is
            // not counted; the path shows the holder, not the consequences.
            if (value is Entity { IsAlive: false } or Component { IsAlive: false })
            {
                var key = Path(nodes, index);
                found[key] = found.GetValueOrDefault(key) + 1;
                continue;
            }

            if (value is Array array)
            {
                if (!array.GetType().GetElementType()!.IsPrimitive)
                {
                    // Items share the name "[]" without an index, so ten destroyed entities of one
                    // type in the same array add up to one path counted 10.
                    foreach (var item in array)
                    {
                        Visit(item, index, "[]");
                    }
                }

                continue;
            }

            foreach (var field in FieldsOf(fieldsByType, value.GetType()))
            {
                Visit(field.GetValue(value), index, field.Name);
            }
        }

        return [.. found.OrderByDescending(p => p.Value).Take(most).Select(p => p.Value + " × " + p.Key)];
    }

    /// <summary>
    /// Follows parent links from the node up to its root, then reverses them: a field b of type B
    /// on the world reads "world:World &gt; b:B".
    /// </summary>
    private static string Path(List<(object Value, int Parent, string Name)> nodes, int index)
    {
        var parts = new List<string>();
        for (var at = index; at >= 0; at = nodes[at].Parent)
        {
            parts.Add(nodes[at].Name + ":" + nodes[at].Value.GetType().Name);
        }

        parts.Reverse();
        return string.Join(" > ", parts);
    }

    private static FieldInfo[] FieldsOf(Dictionary<Type, FieldInfo[]> fieldsByType, Type type)
    {
        if (!fieldsByType.TryGetValue(type, out var fields))
        {
            var list = new List<FieldInfo>();
            // Climbs the base types because a lookup on the derived type does not return private
            // fields declared in a base. Primitive, enum and string fields are dropped as they
            // lead nowhere, and the result is cached per type.
            for (var t = type; t is not null; t = t.BaseType)
            {
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.FieldType.IsPointer && !f.FieldType.IsByRefLike && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string)));
            }

            fields = [.. list];
            fieldsByType[type] = fields;
        }

        return fields;
    }
}
