using System;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>
/// The binding table of one kind of gamepad, recognised by the exact name the platform reports for it. The known
/// mappings ship in <see cref="GamepadMappings"/>; a gamepad without one gets the default mapping, which puts the left
/// stick and two face buttons on the alternative column.
/// </summary>
public sealed class GamepadMapping
{
    /// <summary>Version of the mapping's text form.</summary>
    public const string formatVersion = "1.0";

    /// <summary>Name of a mapping that names no gamepad.</summary>
    public const string defaultGamepadName = "GenericGamepad";

    /// <summary>Guards the desktop file writer.</summary>
    public static readonly object fileLock = new();

    private static readonly int[] DefaultMapping = BuildDefaultMapping();

    /// <summary>The gamepad name this mapping is for.</summary>
    public string gamepadName = defaultGamepadName;

    /// <summary>The 28 key codes, indexed by <see cref="InputType"/>.</summary>
    public int[] customControls = BrassholmInput.standardKeyBindings.ToIntArray();

    /// <summary>The custom mapping last saved in this run, or nothing.</summary>
    public static GamepadMapping? customMapping => WorldSlot<WorldStatics>.Value.customMapping;

    /// <summary>
    /// Hands the mapping of the first connected gamepad to the callback: its known table, or a fresh copy of the default
    /// mapping when its name is unknown. False, without calling the callback, when no gamepad is connected.
    /// </summary>
    public static bool Load(Action<int[]> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (FirstGamepadName(World.RequireCurrent()) is not { } name)
        {
            return false;
        }

        if (!LoadByGamepadName(name, callback))
        {
            GameLog.Info("Gamepad \"" + name + "\" has no known mapping; the default mapping is used");
            callback((int[])DefaultMapping.Clone());
        }

        return true;
    }

    /// <summary>Hands a copy of the first known mapping with exactly this name to the callback; false when there is none.</summary>
    public static bool LoadByGamepadName(string name, Action<int[]> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        GameLog.Info("----------------------NAME OF GAMEPAD|" + name);
        if (Find(name) is not { } mapping)
        {
            return false;
        }

        callback(new KeyBindings(mapping.customControls, GamepadMappings.AssetPath + ": the mapping of \"" + name + "\"").ToIntArray());
        return true;
    }

    /// <summary>True when a known mapping has exactly this name.</summary>
    public static bool KnownName(string name) => Find(name) is not null;

    /// <summary>Keeps the edited table (not a copy) as the custom mapping of the named gamepad; it lives in memory only.</summary>
    public static void SaveCustomMapping(string name, int[] controls)
    {
        var mapping = WorldSlot<WorldStatics>.Value.customMapping ??= new GamepadMapping();
        mapping.gamepadName = name;
        mapping.customControls = controls;
        SaveToNonEditorFile();
    }

    /// <summary>The desktop writer of configured gamepads; this edition writes no file.</summary>
    public static void SaveToNonEditorFile()
    {
    }

    /// <summary>Upgrades a mapping of an older format; nothing to do.</summary>
    public void UpgradeFrom(string version)
    {
    }

    /// <summary>The mapping's text form for bug reports; none in this edition.</summary>
    public string? ReadYaml() => null;

    /// <summary>The name of the first connected gamepad, or nothing.</summary>
    internal static string? FirstGamepadName(World world)
    {
        for (var slot = 1; slot <= KeyCodes.PadSlots; slot++)
        {
            if (world.Input.IsPadConnected(slot))
            {
                return world.Input.PadName(slot);
            }
        }

        return null;
    }

    private static GamepadMapping? Find(string name)
    {
        var known = GamepadMappings.instance?.mappings;
        if (known is null || name is null)
        {
            return null;
        }

        foreach (var mapping in known)
        {
            if (mapping is not null && string.Equals(mapping.gamepadName, name, StringComparison.Ordinal))
            {
                return mapping;
            }
        }

        return null;
    }

    private static int[] BuildDefaultMapping()
    {
        var table = new int[KeyBindings.SlotCount];
        table[(int)InputType.MoveLeftAlt] = 7017;
        table[(int)InputType.MoveRightAlt] = 7016;
        table[(int)InputType.MoveUpAlt] = 7019;
        table[(int)InputType.MoveDownAlt] = 7018;
        table[(int)InputType.JumpAlt] = KeyCodes.AnyPadButton(0);
        table[(int)InputType.MenuAlt] = KeyCodes.AnyPadButton(1);
        return table;
    }

    private sealed class WorldStatics
    {
        public GamepadMapping? customMapping;
    }
}

/// <summary>The known gamepad mappings, found at <see cref="AssetPath"/> and loaded on first use.</summary>
public sealed class GamepadMappings : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Standard/GamepadMappings";

    /// <summary>The mappings; of two with one name the first counts.</summary>
    public GamepadMapping[] mappings = [];

    /// <summary>The asset, loaded on first use; nothing while the resource is absent.</summary>
    public static GamepadMappings? instance => ConfigAssets.Load<GamepadMappings>(AssetPath);
}

/// <summary>A read-only snapshot of a gamepad mapping.</summary>
public sealed class GamepadMappingState
{
    /// <summary>Takes the mapping's name and a copy of its codes.</summary>
    public GamepadMappingState(GamepadMapping mapping)
    {
        ArgumentNullException.ThrowIfNull(mapping);
        gamepadName = mapping.gamepadName;
        customControls = mapping.customControls is null ? [] : (int[])mapping.customControls.Clone();
    }

    /// <summary>The gamepad name.</summary>
    public string gamepadName { get; }

    /// <summary>The key codes.</summary>
    public int[] customControls { get; }
}
