using System.Collections.Generic;
using System.Globalization;
using System.Numerics;

namespace Brassholm.Engine.Tests;

/// <summary>
/// Writes each hook it receives to its world's log as <c>hook label:name@frame/phase</c>, so documents can carry
/// it and tests read one journal per world without shared state.
/// </summary>
public sealed class HookRecorder : Behavior
{
    public string label = "r";

    protected internal override void OnWake() => Record("wake");

    protected internal override void OnEnable() => Record("enable");

    protected internal override void OnStart() => Record("start");

    protected internal override void OnDisable() => Record("disable");

    protected internal override void OnDestroy() => Record("destroy");

    private void Record(string hook) => World.Log.Info(string.Create(
        CultureInfo.InvariantCulture, $"hook {label}:{hook}@{World.Clock.FrameCount}/{(int)World.CurrentPhase}"));
}

public enum Mood
{
    Calm,
    Cross,
}

/// <summary>A nested record carried by value.</summary>
public sealed class Tuning
{
    public float gain = 1;

    public List<int> steps = [];
}

/// <summary>A component with one field of every kind documents fill.</summary>
public sealed class FieldBag : Behavior
{
    public int count;

    public float speed = 2;

    public double far;

    public string title = "";

    public bool flag;

    public Vector2 offset;

    public Vector3 spot;

    public Vector4 colour;

    public Mood mood;

    public List<float> weights = [];

    public string[] names = [];

    public Tuning tuning = new();

    public Entity? target;

    public HookRecorder? recorder;

    public List<Entity> group = [];

    public Entity? template;

    public TestAsset? asset;

    public int? maybe;

    [Serialized]
    private int hidden = 3;

    internal int notSaved;

    [NotSerialized]
    public int skipped = 9;

    public int Hidden => hidden;

    public void SetHidden(int value) => hidden = value;

    public int Level { get; set; }
}

/// <summary>A data asset for the resource tests.</summary>
public sealed class TestAsset : DataAsset
{
    public string label = "";

    public Vector4 tint;

    public List<Tuning> entries = [];

    public Entity? spark;
}

/// <summary>Another data asset, for mistyped requests.</summary>
public sealed class OtherAsset : DataAsset
{
    public int value;
}

internal static class Journals
{
    /// <summary>The hook lines of the world's log, without the prefix.</summary>
    public static List<string> Hooks(this TestWorld t, string? label = null)
    {
        var lines = new List<string>();
        foreach (var entry in t.Capture.At(LogLevel.Info))
        {
            if (entry.Message.StartsWith("hook ", System.StringComparison.Ordinal)
                && (label is null || entry.Message.StartsWith("hook " + label + ":", System.StringComparison.Ordinal)))
            {
                lines.Add(entry.Message[5..]);
            }
        }

        return lines;
    }

    /// <summary>The names of the loaded scenes, in load order.</summary>
    public static List<string> LoadedNames(this SceneSystem scenes)
    {
        var names = new List<string>();
        foreach (var scene in scenes.Loaded)
        {
            names.Add(scene.Name);
        }

        return names;
    }

    /// <summary>Registers a scene with one child carrying a recorder.</summary>
    public static void RegisterRecorded(this SceneSystem scenes, string name, string label) =>
        scenes.Register(name, s => s.Root.Child("Thing", e => e.Add<HookRecorder>(r => r.label = label)));
}
