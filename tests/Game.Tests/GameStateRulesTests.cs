/*
 * Walks by reflection over the static fields of the assembly that defines Scene and gathers
 * offenders as Type.Field names. A field offends when it can be reassigned, or when its type is
 * one of the listed collections, whose contents readonly does not protect. The test fails once,
 * after the whole walk, so a single run shows the full sorted list.
 */
using System;
using System.Collections.Generic;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>Game state lives in world slots: the game's assembly keeps no static a world could write.</summary>
public sealed class GameStateRulesTests
{
    private static readonly Type[] MutableCollections =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(SortedDictionary<,>),
    ];

    [Fact]
    public void No_game_type_keeps_a_writable_static_field_or_a_static_collection_it_could_fill()
    {
        var found = new List<string>();
        foreach (var type in typeof(Scene).Assembly.GetTypes())
        {
            // Closure and lambda-cache classes hold writable statics that no source line declares,
            // so they would be reported without cause.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.Contains('<', StringComparison.Ordinal))
            {
                continue;
            }

            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral)
                {
                    continue;
                }

                // A List<int> field becomes List<> here so that it matches the table; a
                // non-generic type stands for itself.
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
}
