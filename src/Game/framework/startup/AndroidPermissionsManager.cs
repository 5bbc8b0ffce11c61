using System;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Asks the platform whether a named permission is granted to the app.</summary>
public static class AndroidPermissionsManager
{
    static AndroidPermissionsManager() => StaticState.Register(() => QueryOverride = null);

    /// <summary>Replaces the platform's answer (tests: the desktop stand-in grants everything).</summary>
    internal static Func<string, bool>? QueryOverride { get; set; }

    /// <summary>True when the platform grants the permission; false when no world runs.</summary>
    public static bool IsPermissionGranted(string permission)
    {
        if (QueryOverride is { } query)
        {
            return query(permission);
        }

        return World.Current is { } world && world.Platform.HasStoragePermission(permission);
    }
}
