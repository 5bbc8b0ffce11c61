/*
 * Checks how a haptic request becomes the timing and amplitude arrays handed to a vibrator. The
 * device sits in the static HapticAndroid.Device, which Start fills before it adds the hub and the
 * HapticsManager and runs a frame. Requests then go in through the hub, and FakeHapticDevice
 * records the calls that come out in order. The last test class repeats this with a content folder
 * that has no curves.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Brassholm.Engine;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.Persistence;

/// <summary>A vibrator that keeps what it is asked to play.</summary>
internal sealed class FakeHapticDevice(bool vibrator = true, bool amplitude = true) : IHapticDevice
{
    public List<string> Calls { get; } = [];

    public long[]? Timings { get; private set; }

    public int[]? Amplitudes { get; private set; }

    public void Init() => Calls.Add("init");

    public void Cancel() => Calls.Add("cancel");

    public bool HasVibrator() => vibrator;

    public bool HasAmplitudeControl() => amplitude;

    public void Vibrate(long[] timings, int[] amplitudes, int repeat)
    {
        // The text holds only the repeat value; the arrays are kept apart, and a later request
        // overwrites them.
        Calls.Add("vibrate " + repeat);
        (Timings, Amplitudes) = (timings, amplitudes);
    }
}

public sealed class HapticsTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public HapticsTests() => world = GameWorld.WithContent(log);

    // The fake device belongs to the world, so it goes with it.
    public void Dispose() => world.Dispose();

    [Fact]
    public void Death_request_plays_its_curve_as_one_millisecond_steps_after_a_cancel()
    {
        var (hub, device) = Start(new FakeHapticDevice());
        Assert.True(hub.GetHapticEnabled());

        hub.OnPlayerDeath(500);

        // The init comes from start-up, and the request itself cancels twice before it vibrates. A
        // repeat of -1 plays the pattern once.
        Assert.Equal(["init", "cancel", "cancel", "vibrate -1"], device.Calls);
        Assert.Equal(Enumerable.Repeat(1L, 500), device.Timings!);
        Assert.Equal(Enumerable.Repeat(255, 500), device.Amplitudes!);
    }

    [Fact]
    public void Curve_values_are_scaled_to_0_255_and_sampled_below_1()
    {
        var (hub, device) = Start(new FakeHapticDevice());
        // Four steps sample the curve at 0, 0.25, 0.5 and 0.75. The value 1.5 is held to 255 and
        // -0.2 to 0, while 0.5 * 255 = 127.5 is cut to 127. The key at 1 is not reached, or a 0
        // would appear. Instance is set only once Start has run.
        HapticPattern.Instance!.dPatterns[HapticType.BOOM] = new HermiteCurve(
            [new CurveKey(0, 1.5f), new CurveKey(0.25, -0.2f), new CurveKey(0.5, 0.5f), new CurveKey(0.75, 1f), new CurveKey(1, 0f)]);

        hub.OnBoom(4);

        Assert.Equal([255, 0, 127, 255], device.Amplitudes!);
    }

    [Fact]
    public void Zero_length_only_cancels_and_a_second_request_replaces_the_first()
    {
        var (hub, device) = Start(new FakeHapticDevice());
        // A length of 0 cancels once and sends no pattern, whereas each longer request below adds
        // two cancels and a vibrate.
        hub.OnCrown(0);
        Assert.Equal(["init", "cancel"], device.Calls);

        hub.OnFire(10);
        hub.OnLightning(20);
        Assert.Equal(20, device.Amplitudes!.Length);
        Assert.Equal(["init", "cancel", "cancel", "cancel", "vibrate -1", "cancel", "cancel", "vibrate -1"], device.Calls);
    }

    [Fact]
    public void Without_amplitude_control_nothing_vibrates_and_haptics_are_not_ready()
    {
        var (hub, device) = Start(new FakeHapticDevice(amplitude: false));
        hub.OnPlayerDeath(500);

        Assert.False(hub.IsHapticReady());
        Assert.False(hub.GetHapticEnabled());
        // Not even a cancel is sent, so the request stops before it reaches the device.
        Assert.Equal(["init"], device.Calls);
    }

    [Fact]
    public void Switch_toggled_off_is_on_again_in_a_new_world()
    {
        var (hub, device) = Start(new FakeHapticDevice());
        // Takes no argument and flips the switch, so one call turns haptics off.
        hub.SetHapticEnabled();
        hub.OnPlayerDeath(100);
        Assert.DoesNotContain("vibrate -1", device.Calls);

        using var next = GameWorld.WithContent(new LogCapture());
        // The new world needs its own device in place before its driver runs.
        HapticAndroid.Device = new FakeHapticDevice();
        var again = next.CreateEntity("Hub").Add<HapticsBrassholm>();
        next.CreateEntity("Driver").Add<HapticsManager>();
        next.RunFrame();
        Assert.True(again.GetHapticEnabled());
    }

    [Fact]
    public void Engine_bridge_without_a_vibrator_gets_no_cancel_or_vibrate()
    {
        // No fake is set here, so the calls would go through the engine's own bridge and show up
        // in Platform.Calls.
        var hub = world.CreateEntity("Hub").Add<HapticsBrassholm>();
        world.CreateEntity("Driver").Add<HapticsManager>();
        world.RunFrame();
        hub.OnPlayerDeath(500);

        Assert.DoesNotContain(world.Platform.Calls, call => call.StartsWith("Vibration.Cancel", StringComparison.Ordinal) || call.StartsWith("Vibration.Vibrate", StringComparison.Ordinal));
    }

    private (HapticsBrassholm Hub, FakeHapticDevice Device) Start(FakeHapticDevice device)
    {
        // The device has to be in place before the driver's first frame, as start-up is when it
        // gets its init call.
        HapticAndroid.Device = device;
        var hub = world.CreateEntity("Hub").Add<HapticsBrassholm>();
        world.CreateEntity("Driver").Add<HapticsManager>();
        world.RunFrame();
        return (hub, device);
    }
}

public sealed class HapticsWithoutCurvesTests
{
    [Fact]
    public void Missing_curve_asset_is_logged_and_requests_play_nothing()
    {
        var capture = new LogCapture();
        var content = System.IO.Directory.CreateTempSubdirectory("no-haptics-");
        using var empty = GameWorld.WithContent(capture, content.FullName);
        var device = new FakeHapticDevice();
        HapticAndroid.Device = device;
        // Declared after the world and so disposed before it, which clears the device first.
        using var restore = new DeviceReset();
        var hub = empty.CreateEntity("Hub").Add<HapticsBrassholm>();
        empty.CreateEntity("Driver").Add<HapticsManager>();
        empty.RunFrame();

        hub.OnPlayerDeath(100);

        Assert.Contains(capture.At(LogLevel.Error), entry => entry.Message == "Can't find any data for HapticPattern !!");
        Assert.DoesNotContain("vibrate -1", device.Calls);
        content.Delete(recursive: true);
    }
}

/// <summary>
/// Clears the static device when its scope ends, also when an assertion throws, so the fake cannot
/// reach a later test.
/// </summary>
internal sealed class DeviceReset : IDisposable
{
    public void Dispose() => HapticAndroid.Device = null;
}
