using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>
/// One named frame of a sprite sheet: its source rectangle in the image (pixels, y down from the top), the untrimmed
/// size in whole pixels, where the trimmed rectangle sits inside it (its top left corner, pixels, y down), and the
/// pivot as a fraction of the untrimmed size from its lower left.
/// </summary>
public readonly record struct SheetFrame(
    string Name,
    int X,
    int Y,
    int Width,
    int Height,
    int UntrimmedWidth,
    int UntrimmedHeight,
    Vector2 TrimOffset,
    Vector2 Pivot);

/// <summary>An image with named frames.</summary>
public sealed class SpriteSheet
{
    private readonly List<SheetFrame> frames = [];
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    private HashSet<string>? missingFramesReported;

    /// <summary>Creates an empty sheet over the image at the given resource path.</summary>
    public SpriteSheet(string imagePath) => ImagePath = imagePath ?? "";

    /// <summary>The resource path of the image.</summary>
    public string ImagePath { get; }

    /// <summary>True the first time a sprite asks this sheet for a frame name it lacks.</summary>
    internal bool FirstMissingFrameReport(string name) => (missingFramesReported ??= new(StringComparer.Ordinal)).Add(name);

    /// <summary>The frames in document order.</summary>
    public IReadOnlyList<SheetFrame> Frames => frames;

    /// <summary>Adds a frame; a name already present or a negative rectangle is refused (false).</summary>
    public bool Add(SheetFrame frame)
    {
        if (string.IsNullOrEmpty(frame.Name) || byName.ContainsKey(frame.Name)
            || frame.X < 0 || frame.Y < 0 || frame.Width < 0 || frame.Height < 0
            || frame.UntrimmedWidth < frame.Width || frame.UntrimmedHeight < frame.Height
            || !float.IsFinite(frame.Pivot.X) || !float.IsFinite(frame.Pivot.Y)
            || !float.IsFinite(frame.TrimOffset.X) || !float.IsFinite(frame.TrimOffset.Y))
        {
            return false;
        }

        byName.Add(frame.Name, frames.Count);
        frames.Add(frame);
        return true;
    }

    /// <summary>The index of a named frame, or -1.</summary>
    public int IndexOf(string name) => byName.TryGetValue(name, out var i) ? i : -1;

    /// <summary>
    /// Reads a sheet document: <c>{"image": "Sprites/hero", "frames": [{"name": "run_0", "rect": [x, y, w, h],
    /// "size": [w, h], "offset": [x, y], "pivot": [0.5, 0]}]}</c>. Size defaults to the rectangle's, offset to 0,
    /// pivot to the centre. A bad frame is logged with its JSON path and left out; the rest loads.
    /// </summary>
    public static SpriteSheet? FromJson(JsonElement root, string source, Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!AnimationJson.RequireObject(root, source, "a sprite sheet", log))
        {
            return null;
        }

        var sheet = new SpriteSheet(AnimationJson.Text(root, "image", source, "$", log) ?? "");
        if (sheet.ImagePath.Length == 0)
        {
            log.Error($"{source}: $.image: a sprite sheet needs an image path");
        }

        if (!root.TryGetProperty("frames", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            log.Error($"{source}: $.frames: expected an array of frames");
            return sheet;
        }

        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var path = $"$.frames[{index++}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{source}: {path}: a frame must be an object; skipped");
                continue;
            }

            var name = AnimationJson.Text(item, "name", source, path, log);
            if (string.IsNullOrEmpty(name))
            {
                log.Error($"{source}: {path}.name: a frame needs a name; skipped");
                continue;
            }

            if (!Integers(item, "rect", 4, source, path, log, out var rect))
            {
                continue;
            }

            var size = new[] { rect[2], rect[3] };
            if (item.TryGetProperty("size", out _) && !Integers(item, "size", 2, source, path, log, out size))
            {
                continue;
            }

            var offset = Vector2.Zero;
            var pivot = new Vector2(0.5f, 0.5f);
            if (!Pair(item, "offset", ref offset, source, path, log) || !Pair(item, "pivot", ref pivot, source, path, log))
            {
                continue;
            }

            var frame = new SheetFrame(name, rect[0], rect[1], rect[2], rect[3], size[0], size[1], offset, pivot);
            if (!sheet.Add(frame))
            {
                log.Error($"{source}: {path}: frame {name} is a duplicate, negative, or larger than its untrimmed size; skipped");
            }
        }

        return sheet;
    }

    private static bool Integers(JsonElement obj, string name, int count, string source, string path, Logger log, out int[] values)
    {
        values = new int[count];
        if (!obj.TryGetProperty(name, out var array) || array.ValueKind != JsonValueKind.Array || array.GetArrayLength() != count)
        {
            log.Error($"{source}: {path}.{name}: expected {count} whole numbers; frame skipped");
            return false;
        }

        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out values[i]))
            {
                log.Error($"{source}: {path}.{name}[{i}]: expected a whole number of pixels; frame skipped");
                return false;
            }

            i++;
        }

        return true;
    }

    private static bool Pair(JsonElement obj, string name, ref Vector2 value, string source, string path, Logger log)
    {
        if (!obj.TryGetProperty(name, out var array))
        {
            return true;
        }

        if (array.ValueKind == JsonValueKind.Array && array.GetArrayLength() == 2
            && AnimationJson.TryNumber(array[0], out var x) && AnimationJson.TryNumber(array[1], out var y)
            && double.IsFinite(x) && double.IsFinite(y))
        {
            value = new Vector2((float)x, (float)y);
            return true;
        }

        log.Error($"{source}: {path}.{name}: expected two finite numbers; frame skipped");
        return false;
    }
}
