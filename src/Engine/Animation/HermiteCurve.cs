using System;
using System.Collections.Generic;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>How a curve is read outside its keys.</summary>
public enum CurveWrap
{
    /// <summary>Hold the first or last key's value.</summary>
    Clamp,

    /// <summary>Repeat the keyed range.</summary>
    Loop,

    /// <summary>Repeat the keyed range, every other time reversed.</summary>
    PingPong,
}

/// <summary>One key of a curve: a time, a value and the slopes arriving and leaving.</summary>
public readonly record struct CurveKey(double Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>
/// A curve of keys with strictly increasing times, cubic Hermite between keys (tangents scaled by the key interval).
/// A non-finite tangent on either side of a segment holds the left key's value over it.
/// </summary>
public sealed class HermiteCurve
{
    private readonly CurveKey[] keys;

    /// <summary>Builds a curve; keys must have finite values and strictly increasing finite times.</summary>
    public HermiteCurve(IReadOnlyList<CurveKey> keys, CurveWrap preWrap = CurveWrap.Clamp, CurveWrap postWrap = CurveWrap.Clamp)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var error = Validate(keys);
        if (error is not null)
        {
            throw new ArgumentException(error, nameof(keys));
        }

        this.keys = new CurveKey[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            this.keys[i] = keys[i];
        }

        PreWrap = preWrap;
        PostWrap = postWrap;
    }

    /// <summary>A curve holding one value.</summary>
    public static HermiteCurve Constant(float value) => new([new CurveKey(0, value)]);

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static HermiteCurve Linear(double t0, float v0, double t1, float v1)
    {
        var slope = (float)((v1 - v0) / (t1 - t0));
        return new([new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope)]);
    }

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<CurveKey> Keys => keys;

    /// <summary>How the curve reads before its first key.</summary>
    public CurveWrap PreWrap { get; }

    /// <summary>How the curve reads after its last key.</summary>
    public CurveWrap PostWrap { get; }

    /// <summary>The last key's time (0 without keys).</summary>
    public double Length => keys.Length == 0 ? 0 : keys[^1].Time;

    /// <summary>The value at a time.</summary>
    public float Evaluate(double time)
    {
        if (keys.Length == 0)
        {
            return 0;
        }

        if (keys.Length == 1 || double.IsNaN(time))
        {
            return keys[0].Value;
        }

        var first = keys[0].Time;
        var last = keys[^1].Time;
        if (time < first)
        {
            time = PreWrap == CurveWrap.Clamp ? first : Wrap(time, first, last, PreWrap);
        }
        else if (time > last)
        {
            time = PostWrap == CurveWrap.Clamp ? last : Wrap(time, first, last, PostWrap);
        }

        var i = Segment(time);
        var a = keys[i];
        var b = keys[i + 1];
        if (!float.IsFinite(a.OutTangent) || !float.IsFinite(b.InTangent))
        {
            return time >= b.Time ? b.Value : a.Value;
        }

        var span = b.Time - a.Time;
        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2 * s3) - (3 * s2) + 1;
        var h10 = s3 - (2 * s2) + s;
        var h01 = (-2 * s3) + (3 * s2);
        var h11 = s3 - s2;
        return (float)((h00 * a.Value) + (h10 * span * a.OutTangent) + (h01 * b.Value) + (h11 * span * b.InTangent));
    }

    /// <summary>Reads a curve document: <c>{"keys": [[t, v, in, out], ...], "preWrap": "Clamp", "postWrap": "Loop"}</c>.</summary>
    public static HermiteCurve? FromJson(JsonElement element, string source, string path, Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (element.ValueKind != JsonValueKind.Object)
        {
            log.Error($"{source}: {path}: a curve must be an object");
            return null;
        }

        var keys = new List<CurveKey>();
        if (element.TryGetProperty("keys", out var keyList) && keyList.ValueKind == JsonValueKind.Array)
        {
            var index = 0;
            foreach (var key in keyList.EnumerateArray())
            {
                var keyPath = $"{path}.keys[{index++}]";
                if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() is < 2 or > 4)
                {
                    log.Error($"{source}: {keyPath}: a key is [time, value] or [time, value, in, out]; skipped");
                    continue;
                }

                var numbers = new double[4];
                var ok = true;
                var n = 0;
                foreach (var item in key.EnumerateArray())
                {
                    ok &= AnimationJson.TryNumber(item, out numbers[n++]);
                }

                if (!ok || !double.IsFinite(numbers[0]) || !double.IsFinite(numbers[1]))
                {
                    log.Error($"{source}: {keyPath}: time and value must be finite numbers; skipped");
                    continue;
                }

                if (keys.Count > 0 && numbers[0] <= keys[^1].Time)
                {
                    log.Error($"{source}: {keyPath}: key times must increase strictly; skipped");
                    continue;
                }

                keys.Add(new CurveKey(numbers[0], (float)numbers[1], (float)numbers[2], (float)numbers[3]));
            }
        }
        else
        {
            log.Error($"{source}: {path}.keys: missing key list; the curve reads 0");
        }

        var pre = AnimationJson.Enum(element, "preWrap", CurveWrap.Clamp, source, path, log);
        var post = AnimationJson.Enum(element, "postWrap", CurveWrap.Clamp, source, path, log);
        return new HermiteCurve(keys, pre, post);
    }

    /// <summary>
    /// Reads a curve field of a document or data asset in the curve document form. An unknown key or a bad curve key
    /// is an error naming the file and JSON path, and the field keeps its default.
    /// </summary>
    internal static bool ReadDocumentValue(JsonElement value, DocumentContext context, string jsonPath, out object? result)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.Object)
        {
            context.Error(jsonPath, "a curve is {\"keys\": [[time, value, in, out], ...], \"preWrap\": ..., \"postWrap\": ...}");
            return false;
        }

        var ok = true;
        foreach (var property in value.EnumerateObject())
        {
            if (property.Name is not ("keys" or "preWrap" or "postWrap"))
            {
                context.Error(jsonPath + "." + property.Name, $"unknown key {property.Name} (a curve has keys, preWrap and postWrap)");
                ok = false;
            }
        }

        if (!ok)
        {
            return false;
        }

        // The curve reader logs its own lines; a relay counts them, so a bad key fails this field alone.
        var relay = new DocumentLogRelay(context);
        var curve = FromJson(value, context.FileLabel, jsonPath, relay.Log);
        if (relay.Errors > 0 || curve is null)
        {
            return false;
        }

        result = curve;
        return true;
    }

    private static string? Validate(IReadOnlyList<CurveKey> keys)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (!double.IsFinite(keys[i].Time) || !float.IsFinite(keys[i].Value))
            {
                return $"Key {i} has a non-finite time or value";
            }

            if (i > 0 && keys[i].Time <= keys[i - 1].Time)
            {
                return $"Key {i} does not come strictly after key {i - 1}";
            }
        }

        return null;
    }

    private static double Wrap(double time, double first, double last, CurveWrap wrap)
    {
        var span = last - first;
        var offset = time - first;
        if (wrap == CurveWrap.Loop)
        {
            var m = offset % span;
            return first + (m < 0 ? m + span : m);
        }

        var period = 2 * span;
        var p = offset % period;
        if (p < 0)
        {
            p += period;
        }

        return first + (p <= span ? p : period - p);
    }

    private int Segment(double time)
    {
        var lo = 0;
        var hi = keys.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }
}
