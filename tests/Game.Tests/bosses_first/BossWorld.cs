using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Players;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.BossesFirst;

/// <summary>
/// A headless world on the shipped content with 0.02 s frames (one physics step each) and a timeline: an ordered log
/// of clip plays, haptic requests, saves and spawner calls against game time, gathered after every frame.
/// </summary>
internal sealed class BossWorld : IDisposable
{
    private readonly List<(PropertyClipPlayer Player, string Label, HashSet<string> Playing)> watched = [];
    private readonly List<Func<string?>> probes = [];

    public BossWorld(long frameLength = 20_000_000) => Test = new TestWorld(frameLength: frameLength, repositoryContent: true);

    public TestWorld Test { get; }

    public World World => Test.World;

    public LogCapture Log => Test.Capture;

    public double Now => World.Clock.GameTime;

    /// <summary>What happened, in order, with the game time of the frame it was seen in.</summary>
    public List<(double At, string What)> Timeline { get; } = [];

    public void Dispose() => Test.Dispose();

    /// <summary>A clip without curves of the given length whose events call operations on the player's object.</summary>
    public static PropertyClip Clip(string name, double length, ClipWrap wrap = ClipWrap.Once, params TimedEvent[] events) =>
        new(name, [], events, wrap, length);

    /// <summary>A clip player on <paramref name="entity"/> with the clips, which plays nothing by itself.</summary>
    public static PropertyClipPlayer Clips(Entity entity, params PropertyClip[] clips)
    {
        var player = entity.Add<PropertyClipPlayer>();
        player.PlayDefaultOnStart = false;
        foreach (var clip in clips)
        {
            player.AddClip(clip);
        }

        return player;
    }

    /// <summary>Records every clip of the player as it starts playing, as "label clip".</summary>
    public void Watch(PropertyClipPlayer player, string label) => watched.Add((player, label, []));

    /// <summary>Records what the probe returns after a frame, when it returns something.</summary>
    public void Probe(Func<string?> probe) => probes.Add(probe);

    /// <summary>Records the saved game's boss flags whenever they change.</summary>
    public void WatchSaves()
    {
        var last = SavedGame.Current?.defeatedBosses ?? Boss.None;
        Probe(() =>
        {
            var now = SavedGame.Current?.defeatedBosses ?? Boss.None;
            if (now == last)
            {
                return null;
            }

            last = now;
            return "save " + now;
        });
    }

    /// <summary>A haptics hub on a device that can play them, recording every request of the given kinds.</summary>
    public HapticsBrassholm Haptics()
    {
        var hub = World.CreateEntity("Haptics").Add<HapticsBrassholm>();
        hub.SetHapticsBrassholm(true, true);
        hub.RoawrEvent.AddListener(ms => Record("haptic roar " + ms.ToString(CultureInfo.InvariantCulture)));
        hub.FireEvent.AddListener(ms => Record("haptic fire " + ms.ToString(CultureInfo.InvariantCulture)));
        hub.FloorFallEvent.AddListener(ms => Record("haptic fall " + ms.ToString(CultureInfo.InvariantCulture)));
        hub.LightningEvent.AddListener(ms => Record("haptic lightning " + ms.ToString(CultureInfo.InvariantCulture)));
        return hub;
    }

    public void Record(string what) => Timeline.Add((Now, what));

    public void RunFrame()
    {
        World.RunFrame();
        Gather();
    }

    public void Run(double seconds)
    {
        var end = Now + seconds - 1e-6;
        while (Now < end)
        {
            RunFrame();
        }
    }

    /// <summary>Runs until the condition holds, failing after the limit.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds, string what)
    {
        var end = Now + maxSeconds;
        while (!condition())
        {
            Assert.True(Now < end, "Timed out waiting for " + what + "\n" + Describe());
            RunFrame();
        }
    }

    /// <summary>The first time the event was seen from <paramref name="from"/> on, or NaN.</summary>
    public double TimeOf(string what, double from = 0)
    {
        foreach (var (at, seen) in Timeline)
        {
            if (at >= from - 1e-9 && seen == what)
            {
                return at;
            }
        }

        return double.NaN;
    }

    /// <summary>The events seen from <paramref name="from"/> on whose text starts with the prefix.</summary>
    public List<string> Since(double from, string prefix = "")
    {
        var found = new List<string>();
        foreach (var (at, seen) in Timeline)
        {
            if (at >= from - 1e-9 && seen.StartsWith(prefix, StringComparison.Ordinal))
            {
                found.Add(seen);
            }
        }

        return found;
    }

    /// <summary>
    /// Asserts the events happened in this order (events of one frame in any order), each within a frame and a half
    /// of its time after <paramref name="origin"/>.
    /// </summary>
    public void AssertAt(double origin, params (double After, string What)[] expected)
    {
        var from = origin;
        var used = new HashSet<int>();
        foreach (var (after, what) in expected)
        {
            var index = -1;
            for (var i = 0; i < Timeline.Count; i++)
            {
                if (!used.Contains(i) && Timeline[i].At >= from - 1e-9 && Timeline[i].What == what)
                {
                    index = i;
                    break;
                }
            }

            Assert.True(index >= 0, "Never saw \"" + what + "\" after " + from.ToString("0.00", CultureInfo.InvariantCulture) + "\n" + Describe());
            var at = Timeline[index].At;
            Assert.True(Math.Abs(at - origin - after) <= 0.031, "\"" + what + "\" came " + (at - origin).ToString("0.00", CultureInfo.InvariantCulture) + " s after the start, not " + after.ToString("0.00", CultureInfo.InvariantCulture) + "\n" + Describe());
            used.Add(index);
            from = at;
        }
    }

    public string Describe()
    {
        var lines = new List<string>();
        foreach (var (at, what) in Timeline)
        {
            lines.Add(at.ToString("0.00", CultureInfo.InvariantCulture) + " " + what);
        }

        return string.Join('\n', lines);
    }

    /// <summary>A charged box of the arena, far from everything, with a body that does not fall.</summary>
    public BasicAttractor Box(string name = "Coal", float x = 100f)
    {
        var entity = World.CreateEntity(name);
        entity.SetActive(false);
        entity.Position = new Vector3(x, 50f, 0f);
        entity.Add<PhysicsBody>().UseGravity = false;
        entity.Add<BoxShape>();
        entity.Add<Attractor>().charge = Charge.Positive;
        var box = entity.Add<BasicAttractor>();
        entity.SetActive(true);
        return box;
    }

    /// <summary>A player of the player fixture's making at the given point.</summary>
    public Player Player(float x, float y) => PlayerFixture.Player(World, new Vector3(x, y, 0f));

    private void Gather()
    {
        foreach (var (player, label, playing) in watched)
        {
            if (!player.Exists())
            {
                continue;
            }

            foreach (var state in player.States)
            {
                if (state.Enabled && playing.Add(state.Name))
                {
                    Record(label + " " + state.Name);
                }
                else if (!state.Enabled)
                {
                    playing.Remove(state.Name);
                }
            }
        }

        foreach (var probe in probes)
        {
            if (probe() is { } what)
            {
                Record(what);
            }
        }
    }
}
