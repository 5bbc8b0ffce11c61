using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Turns the component class names of scene data into the component types a component tracks.</summary>
internal static class TrackedTypeNames
{
    /// <summary>
    /// The types named, in order: a bare name is the game's class of that name, a dotted one a full class name. A name
    /// that names no component type keeps its place as nothing and is handed, with the owner, to
    /// <paramref name="unmatched"/> when one is given.
    /// </summary>
    public static Type?[] Resolve(List<string>? names, Component owner, Action<Component, string>? unmatched = null)
    {
        if (names is null || names.Count == 0)
        {
            return [];
        }

        var types = new Type?[names.Count];
        for (var i = 0; i < types.Length; i++)
        {
            var name = names[i];
            var type = string.IsNullOrEmpty(name) ? null : ContentTypes.Current.FindComponent(name, out _);
            if (type is null)
            {
                unmatched?.Invoke(owner, name);
            }

            types[i] = type;
        }

        return types;
    }
}
