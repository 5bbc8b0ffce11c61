using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// The frame rectangles of a sprite clip resampled at a fixed sample time: the centre and size of each frame's
/// trimmed rectangle relative to the untrimmed image's centre, scaled and offset. Each frame's value holds between
/// its nodes and moves linearly to the next frame's between the last node of one frame and the first of the next;
/// frames longer than <see cref="longFrame"/> get several nodes, so the glide stays short.
/// </summary>
public sealed class FrameInterpolation
{
    /// <summary>Frames longer than this get several nodes.</summary>
    public double longFrame;

    /// <summary>Spacing of the samples in seconds.</summary>
    public float sampleTime;

    /// <summary>One position per sample.</summary>
    public readonly List<Vector2> sampledPositions = [];

    /// <summary>One size per sample.</summary>
    public readonly List<Vector2> sampledSizes = [];

    private int positionEnumerator = -1;
    private int sizeEnumerator = -1;

    /// <summary>Resamples the clip of a sprite clip state.</summary>
    public FrameInterpolation(SpritePlayback state, float sampleLength, Vector2 scale, Vector2 offset)
        : this(state?.Clip, sampleLength, scale, offset)
    {
    }

    /// <summary>
    /// Resamples <paramref name="clip"/> every <paramref name="sampleLength"/> seconds. A clip without a sheet or
    /// frames, or a sample length that is not positive, gives no samples.
    /// </summary>
    public FrameInterpolation(SpriteClip? clip, float sampleLength, Vector2 scale, Vector2 offset)
    {
        longFrame = 0.08;
        sampleTime = sampleLength;
        if (clip is not { Sheet: not null, Frames.Count: > 0 } || !(sampleLength > 0) || !float.IsFinite(sampleLength))
        {
            return;
        }

        var count = clip.Frames.Count;
        var lengths = new double[count];
        var positions = new Vector2[count];
        var sizes = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            lengths[i] = clip.Frames[i].Duration;
            if (!TryElement(clip, i, out var r))
            {
                continue;
            }

            sizes[i] = new Vector2(scale.X * r.Width, scale.Y * r.Height);
            var (ow, oh) = ((float)r.UntrimmedWidth, (float)r.UntrimmedHeight);
            var c = new Vector2(r.TrimOffset.X + (r.Width / 2f), oh - (r.TrimOffset.Y + (r.Height / 2f)));
            positions[i] = offset + new Vector2(scale.X * (c.X - (ow / 2)), scale.Y * (c.Y - (oh / 2)));
        }

        Sampled(clip.FrameEndTimes, lengths, positions, sampledPositions);
        Sampled(clip.FrameEndTimes, lengths, sizes, sampledSizes);
    }

    /// <summary>The number of samples.</summary>
    public int Count => sampledPositions.Count;

    /// <summary>The nodes of the last resampling in the current world.</summary>
    internal static IReadOnlyList<Node> LastNodes => nodes;

    // One scratch list for every resampling in a world; samples are built only when a clip starts.
    private static List<Node> nodes => WorldSlot<Scratch>.Value.nodes;

    /// <summary>Moves both cursors to the next sample; false once the samples are used up.</summary>
    public bool MoveNext()
    {
        if (positionEnumerator + 1 >= sampledPositions.Count)
        {
            positionEnumerator = sampledPositions.Count;
            return false;
        }

        positionEnumerator++;
        if (sizeEnumerator + 1 < sampledSizes.Count)
        {
            sizeEnumerator++;
        }

        return true;
    }

    /// <summary>The position under the cursor.</summary>
    public Vector2 GetPosition() => At(sampledPositions, positionEnumerator);

    /// <summary>The size under the cursor.</summary>
    public Vector2 GetSize() => At(sampledSizes, sizeEnumerator);

    /// <summary>Fills <paramref name="result"/> with the per-frame values resampled every <see cref="sampleTime"/>.</summary>
    public void Sampled(IReadOnlyList<double> frameEndTimes, double[] lengths, Vector2[] values, List<Vector2> result)
    {
        nodes.Clear();
        result.Clear();
        var n = values.Length;
        if (n == 0)
        {
            return;
        }

        nodes.Add(new Node(values[0], 0f));
        for (var i = 0; i < n; i++)
        {
            var end = frameEndTimes[i];
            var length = lengths[i];
            if (length <= longFrame)
            {
                nodes.Add(new Node(values[i], (float)(end - (length / 2))));
                continue;
            }

            var kMax = (int)Math.Ceiling((float)(length / longFrame)) - 1;
            for (var k = 1; k <= kMax; k++)
            {
                nodes.Add(new Node(values[i], (float)(end - length + (length * k / (kMax + 1)))));
            }
        }

        nodes.Add(new Node(values[n - 1], (float)frameEndTimes[n - 1]));
        result.Add(nodes[0].value);
        var s = sampleTime;
        var prev = nodes[0];
        foreach (var cur in nodes)
        {
            while (s <= cur.time)
            {
                // Two nodes at one time (a frame of no length) would divide by zero: the later value holds.
                var span = cur.time - prev.time;
                result.Add(InterpolateLinear(prev, cur, span > 0 ? (s - prev.time) / span : 1));
                s += sampleTime;
            }

            prev = cur;
        }
    }

    /// <summary>(1 − <paramref name="t"/>) × a + <paramref name="t"/> × b.</summary>
    public static Vector2 InterpolateLinear(Node a, Node b, float t) => ((1 - t) * a.value) + (t * b.value);

    /// <summary>The sheet frame a clip shows in its frame <paramref name="frame"/>; false when it has none.</summary>
    public static bool TryElement(SpriteClip? clip, int frame, out SheetFrame element)
    {
        element = default;
        if (clip is not { Sheet: { } sheet } || frame < 0 || frame >= clip.Frames.Count)
        {
            return false;
        }

        var index = clip.Frames[frame].SheetFrame;
        if (index < 0 || index >= sheet.Frames.Count)
        {
            return false;
        }

        element = sheet.Frames[index];
        return true;
    }

    /// <summary>
    /// The centre of a sheet frame's trimmed rectangle relative to the frame's pivot, in units of
    /// <paramref name="pixelsPerUnit"/>, taken through the scale and then moved by the offset.
    /// </summary>
    public static Vector2 ElementCentre(in SheetFrame frame, Vector2 scale, Vector2 offset, float pixelsPerUnit)
    {
        var w = frame.UntrimmedWidth;
        var h = frame.UntrimmedHeight;
        var x = frame.TrimOffset.X + (frame.Width * 0.5f) - (frame.Pivot.X * w);
        var y = h - frame.TrimOffset.Y - (frame.Height * 0.5f) - (frame.Pivot.Y * h);
        return (new Vector2(x, y) / pixelsPerUnit * scale) + offset;
    }

    /// <summary>The size of a sheet frame's trimmed rectangle, in units of <paramref name="pixelsPerUnit"/>, through the scale.</summary>
    public static Vector2 ElementSize(in SheetFrame frame, Vector2 scale, float pixelsPerUnit) =>
        Vector2.Abs(new Vector2(frame.Width, frame.Height) / pixelsPerUnit * scale);

    // Before the first MoveNext the cursor reads the first sample; an empty list reads zero.
    private static Vector2 At(List<Vector2> list, int index) =>
        list.Count == 0 ? Vector2.Zero : list[Math.Clamp(index, 0, list.Count - 1)];

    /// <summary>A value at a time from the clip's start.</summary>
    public readonly record struct Node(Vector2 value, float time);

    private sealed class Scratch
    {
        public readonly List<Node> nodes = [];
    }
}
