using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>Turns the component class names of scene data into tracked types.</summary>
internal static class TrackedTypeNames
{
    /// <summary>
    /// The types named, in order; a name that matches no component type keeps its place as nothing and is warned once
    /// for the area's object.
    /// </summary>
    public static Type?[] Resolve(List<string>? names, Component area)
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
                GameLog.WarningOnce(
                    "tracked type " + area.Entity.Path + " " + name,
                    area.GetType().Name + " on '" + area.Entity.Path + "' names no component type '" + name + "'; that entry tracks nothing",
                    area.Entity);
            }

            types[i] = type;
        }

        return types;
    }
}
