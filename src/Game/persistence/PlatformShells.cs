using System;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

// The console and desktop platform layers keep their names and entry points for a build that plugs its platform in;
// none is reached by game code in this edition, and their platform calls are empty.
#pragma warning disable CA1822

/// <summary>The first console's event handler; it removes its own object when created.</summary>
public sealed class PS3EventManager : Behavior
{
    /// <summary>The system asked to quit.</summary>
    [NotSerialized]
    public bool systemQuit;

    protected override void OnWake() => Entity.Destroy();

    /// <summary>A system notification.</summary>
    public void HandlePS3Notification(uint subsystem, uint index, uint notification, uint status)
    {
    }
}

/// <summary>The first console's intro; it ends on any key.</summary>
public sealed class PS3Intro : Behavior
{
    /// <summary>A key ended the intro.</summary>
    [NotSerialized]
    public bool ended;

    protected override void OnStep()
    {
        if (World.Input.AnyWentDown)
        {
            ended = true;
        }
    }
}

/// <summary>The first console's save back-end.</summary>
public sealed class PS3Save : Behavior
{
    /// <summary>Slot ids, per slot index 0 to 6.</summary>
    public static int[] slotSaveIDs => Statics.slotSaveIDs;

    /// <summary>Texts on disk, per slot.</summary>
    public static string[] diskValues => Statics.diskValues;

    /// <summary>Whether each disk text is valid.</summary>
    public static bool[] diskValuesValid => Statics.diskValuesValid;

    /// <summary>The back-end is ready.</summary>
    public static bool ready
    {
        get => Statics.ready;
        set => Statics.ready = value;
    }

    /// <summary>A save or load runs.</summary>
    public static bool busy
    {
        get => Statics.busy;
        set => Statics.busy = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>Stores a slot's text; nothing is stored in this edition.</summary>
    public static void Save(string content, int slot, string name)
    {
    }

    /// <summary>Loads a slot's text; nothing is loaded in this edition.</summary>
    public static void Load(int slot, Action<string> callback)
    {
    }

    private sealed class WorldStatics
    {
        public readonly int[] slotSaveIDs = new int[7];
        public readonly string[] diskValues = ["", "", "", "", "", "", ""];
        public readonly bool[] diskValuesValid = new bool[7];
        public bool ready;
        public bool busy;
    }
}

/// <summary>The first console's settings store.</summary>
public static class PS3SettingsConfig
{
    /// <summary>Stores the settings; nothing in this edition.</summary>
    public static void Save(string content)
    {
    }

    /// <summary>Loads the settings; nothing in this edition.</summary>
    public static void Load(Action<string> callback)
    {
    }
}

/// <summary>The second console's save back-end.</summary>
public sealed class PS4Save : Behavior
{
    /// <summary>Saving is skipped without a word; cleared on every return to the menu.</summary>
    public static bool silentlySkipSaving
    {
        get => Statics.silentlySkipSaving;
        set => Statics.silentlySkipSaving = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>Whether the service features the game; false.</summary>
    public static bool Featured() => false;

    /// <summary>Starts the back-end; false.</summary>
    public static bool Init() => false;

    /// <summary>Stops the back-end.</summary>
    public static void Terminate()
    {
    }

    private sealed class WorldStatics
    {
        public bool silentlySkipSaving;
    }
}

/// <summary>The second console's save lifetime holder; it removes its own object when created.</summary>
public sealed class PS4SaveLock : Behavior
{
    /// <summary>The registered lock.</summary>
    public static PS4SaveLock? ps4SaveLock
    {
        get => Statics.ps4SaveLock;
        set => Statics.ps4SaveLock = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>The back-end was terminated.</summary>
    [NotSerialized]
    public bool terminated;

    protected override void OnWake() => Entity.Destroy();

    protected override void OnDestroy() => terminated = true;

    private sealed class WorldStatics
    {
        public PS4SaveLock? ps4SaveLock;
    }
}

/// <summary>The second console's dialogs.</summary>
public sealed class PS4Dialog : Behavior
{
}

/// <summary>The second console's settings store.</summary>
public sealed class PS4SettingsConfig : Behavior
{
}

/// <summary>The handheld's settings store.</summary>
public sealed class PSVitaSettingsConfig : Behavior
{
}

/// <summary>The handheld's dialogs.</summary>
public sealed class PSVitaDialog : Behavior
{
}

/// <summary>The handheld's save back-end.</summary>
public sealed class PSVitaSave : Behavior
{
    /// <summary>Whether the service features the game; false.</summary>
    public static bool Featured() => false;

    /// <summary>Starts the back-end; false.</summary>
    public static bool Init() => false;
}

/// <summary>The handheld's save lifetime holder; it removes its own object when created.</summary>
public sealed class PSVitaSaveLock : Behavior
{
    /// <summary>The registered lock.</summary>
    public static PSVitaSaveLock? psVitaSaveLock
    {
        get => Statics.psVitaSaveLock;
        set => Statics.psVitaSaveLock = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    protected override void OnWake() => Entity.Destroy();

    private sealed class WorldStatics
    {
        public PSVitaSaveLock? psVitaSaveLock;
    }
}

/// <summary>The console platform library.</summary>
public static class NPToolkitWrapper
{
    /// <summary>Whether the service features the game; false.</summary>
    public static bool Featured() => false;

    /// <summary>Starts the library; false.</summary>
    public static bool Init() => false;
}

/// <summary>The platform library's lifetime holder; it removes its own object when created.</summary>
public sealed class NPToolkitWrapperLock : Behavior
{
    /// <summary>The registered lock.</summary>
    public static NPToolkitWrapperLock? npToolkitWrapperLock
    {
        get => Statics.npToolkitWrapperLock;
        set => Statics.npToolkitWrapperLock = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    protected override void OnWake() => Entity.Destroy();

    private sealed class WorldStatics
    {
        public NPToolkitWrapperLock? npToolkitWrapperLock;
    }
}

/// <summary>The third console's plug-in start-up.</summary>
public sealed class XboxPluginInitializer : Behavior
{
}

/// <summary>The third console's special objects.</summary>
public sealed class XboxSpecialObjectSpawner : Behavior
{
}

/// <summary>The hybrid console's hardware helper.</summary>
public sealed class SwitchHardwareHelper : Behavior
{
}

/// <summary>The tablet console's camera adjuster.</summary>
public sealed class WiiUCameraAdjuster : Behavior
{
    /// <summary>The screen it adjusts for.</summary>
    public int targetScreen;
}

/// <summary>The third console's save system: registered and kept across loads; it stores nothing in this edition.</summary>
public sealed class XboxSaveSystem : Behavior
{
    /// <summary>The save system, or nothing.</summary>
    public static XboxSaveSystem? saveObj
    {
        get => Statics.saveObj;
        set => Statics.saveObj = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>The signed-in user.</summary>
    [NotSerialized]
    public int currentUserId;

    protected override void OnWake()
    {
        saveObj = this;
        KeptObjects.Keep(Entity);
    }

    /// <summary>A new user signed in.</summary>
    public void NewUser(int userId) => currentUserId = userId;

    /// <summary>Stores a slot.</summary>
    public void Save(string content, int slot)
    {
    }

    /// <summary>Stores the settings.</summary>
    public void SaveSettings(string content)
    {
    }

    /// <summary>Stores a text under a key.</summary>
    public void Save(string key, string content)
    {
    }

    /// <summary>Loads a text by key.</summary>
    public void Load(string key, Action<string> callback)
    {
    }

    /// <summary>Deletes a slot.</summary>
    public void Delete(int slot)
    {
    }

    /// <summary>The storage is ready; false.</summary>
    public bool StorageReady() => false;

    private sealed class WorldStatics
    {
        public XboxSaveSystem? saveObj;
    }
}
#pragma warning restore CA1822
