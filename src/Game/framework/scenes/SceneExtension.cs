using System;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>A player area marking a secret extension of its scene: the extension the player is in, discovered for the map on entry.</summary>
public sealed class SceneExtension : BasicPlayerArea
{
    /// <summary>No extension.</summary>
    public const int None = -1;

    /// <summary>Scene index of the extension the player is in, or -1.</summary>
    public static int activeExtension
    {
        get => Statics.activeExtension;
        set => Statics.activeExtension = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>What is told the name of an extension's scene when the player enters it (the map discovers it).</summary>
    public static PassTable<Action<string>> Discoverers { get; } = new();

    /// <summary>Scene index of the area's scene.</summary>
    public int index;

    /// <summary>Name of the area's scene.</summary>
    public string sceneName = string.Empty;

    /// <summary>The extension becomes active and is recorded as discovered.</summary>
    public override void OnFirstPlayerEnter() => Enter(index, sceneName);

    /// <summary>No extension is active.</summary>
    public override void OnLastPlayerDead() => Leave();

    /// <summary>No extension is active.</summary>
    public override void OnLastPlayerEscaped() => Leave();

    // What a lone extension and a compound one do when the player enters and leaves, in one place.
    internal static void Enter(int index, string sceneName)
    {
        activeExtension = index;
        for (var i = 0; i < Discoverers.Count; i++)
        {
            Discoverers[i](sceneName);
        }
    }

    internal static void Leave() => activeExtension = None;

    internal static void FindScene(Entity area, ref int index, ref string sceneName)
    {
        var root = area.Root;
        if (root.Get<Scene>() is not null)
        {
            sceneName = root.Name;
            index = SceneIndexRegister.GetIndex(sceneName);
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        FindScene(Entity, ref index, ref sceneName);
    }

    private sealed class WorldStatics
    {
        public int activeExtension = None;
    }
}

/// <summary>A secret extension made of several child areas; it writes the same active extension.</summary>
public sealed class SceneExtensionCompound : PlayerAreaCompound
{
    /// <summary>Scene index of the compound's scene.</summary>
    public int index;

    /// <summary>Name of the compound's scene.</summary>
    public string sceneName = string.Empty;

    /// <summary>The extension becomes active and is recorded as discovered.</summary>
    public override void OnFirstPlayerEnter() => SceneExtension.Enter(index, sceneName);

    /// <summary>No extension is active.</summary>
    public override void OnLastPlayerDead() => SceneExtension.Leave();

    /// <summary>No extension is active.</summary>
    public override void OnLastPlayerEscaped() => SceneExtension.Leave();

    protected override void OnWake()
    {
        base.OnWake();
        SceneExtension.FindScene(Entity, ref index, ref sceneName);
    }
}
