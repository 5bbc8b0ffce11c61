using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Game.Tests.Triggers;

/// <summary>
/// A headless world for the push-button network: objects built in a line each, probes that write "time label" to
/// one log when pushed, and bodies the test moves. Frames are 0.02 s long, one physics step each.
/// </summary>
internal sealed class PushWorld : IDisposable
{
    public PushWorld() =>
        World = TestWorld.Checked(new WorldOptions { Capture = Capture, FrameLengthNanoseconds = 20_000_000, ContentRoot = GameWorld.TestContent });

    private readonly List<Entity> sleeping = [];

    public LogCapture Capture { get; } = new();

    public World World { get; }

    public List<string> Log { get; } = [];

    public string Now => World.Clock.GameTime.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// An object; a root stays inactive until <see cref="Wake"/>, so that every component added to it is there when
    /// the sources collect their receivers.
    /// </summary>
    public Entity Object(string name, Entity? parent = null)
    {
        var entity = World.CreateEntity(name, parent);
        if (parent is null)
        {
            entity.SetActive(false);
            sleeping.Add(entity);
        }

        return entity;
    }

    /// <summary>Activates every root made so far, in the order made.</summary>
    public void Wake()
    {
        foreach (var entity in sleeping)
        {
            if (entity.Exists())
            {
                entity.SetActive(true);
            }
        }

        sleeping.Clear();
    }

    /// <summary>A receiver on the object that logs its label (the object's name by default) and then runs <paramref name="then"/>.</summary>
    public PushProbe Probe(Entity entity, string? label = null, Action? then = null)
    {
        var probe = entity.Add<PushProbe>();
        probe.Label = label ?? entity.Name;
        probe.Log = Log;
        probe.Then = then;
        return probe;
    }

    /// <summary>A 1 × 1 kinematic body without gravity at a place.</summary>
    public Entity Body(string name, float x, float y = 0)
    {
        var entity = Object(name);
        entity.Position = new Vector3(x, y, 0);
        var body = entity.Add<PhysicsBody>();
        body.Kind = BodyKind.Kinematic;
        body.UseGravity = false;
        entity.Add<BoxShape>();
        return entity;
    }

    /// <summary>A trigger box of the given size on the object.</summary>
    public static BoxShape TriggerBox(Entity entity, float size = 4)
    {
        var box = entity.Add<BoxShape>();
        box.size = new Vector2(size, size);
        box.trigger = true;
        return box;
    }

    /// <summary>The log lines at warning level or above.</summary>
    public List<string> Problems()
    {
        var lines = new List<string>();
        foreach (var entry in Capture.Entries)
        {
            if (entry.Level >= LogLevel.Warning)
            {
                lines.Add(entry.Message);
            }
        }

        return lines;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>A receiver that writes "time label" to its world's log.</summary>
internal sealed class PushProbe : Behavior, IPBListener
{
    public string Label { get; set; } = string.Empty;

    public List<string>? Log { get; set; }

    public Action? Then { get; set; }

    public List<float> Skips { get; } = [];

    public void OnPushButton()
    {
        Log?.Add(World.Clock.GameTime.ToString("0.00", CultureInfo.InvariantCulture) + " " + Label);
        Then?.Invoke();
    }

    public void SkipDelay(float seconds) => Skips.Add(seconds);
}
