using System;
using System.Collections.Generic;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>How a sprite clip goes on at its end.</summary>
public enum SpriteWrap
{
    /// <summary>Stop on the last frame.</summary>
    Once,

    /// <summary>Start again from the first frame.</summary>
    Loop,

    /// <summary>Reverse direction at either end.</summary>
    PingPong,
}

/// <summary>A named operation called on the player's entity, with an optional argument.</summary>
public readonly record struct AnimationEvent(string Operation, OperationValue Argument = default);

/// <summary>One frame of a sprite clip: the sheet frame shown, how long, and the events fired on entering it.</summary>
public sealed class SpriteClipFrame
{
    /// <summary>Creates a frame showing sheet frame <paramref name="sheetFrame"/> for <paramref name="duration"/> seconds.</summary>
    public SpriteClipFrame(int sheetFrame, double duration, IReadOnlyList<AnimationEvent>? events = null)
    {
        if (!double.IsFinite(duration) || duration <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A frame lasts a finite time above 0");
        }

        SheetFrame = sheetFrame;
        Duration = duration;
        Events = events is null || events.Count == 0 ? [] : [.. events];
    }

    /// <summary>The index of the frame in the clip's sheet.</summary>
    public int SheetFrame { get; }

    /// <summary>Seconds the frame is shown at speed 1.</summary>
    public double Duration { get; }

    /// <summary>Events fired each time the frame is entered.</summary>
    public AnimationEvent[] Events { get; }
}

/// <summary>A sprite-sheet clip: frames with durations over one sheet, a wrap mode and frame events.</summary>
public sealed class SpriteClip
{
    private readonly SpriteClipFrame[] frames;
    private readonly double[] endTimes;

    /// <summary>Creates a clip over the given frames.</summary>
    public SpriteClip(string name, SpriteSheet? sheet, IReadOnlyList<SpriteClipFrame> frames, SpriteWrap wrap = SpriteWrap.Loop)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(frames);
        Name = name;
        Sheet = sheet;
        Wrap = wrap;
        this.frames = [.. frames];
        endTimes = new double[this.frames.Length];
        var sum = 0.0;
        for (var i = 0; i < this.frames.Length; i++)
        {
            sum += this.frames[i].Duration;
            endTimes[i] = sum;
        }

        Length = sum;
    }

    /// <summary>The clip's name, by which players play it.</summary>
    public string Name { get; }

    /// <summary>The sheet whose frames the clip shows.</summary>
    public SpriteSheet? Sheet { get; }

    /// <summary>What happens at the clip's end.</summary>
    public SpriteWrap Wrap { get; }

    /// <summary>The frames in playback order.</summary>
    public IReadOnlyList<SpriteClipFrame> Frames => frames;

    /// <summary>The time each frame ends, from the clip's start.</summary>
    public IReadOnlyList<double> FrameEndTimes => endTimes;

    /// <summary>The sum of the frame durations.</summary>
    public double Length { get; }

    internal double EndOf(int frame) => endTimes[frame];

    internal double StartOf(int frame) => frame == 0 ? 0 : endTimes[frame - 1];

    internal SpriteClipFrame FrameAt(int frame) => frames[frame];

    internal int FrameCount => frames.Length;

    /// <summary>The frame shown at a time from the start (clamped into the clip).</summary>
    public int FrameAtTime(double time)
    {
        if (frames.Length == 0)
        {
            return -1;
        }

        for (var i = 0; i < endTimes.Length; i++)
        {
            if (time < endTimes[i])
            {
                return i;
            }
        }

        return frames.Length - 1;
    }

    /// <summary>
    /// Reads a clip document: <c>{"name": "run", "wrap": "Loop", "frames": [{"frame": "run_0", "duration": 0.1,
    /// "events": [{"operation": "footstepSound", "argument": 1}]}]}</c>. Frame names are looked up in
    /// <paramref name="sheet"/>; a missing frame or a bad duration is logged with its JSON path and left out.
    /// </summary>
    public static SpriteClip? FromJson(JsonElement root, string source, SpriteSheet? sheet, Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!AnimationJson.RequireObject(root, source, "a sprite clip", log))
        {
            return null;
        }

        var name = AnimationJson.Text(root, "name", source, "$", log);
        if (string.IsNullOrEmpty(name))
        {
            log.Error($"{source}: $.name: a sprite clip needs a name");
            return null;
        }

        if (sheet is null)
        {
            // A damaged or missing sheet would be named again by each of its clips; the first one says it.
            if (root.TryGetProperty("sheet", out var named) && named.ValueKind == JsonValueKind.String)
            {
                log.ErrorOnce(
                    "sprite-clip-sheet:" + named.GetString(),
                    $"{source}: $.sheet: the clip's sprite sheet {named.GetString()} is missing or unreadable; its frames show nothing (further clips of it are not named)");
            }
            else
            {
                log.Error($"{source}: $.sheet: the clip's sprite sheet is missing; its frames show nothing");
            }
        }

        var wrap = AnimationJson.Enum(root, "wrap", SpriteWrap.Loop, source, "$", log);
        var frames = new List<SpriteClipFrame>();
        if (root.TryGetProperty("frames", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var path = $"$.frames[{index++}]";
                if (item.ValueKind != JsonValueKind.Object)
                {
                    log.Error($"{source}: {path}: a frame must be an object; skipped");
                    continue;
                }

                var frameName = AnimationJson.Text(item, "frame", source, path, log);
                var sheetIndex = frameName is null || sheet is null ? -1 : sheet.IndexOf(frameName);
                if (sheet is not null && sheetIndex < 0)
                {
                    log.Error($"{source}: {path}.frame: the sheet has no frame named {frameName ?? "(none)"}; skipped");
                    continue;
                }

                var duration = AnimationJson.Number(item, "duration", double.NaN, source, path, log);
                if (!double.IsFinite(duration) || duration <= 0)
                {
                    log.Error($"{source}: {path}.duration: a frame lasts a finite number of seconds above 0; skipped");
                    continue;
                }

                frames.Add(new SpriteClipFrame(sheetIndex, duration, ReadEvents(item, source, path, log)));
            }
        }
        else
        {
            log.Error($"{source}: $.frames: expected an array of frames");
        }

        return new SpriteClip(name, sheet, frames, wrap);
    }

    private static List<AnimationEvent>? ReadEvents(JsonElement frame, string source, string path, Logger log)
    {
        if (!frame.TryGetProperty("events", out var list))
        {
            return null;
        }

        var events = new List<AnimationEvent>();
        if (list.ValueKind != JsonValueKind.Array)
        {
            log.Error($"{source}: {path}.events: expected an array");
            return events;
        }

        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var eventPath = $"{path}.events[{index++}]";
            var operation = item.ValueKind == JsonValueKind.Object ? AnimationJson.Text(item, "operation", source, eventPath, log) : null;
            if (string.IsNullOrEmpty(operation))
            {
                log.Error($"{source}: {eventPath}: an event needs an operation name; skipped");
                continue;
            }

            events.Add(new AnimationEvent(operation, AnimationJson.Argument(item, source, eventPath, log)));
        }

        return events;
    }
}
