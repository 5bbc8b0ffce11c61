using System;
using Brassholm.Engine;

namespace Brassholm.Composition;

/// <summary>Asks the platform whether a named permission is granted to the app.</summary>
public static class AndroidPermissionsManager
{
    /// <summary>Replaces the platform's answer (tests: the desktop stand-in grants everything).</summary>
    internal static Func<string, bool>? QueryOverride
    {
        get => WorldSlot<WorldStatics>.Value.queryOverride;
        set => WorldSlot<WorldStatics>.Value.queryOverride = value;
    }

    /// <summary>True when the platform grants the permission.</summary>
    public static bool IsPermissionGranted(string permission)
    {
        var world = World.RequireCurrent();
        if (WorldSlot<WorldStatics>.Of(world).queryOverride is { } query)
        {
            return query(permission);
        }

        return world.Platform.HasStoragePermission(permission);
    }

    private sealed class WorldStatics
    {
        public Func<string, bool>? queryOverride;
    }
}
