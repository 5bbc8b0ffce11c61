/*
 * Copies an entity tree in two passes that share the maps of one copier, made afresh for each
 * copy. The first pass walks the source from the root down, creates the entities and components,
 * and records which copy stands for which source. The second fills in the serialised fields of
 * each recorded component pair, swapping references through those maps and copying nested objects
 * recursively. Failures on a single component or field are logged and the copy goes on without it.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Reflection;

namespace Brassholm.Engine;

/// <summary>
/// Copies an object tree: children, components, serialised fields and flags, from the source's current state.
/// References into the source tree point into the copy; other references and assets are shared.
/// </summary>
internal sealed class TreeCopier
{
    private readonly World world;
    private readonly Dictionary<Entity, Entity> entities = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, Component> components = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Nested arrays, lists, dictionaries and records already copied, by identity. It spans the
    /// whole tree, so a list held by two components of the source becomes one new list held by both
    /// twins.
    /// </summary>
    private readonly Dictionary<object, object> records = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component From, Component To)> pairs = [];

    private TreeCopier(World world) => this.world = world;

    /// <summary>Copies <paramref name="source"/> under <paramref name="parent"/> (or as a root of the active scene); nothing wakes yet.</summary>
    public static Entity Copy(World world, Entity source, Entity? parent, out Dictionary<Component, Component> componentMap)
    {
        var copier = new TreeCopier(world);
        var root = world.CreateDetached(source.Name, parent, parent is null ? world.Scenes.ActiveScene : null);
        copier.CopyShape(source, root);
        // Fields wait until the whole tree exists: a component on the root may refer to one on the
        // last child, whose twin is only in the map once the shape is complete.
        foreach (var (from, to) in copier.pairs)
        {
            copier.CopyFields(from, to);
        }

        // Maps each source component to its twin; components that were dead or could not be
        // created have no entry.
        componentMap = copier.components;
        return root;
    }

    private void CopyShape(Entity source, Entity copy)
    {
        entities[source] = copy;
        copy.SetActiveSilently(source.ActiveSelf);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.LocalPosition = source.LocalPosition;
        copy.LocalRotation = source.LocalRotation;
        copy.LocalScale = source.LocalScale;
        foreach (var component in source.Components)
        {
            // A dead component gets no twin, so a copied field that refers to it still holds the
            // source's component.
            if (!component.IsAlive)
            {
                continue;
            }

            Component twin;
            try
            {
                twin = (Component)Activator.CreateInstance(component.GetType())!;
            }
            catch (Exception ex)
            {
                // Reflection wraps an exception thrown by a constructor, so the inner one carries
                // the message worth logging.
                var inner = ex is TargetInvocationException { InnerException: { } e } ? e : ex;
                world.Log.Error($"Copying {source.Path}: making a {component.GetType().Name} failed: {inner.Message}; it is left out");
                continue;
            }

            copy.Attach(twin, runBatch: false);
            twin.SetEnabledFlagSilently(component.Enabled);
            components[component] = twin;
            pairs.Add((component, twin));
        }

        foreach (var child in source.Children)
        {
            if (child.IsAlive)
            {
                // The child's copy is created under this copy, so it needs no scene of its own;
                // recursion then maps it before its own children.
                CopyShape(child, world.CreateDetached(child.Name, copy, null));
            }
        }
    }

    /// <summary>
    /// Serves components and nested records alike. Each member has its own try, so one that fails
    /// leaves the others to be copied.
    /// </summary>
    private void CopyFields(object from, object to)
    {
        foreach (var member in SerializedShape.For(from.GetType()).Members)
        {
            try
            {
                var value = member.Get(from);
                // Asked before the value is looked at by type, so an asset is shared and not
                // duplicated as a nested record. The field is then recorded as an asset field of
                // the copy as well.
                if (world.Resources.IsAssetField(from, member.Name, value))
                {
                    member.Set(to, value);
                    world.Resources.RememberAssetField(to, member.Name, value!);
                    continue;
                }

                member.Set(to, CopyValue(value));
            }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } e } ? e : ex;
                world.Log.Error($"Copying {from.GetType().Name}.{member.Name} failed: {inner.Message}; the copy keeps its default");
            }
        }
    }

    /// <summary>
    /// Decides by type whether a value is remapped, shared or duplicated. Entities and components
    /// come first, so that they are looked up in the maps and never copied as records; one outside
    /// the source tree has no entry and is returned as it is.
    /// </summary>
    private object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case Entity e:
                return entities.TryGetValue(e, out var mappedEntity) ? mappedEntity : e;
            case Component c:
                return components.TryGetValue(c, out var mappedComponent) ? mappedComponent : c;
            case DataAsset or Delegate:
                return value;
            default:
                break;
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }

        if (records.TryGetValue(value, out var seen))
        {
            return seen;
        }

        if (value is Array array)
        {
            // A shallow clone is enough for plain elements. Arrays of more than one dimension are
            // also cloned whole, with their elements unchanged.
            if (array.Rank != 1 || IsPlain(type.GetElementType()!))
            {
                return array.Clone();
            }

            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Entered before the elements are copied, so that an element leading back to this
            // array finds the copy and does not recurse without end. Lists, dictionaries and
            // records below follow the same order.
            records[value] = copy;
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i)), i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            records[value] = list;
            foreach (var item in (IList)value)
            {
                list.Add(CopyValue(item));
            }

            return list;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dictionary = (IDictionary)Activator.CreateInstance(type)!;
            records[value] = dictionary;
            foreach (DictionaryEntry entry in (IDictionary)value)
            {
                // Only values are copied or remapped; keys are carried over as they are.
                dictionary[entry.Key] = CopyValue(entry.Value);
            }

            return dictionary;
        }

        // Other classes stay shared between source and copy, for example a HashSet, whose
        // namespace begins with System.
        if (!IsRecord(type))
        {
            return value;
        }

        // Accepts a non-public constructor, as the record test does. Whatever the constructor sets
        // outside the serialised members stays as it set it.
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        records[value] = record;
        CopyFields(value, record);
        return record;
    }

    /// <summary>A nested record is copied by value: a concrete class of the engine or game with a parameterless constructor.</summary>
    private bool IsRecord(Type type) =>
        !type.IsAbstract && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
        && !world.Resources.IsResourceType(type) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    /// <summary>
    /// An array of another struct type gives equal elements too, but goes through the element loop.
    /// </summary>
    private static bool IsPlain(Type type) => type.IsPrimitive || type.IsEnum || type == typeof(string)
        || type == typeof(System.Numerics.Vector2) || type == typeof(System.Numerics.Vector3) || type == typeof(System.Numerics.Vector4)
        || type == typeof(System.Numerics.Quaternion);
}
