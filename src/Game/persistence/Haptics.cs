using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>The haptic kinds.</summary>
public enum HapticType
{
    /// <summary>The player's death.</summary>
    DEATH = 0,

    /// <summary>The furnace boss's roar.</summary>
    ROAWR = 1,

    /// <summary>Fire.</summary>
    FIRE = 2,

    /// <summary>A floor falling.</summary>
    FLOOR_FALL = 3,

    /// <summary>Lightning.</summary>
    LIGHTNING = 4,

    /// <summary>An explosion.</summary>
    BOOM = 5,

    /// <summary>The crown.</summary>
    CROWN = 6,
}

/// <summary>Fixed values of the haptics.</summary>
public static class HapticConstants
{
    /// <summary>Resource path of the curve asset.</summary>
    public const string PATTERN_DIRECTORY = "HapticPattern/Patterns";
}

/// <summary>An event with a duration in milliseconds: listeners set in scene data, and handlers code subscribes.</summary>
public sealed class HapticsEvent
{
    private readonly List<Action<int>> handlers = [];

    /// <summary>The listeners set in scene data.</summary>
    public EventList listeners = new();

    /// <summary>The event has a receiver.</summary>
    public bool HasReceivers => handlers.Count > 0 || listeners.Listeners.Count > 0;

    /// <summary>Subscribes a handler.</summary>
    public void AddListener(Action<int> handler) => handlers.Add(handler);

    /// <summary>Unsubscribes a handler.</summary>
    public void RemoveListener(Action<int> handler) => handlers.Remove(handler);

    /// <summary>Calls every listener and handler with the duration.</summary>
    public void Invoke(int milliseconds)
    {
        listeners.Raise(milliseconds);
        foreach (var handler in handlers.ToArray())
        {
            handler(milliseconds);
        }
    }
}

/// <summary>
/// The persistent haptics hub: game code asks it for a kind and a duration, and it raises the kind's event while the
/// device can vibrate and the player's switch is on. The switch is held in memory only.
/// </summary>
public sealed class HapticsBrassholm : Behavior
{
    /// <summary>The device has a vibrator.</summary>
    [NotSerialized]
    public bool hasVibrator;

    /// <summary>The device controls the amplitude.</summary>
    [NotSerialized]
    public bool hasAmplitudeControl;

    /// <summary>The player's haptics switch; off until the device flags arrive.</summary>
    [NotSerialized]
    public bool hapticEnabled;

    /// <summary>Cancels the running vibration.</summary>
    public HapticsEvent CancelEvent = new();

    /// <summary>The player's death.</summary>
    public HapticsEvent DeathEvent = new();

    /// <summary>The roar.</summary>
    public HapticsEvent RoawrEvent = new();

    /// <summary>Fire.</summary>
    public HapticsEvent FireEvent = new();

    /// <summary>A floor falling.</summary>
    public HapticsEvent FloorFallEvent = new();

    /// <summary>Lightning.</summary>
    public HapticsEvent LightningEvent = new();

    /// <summary>An explosion.</summary>
    public HapticsEvent BoomEvent = new();

    /// <summary>The crown.</summary>
    public HapticsEvent CrownEvent = new();

    /// <summary>The hub, or nothing.</summary>
    public static HapticsBrassholm? Instance => SingleInstance<HapticsBrassholm>.Instance;

    /// <summary>The device has a vibrator.</summary>
    public bool HasVibrator
    {
        get => hasVibrator;
        set => hasVibrator = value;
    }

    /// <summary>The device controls the amplitude.</summary>
    public bool HasAmplitudeControl
    {
        get => hasAmplitudeControl;
        set => hasAmplitudeControl = value;
    }

    protected override void OnWake()
    {
        if (!SingleInstance<HapticsBrassholm>.Claim(this))
        {
            Entity.Destroy();
            return;
        }

        KeptObjects.Keep(Entity);
    }

    protected override void OnDestroy() => SingleInstance<HapticsBrassholm>.Release(this);

    /// <summary>Stores the device flags; both true switch haptics on (a false pair never switches them off).</summary>
    public void SetHapticsBrassholm(bool vibrator, bool amplitudeControl)
    {
        (hasVibrator, hasAmplitudeControl) = (vibrator, amplitudeControl);
        if (vibrator && amplitudeControl)
        {
            hapticEnabled = true;
        }
    }

    /// <summary>The player's switch.</summary>
    public bool GetHapticEnabled() => hapticEnabled;

    /// <summary>Toggles the player's switch.</summary>
    public void SetHapticEnabled() => hapticEnabled = !hapticEnabled;

    /// <summary>The device can play haptics.</summary>
    public bool IsHapticReady() => hasVibrator && hasAmplitudeControl;

    /// <summary>Cancels the running vibration.</summary>
    public void OnCancel() => Raise(CancelEvent, 0);

    /// <summary>The player died.</summary>
    public void OnPlayerDeath(int milliseconds) => Raise(DeathEvent, milliseconds);

    /// <summary>The furnace boss roars.</summary>
    public void OnRoawr(int milliseconds) => Raise(RoawrEvent, milliseconds);

    /// <summary>Fire.</summary>
    public void OnFire(int milliseconds) => Raise(FireEvent, milliseconds);

    /// <summary>A floor falls.</summary>
    public void OnFloor_fall(int milliseconds) => Raise(FloorFallEvent, milliseconds);

    /// <summary>Lightning.</summary>
    public void OnLightning(int milliseconds) => Raise(LightningEvent, milliseconds);

    /// <summary>An explosion.</summary>
    public void OnBoom(int milliseconds) => Raise(BoomEvent, milliseconds);

    /// <summary>The crown.</summary>
    public void OnCrown(int milliseconds) => Raise(CrownEvent, milliseconds);

    private void Raise(HapticsEvent haptic, int milliseconds)
    {
        if (hasVibrator && hasAmplitudeControl && hapticEnabled && haptic.HasReceivers)
        {
            haptic.Invoke(milliseconds);
        }
    }
}

/// <summary>
/// The vibration driver: on its first frame it passes the device's flags to the hub and subscribes to its events;
/// each kind plays its amplitude curve as one-millisecond steps.
/// </summary>
public sealed class HapticsManager : Behavior
{
    /// <summary>The device has a vibrator.</summary>
    [NotSerialized]
    public bool hasVibrator;

    /// <summary>The device controls the amplitude.</summary>
    [NotSerialized]
    public bool hasAmplitudeControl;

    /// <summary>The driver, or nothing.</summary>
    public static HapticsManager? Instance => SingleInstance<HapticsManager>.Instance;

    protected override void OnWake()
    {
        if (!SingleInstance<HapticsManager>.Claim(this))
        {
            Entity.Destroy();
            return;
        }

        KeptObjects.Keep(Entity);
        HapticAndroid.Init();
    }

    protected override void OnStart()
    {
        if (!ReferenceEquals(SingleInstance<HapticsManager>.Instance, this))
        {
            return;
        }

        hasVibrator = HapticAndroid.HasVibrator();
        hasAmplitudeControl = HapticAndroid.HasAmplitudeControl();
        if (HapticsBrassholm.Instance is not { } hub)
        {
            return;
        }

        hub.SetHapticsBrassholm(hasVibrator, hasAmplitudeControl);
        hub.CancelEvent.AddListener(OnCancel);
        hub.DeathEvent.AddListener(OnDeath);
        hub.RoawrEvent.AddListener(OnRoawr);
        hub.FireEvent.AddListener(OnFire);
        hub.FloorFallEvent.AddListener(OnFloorFall);
        hub.LightningEvent.AddListener(OnLightning);
        hub.BoomEvent.AddListener(OnBoom);
        hub.CrownEvent.AddListener(OnCrown);
    }

    /// <summary>Cancels the running vibration.</summary>
    public void OnCancel(int milliseconds)
    {
        if (hasVibrator && hasAmplitudeControl)
        {
            HapticAndroid.Cancel();
        }
    }

    /// <summary>Plays the death curve.</summary>
    public void OnDeath(int milliseconds) => Play(HapticType.DEATH, milliseconds);

    /// <summary>Plays the roar curve.</summary>
    public void OnRoawr(int milliseconds) => Play(HapticType.ROAWR, milliseconds);

    /// <summary>Plays the fire curve.</summary>
    public void OnFire(int milliseconds) => Play(HapticType.FIRE, milliseconds);

    /// <summary>Plays the floor-fall curve.</summary>
    public void OnFloorFall(int milliseconds) => Play(HapticType.FLOOR_FALL, milliseconds);

    /// <summary>Plays the lightning curve.</summary>
    public void OnLightning(int milliseconds) => Play(HapticType.LIGHTNING, milliseconds);

    /// <summary>Plays the explosion curve.</summary>
    public void OnBoom(int milliseconds) => Play(HapticType.BOOM, milliseconds);

    /// <summary>Plays the crown curve.</summary>
    public void OnCrown(int milliseconds) => Play(HapticType.CROWN, milliseconds);

    private void Play(HapticType kind, int milliseconds)
    {
        if (!hasVibrator || !hasAmplitudeControl)
        {
            return;
        }

        HapticAndroid.Cancel();
        var curve = HapticPattern.Instance?.GetHapticPattern(kind);
        if (milliseconds <= 0 || curve is null)
        {
            return;
        }

        var timings = new long[milliseconds];
        var amplitudes = new int[milliseconds];
        for (var i = 0; i < milliseconds; i++)
        {
            timings[i] = 1;
            amplitudes[i] = Math.Clamp((int)(curve.Evaluate((double)i / milliseconds) * 255), 0, 255);
        }

        HapticAndroid.Vibrate(timings, amplitudes, -1);
    }
}

/// <summary>A haptic kind's amplitude curve.</summary>
public sealed class Pattern
{
    /// <summary>The kind.</summary>
    public HapticType type;

    /// <summary>Amplitude over 0 to 1, values 0 to 1.</summary>
    public HermiteCurve? curve;
}

/// <summary>The curve asset: one curve per kind.</summary>
public sealed class HapticPatternData : DataAsset
{
    /// <summary>The curves.</summary>
    public Pattern[] patterns = [];
}

/// <summary>The holder of the curves, made on first use and kept across loads.</summary>
public sealed class HapticPattern : Behavior
{
    /// <summary>The asset, loaded when the holder wakes.</summary>
    public HapticPatternData? patterns;

    /// <summary>Kind to curve.</summary>
    [NotSerialized]
    public Dictionary<HapticType, HermiteCurve> dPatterns = [];

    /// <summary>The holder, made as an object "HapticPattern" when none exists.</summary>
    public static HapticPattern? Instance
    {
        get
        {
            var world = World.RequireCurrent();
            if (SingleInstance<HapticPattern>.Instance is { } live)
            {
                return live;
            }

            var holder = world.CreateEntity("HapticPattern");
            holder.KeepAcrossLoads = true;
            var created = holder.Add<HapticPattern>();
            SingleInstance<HapticPattern>.Set(created);
            return created;
        }
    }

    protected override void OnWake()
    {
        SingleInstance<HapticPattern>.Claim(this);
        patterns ??= World.Resources.Load<HapticPatternData>(HapticConstants.PATTERN_DIRECTORY);
        if (patterns is null)
        {
            World.Log.Error("Can't find any data for HapticPattern !!", Entity);
            return;
        }

        foreach (var pattern in patterns.patterns)
        {
            if (pattern?.curve is { } curve)
            {
                dPatterns[pattern.type] = curve;
            }
        }
    }

    /// <summary>The kind's curve, or nothing.</summary>
    public HermiteCurve? GetHapticPattern(HapticType type) => dPatterns.GetValueOrDefault(type);
}

/// <summary>What the vibration bridge calls on the device; tests put in a fake.</summary>
public interface IHapticDevice
{
    /// <summary>Binds the device.</summary>
    void Init();

    /// <summary>Stops the running vibration.</summary>
    void Cancel();

    /// <summary>The device has a vibrator.</summary>
    bool HasVibrator();

    /// <summary>The device controls the amplitude.</summary>
    bool HasAmplitudeControl();

    /// <summary>Plays a waveform of step lengths (ms) and amplitudes (0 to 255); repeat −1 plays once.</summary>
    void Vibrate(long[] timings, int[] amplitudes, int repeat);
}

/// <summary>The static vibration bridge over the platform's vibration service.</summary>
public static class HapticAndroid
{
    private static IHapticDevice? device
    {
        get => Statics.device;
        set => Statics.device = value;
    }

    private static bool bound
    {
        get => Statics.bound;
        set => Statics.bound = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>The device the bridge calls; the platform's vibration service unless a test installs another.</summary>
    public static IHapticDevice? Device
    {
        get
        {
            var world = World.RequireCurrent();
            return WorldSlot<WorldStatics>.Of(world).device ?? new PlatformVibration(world.Platform.Vibration);
        }
        set => device = value;
    }

    /// <summary>Binds the device once.</summary>
    public static void Init()
    {
        if (Device is { } current)
        {
            current.Init();
            bound = true;
        }
    }

    /// <summary>Stops the running vibration; nothing before <see cref="Init"/>.</summary>
    public static void Cancel()
    {
        if (bound)
        {
            Device?.Cancel();
        }
    }

    /// <summary>The device has a vibrator; false before <see cref="Init"/>.</summary>
    public static bool HasVibrator() => bound && (Device?.HasVibrator() ?? false);

    /// <summary>The device controls the amplitude; false before <see cref="Init"/>.</summary>
    public static bool HasAmplitudeControl() => bound && (Device?.HasAmplitudeControl() ?? false);

    /// <summary>Cancels, then plays the waveform; nothing before <see cref="Init"/>.</summary>
    public static void Vibrate(long[] timings, int[] amplitudes, int repeat)
    {
        if (!bound || Device is not { } current)
        {
            return;
        }

        current.Cancel();
        current.Vibrate(timings, amplitudes, repeat);
    }

    private sealed class PlatformVibration(VibrationBridge bridge) : IHapticDevice
    {
        public void Init() => bridge.Init();

        public void Cancel() => bridge.Cancel();

        public bool HasVibrator() => bridge.HasVibrator;

        public bool HasAmplitudeControl() => bridge.HasAmplitudeControl;

        public void Vibrate(long[] timings, int[] amplitudes, int repeat) => bridge.Vibrate(timings, amplitudes, repeat);
    }

    private sealed class WorldStatics
    {
        public IHapticDevice? device;
        public bool bound;
    }
}
