using System;
using System.Collections.Generic;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>How a property clip behaves when its time leaves [0, length].</summary>
public enum ClipWrap
{
    /// <summary>Time is clamped at the end reached, the pose shows that end and the clip stops.</summary>
    Once,

    /// <summary>Time wraps around.</summary>
    Loop,

    /// <summary>Time reflects at either end.</summary>
    PingPong,

    /// <summary>The clip keeps playing and its time runs on, while the pose holds the end.</summary>
    ClampForever,
}

/// <summary>What a curve of a property clip drives.</summary>
public enum PropertyTarget
{
    /// <summary>Local position x.</summary>
    PositionX,

    /// <summary>Local position y.</summary>
    PositionY,

    /// <summary>Local position z.</summary>
    PositionZ,

    /// <summary>Local Euler angle x, in degrees.</summary>
    EulerX,

    /// <summary>Local Euler angle y, in degrees.</summary>
    EulerY,

    /// <summary>Local Euler angle z, in degrees.</summary>
    EulerZ,

    /// <summary>Local scale x.</summary>
    ScaleX,

    /// <summary>Local scale y.</summary>
    ScaleY,

    /// <summary>Local scale z.</summary>
    ScaleZ,

    /// <summary>A float, int or bool field or property of a component (ints rounded, bools true above 0.5).</summary>
    Field,
}

/// <summary>
/// A curve bound to a property: of the entity at <see cref="Path"/> below the player's entity (<c>""</c> = itself),
/// a transform axis or a member of the first component whose type has the bare or full name <see cref="ComponentType"/>.
/// </summary>
public sealed record PropertyBinding(string Path, PropertyTarget Target, HermiteCurve Curve, string? ComponentType = null, string? Field = null)
{
    internal string Describe() =>
        Target == PropertyTarget.Field ? $"{(Path.Length == 0 ? "." : Path)}#{ComponentType}.{Field}" : $"{(Path.Length == 0 ? "." : Path)}:{Target}";
}

/// <summary>An event of a property clip: a named operation called when playback passes its time.</summary>
public readonly record struct TimedEvent(double Time, string Operation, OperationValue Argument = default);

/// <summary>A clip of curves bound to transform axes and component fields, with timed events.</summary>
public sealed class PropertyClip
{
    private readonly PropertyBinding[] bindings;
    private readonly TimedEvent[] events;

    /// <summary>Creates a clip; its length is <paramref name="length"/> or, if null, the longest curve's.</summary>
    public PropertyClip(
        string name,
        IReadOnlyList<PropertyBinding> bindings,
        IReadOnlyList<TimedEvent>? events = null,
        ClipWrap wrap = ClipWrap.Once,
        double? length = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bindings);
        Name = name;
        Wrap = wrap;
        this.bindings = [.. bindings];
        var longest = 0.0;
        foreach (var b in this.bindings)
        {
            longest = Math.Max(longest, b.Curve.Length);
        }

        if (length is { } l && (!double.IsFinite(l) || l < 0))
        {
            throw new ArgumentOutOfRangeException(nameof(length), l, "A clip length is finite and not negative");
        }

        Length = length ?? longest;
        var list = new List<TimedEvent>();
        if (events is not null)
        {
            foreach (var e in events)
            {
                if (!double.IsFinite(e.Time) || string.IsNullOrEmpty(e.Operation))
                {
                    throw new ArgumentException("An event needs a finite time and an operation name", nameof(events));
                }

                list.Add(e);
            }
        }

        // Stable by time, so events at one time keep their authored order.
        this.events = [.. System.Linq.Enumerable.OrderBy(list, e => e.Time)];
    }

    /// <summary>The clip's name, by which players play it.</summary>
    public string Name { get; }

    /// <summary>The clip's length in seconds.</summary>
    public double Length { get; }

    /// <summary>The wrap mode new states of this clip start with.</summary>
    public ClipWrap Wrap { get; }

    /// <summary>The curves and what they drive.</summary>
    public IReadOnlyList<PropertyBinding> Bindings => bindings;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<TimedEvent> Events => events;

    internal TimedEvent[] EventArray => events;

    internal PropertyBinding[] BindingArray => bindings;

    /// <summary>
    /// Reads a clip document: <c>{"name": "open", "wrap": "Once", "length": 1.5, "curves": [{"path": "Door",
    /// "target": "PositionY", "keys": [[0, 0], [1.5, 2]]}, {"path": "", "target": "Field", "component": "Lamp",
    /// "field": "brightness", "keys": [...]}], "events": [{"time": 1.5, "operation": "opened"}]}</c>.
    /// A bad curve or event is logged with its JSON path and left out; the rest loads.
    /// </summary>
    public static PropertyClip? FromJson(JsonElement root, string source, Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!AnimationJson.RequireObject(root, source, "a clip", log))
        {
            return null;
        }

        var name = AnimationJson.Text(root, "name", source, "$", log);
        if (string.IsNullOrEmpty(name))
        {
            log.Error($"{source}: $.name: a clip needs a name");
            return null;
        }

        var wrap = AnimationJson.Enum(root, "wrap", ClipWrap.Once, source, "$", log);
        double? length = null;
        if (root.TryGetProperty("length", out _))
        {
            var l = AnimationJson.Number(root, "length", double.NaN, source, "$", log);
            if (double.IsFinite(l) && l >= 0)
            {
                length = l;
            }
            else
            {
                log.Error($"{source}: $.length: a length is a finite number of seconds, 0 or more; the longest curve's is used");
            }
        }

        var bindings = new List<PropertyBinding>();
        if (root.TryGetProperty("curves", out var curves) && curves.ValueKind == JsonValueKind.Array)
        {
            var index = 0;
            foreach (var item in curves.EnumerateArray())
            {
                var path = $"$.curves[{index++}]";
                if (ReadBinding(item, source, path, log) is { } binding)
                {
                    bindings.Add(binding);
                }
            }
        }

        var events = new List<TimedEvent>();
        if (root.TryGetProperty("events", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var path = $"$.events[{index++}]";
                var operation = item.ValueKind == JsonValueKind.Object ? AnimationJson.Text(item, "operation", source, path, log) : null;
                var time = item.ValueKind == JsonValueKind.Object ? AnimationJson.Number(item, "time", double.NaN, source, path, log) : double.NaN;
                if (string.IsNullOrEmpty(operation) || !double.IsFinite(time))
                {
                    log.Error($"{source}: {path}: an event needs a finite time and an operation name; skipped");
                    continue;
                }

                events.Add(new TimedEvent(time, operation, AnimationJson.Argument(item, source, path, log)));
            }
        }

        return new PropertyClip(name, bindings, events, wrap, length);
    }

    private static PropertyBinding? ReadBinding(JsonElement item, string source, string path, Logger log)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            log.Error($"{source}: {path}: a curve must be an object; skipped");
            return null;
        }

        var target = AnimationJson.Enum(item, "target", (PropertyTarget)(-1), source, path, log);
        if (!Enum.IsDefined(target))
        {
            log.Error($"{source}: {path}.target: a curve needs a target; skipped");
            return null;
        }

        string? component = null;
        string? field = null;
        if (target == PropertyTarget.Field)
        {
            component = AnimationJson.Text(item, "component", source, path, log);
            field = AnimationJson.Text(item, "field", source, path, log);
            if (string.IsNullOrEmpty(component) || string.IsNullOrEmpty(field))
            {
                log.Error($"{source}: {path}: a field curve needs a component type and a field name; skipped");
                return null;
            }
        }

        var curve = HermiteCurve.FromJson(item, source, path, log);
        if (curve is null)
        {
            return null;
        }

        return new PropertyBinding(AnimationJson.Text(item, "path", source, path, log) ?? "", target, curve, component, field);
    }
}
