using System;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>One exit rule of a tunnel: objects carrying a component of the named type come out at <see cref="exit"/>.</summary>
public sealed class ExitPolicy
{
    /// <summary>The type name; behind <see cref="triggingType"/>.</summary>
    public string _triggingType = string.Empty;

    /// <summary>The exit; behind <see cref="exit"/>.</summary>
    public Tunnel? _exit;

    private string? resolvedName;
    private Type? resolvedType;

    /// <summary>
    /// The component type to match: a bare name is the game's class (as <c>Player</c>), a dotted name a full type name.
    /// </summary>
    public string triggingType
    {
        get => _triggingType;
        set => _triggingType = value;
    }

    /// <summary>The tunnel a matching object is moved to.</summary>
    public Tunnel? exit
    {
        get => _exit;
        set => _exit = value;
    }

    /// <summary>The type named, resolved through the component-type registry once per name; nothing (warned once) for an unknown name.</summary>
    internal Type? Resolve(Component owner)
    {
        var name = _triggingType ?? string.Empty;
        if (ReferenceEquals(name, resolvedName))
        {
            return resolvedType;
        }

        resolvedName = name;
        resolvedType = name.Length == 0 ? null : ContentTypes.Current.FindComponent(name, out _);
        if (resolvedType is null)
        {
            owner.World.Log.WarningOnce(
                "exit policy " + owner.Entity.Path + " " + name,
                "Tunnel '" + owner.Entity.Path + "' has an exit policy naming no component type '" + name + "'; it never fires",
                owner.Entity);
        }

        return resolvedType;
    }
}
