/*
 * Checks two rules by reflection over the game's assembly, the second over the engine's assembly
 * too. The first looks at the static fields of every type that isn't compiler-made and reports
 * those that can be reassigned or that are declared as a mutable collection. The second requires
 * the simple names of concrete components and data assets to be unique across both assemblies.
 * Each test gathers all its findings before it asserts, so one failure lists them all.
 */
using System;
using System.Collections.Generic;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brassholm.Engine;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>Rules the game's assembly keeps: no static a world could write, and no bare type name content could confuse.</summary>
public sealed class AssemblyRulesTests
{
    /// <summary>
    /// Open generic definitions, so that one entry covers each element type.
    /// </summary>
    private static readonly Type[] MutableCollections =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(SortedDictionary<,>),
    ];

    // The per-thread scratch of pure maths, which runs on a thread with no world: not game state, and private.
    private static readonly string[] ThreadScratch =
    [
        "Brassholm.Framework.MathOfIntersection.threadScratch",
        "Brassholm.Magnetism.MathOfMagnets.threadScratch",
        "Brassholm.Magnetism.MathOfMagnets.threadMargin",
    ];

    [Fact]
    public void No_game_type_keeps_a_writable_static_field_or_a_static_collection_it_could_fill()
    {
        var found = new List<string>();
        foreach (var type in typeof(Scene).Assembly.GetTypes())
        {
            // Compiler-made classes cache delegates in writable statics, which no source declares.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.Contains('<', StringComparison.Ordinal))
            {
                continue;
            }

            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A constant is a literal field and not init-only, so it would be reported below
                // without this.
                if (field.IsLiteral)
                {
                    continue;
                }

                // All three conditions must hold: a listed field that loses its ThreadStatic
                // attribute or turns public is reported again.
                if (field.IsPrivate && field.IsDefined(typeof(ThreadStaticAttribute), false)
                    && Array.IndexOf(ThreadScratch, type.FullName + "." + field.Name) >= 0)
                {
                    continue;
                }

                // A List<int> field is compared as List<>. The declared type counts, not the value
                // the field holds.
                var fieldType = field.FieldType.IsGenericType ? field.FieldType.GetGenericTypeDefinition() : field.FieldType;
                if (!field.IsInitOnly || Array.IndexOf(MutableCollections, fieldType) >= 0)
                {
                    found.Add(type.FullName + "." + field.Name);
                }
            }
        }

        found.Sort(StringComparer.Ordinal);
        Assert.True(found.Count == 0, "Statics outside the world's state:\n" + string.Join('\n', found));
    }

    [Fact]
    public void Content_names_every_component_and_data_asset_type_by_a_bare_name_no_other_type_has()
    {
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        var clashes = new List<string>();
        foreach (var assembly in new[] { typeof(Component).Assembly, typeof(Scene).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !(typeof(Component).IsAssignableFrom(type) || typeof(DataAsset).IsAssignableFrom(type)))
                {
                    continue;
                }

                if (byName.TryGetValue(type.Name, out var other))
                {
                    clashes.Add(type.Name + ": " + other + " and " + type.FullName);
                }

                // The newest type replaces the earlier one, so a third type of the same name is
                // reported against the second.
                byName[type.Name] = type.FullName!;
            }
        }

        Assert.True(clashes.Count == 0, "Types content could not tell apart:\n" + string.Join('\n', clashes));
    }
}
