using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The tracked types of a trigger area, from the class names of its scene data.</summary>
internal static class AreaTypeNames
{
    /// <summary>
    /// The types named, in order; a name that matches no component type keeps its place as nothing and is warned once
    /// for the area's object.
    /// </summary>
    public static Type?[] Resolve(List<string>? names, Component area) => TrackedTypeNames.Resolve(names, area, WarnUnmatched);

    private static void WarnUnmatched(Component area, string name) =>
        GameLog.WarningOnce(
            "tracked type " + area.Entity.Path + " " + name,
            area.GetType().Name + " on '" + area.Entity.Path + "' names no component type '" + name + "'; that entry tracks nothing",
            area.Entity);
}
