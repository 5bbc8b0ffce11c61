using System.Numerics;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>
/// The frame rectangles of a sprite clip resampled at a fixed sample length: the centre and size of each frame's
/// trimmed rectangle, seen through a sprite's scale and drawing offset. A frame longer than
/// <see cref="MaxFrameDuration"/> glides toward the next one instead of jumping, so a body that follows the samples
/// moves smoothly through slow clips.
/// </summary>
public sealed class FrameInterpolation
{
    /// <summary>Frames longer than this are subdivided.</summary>
    public const float MaxFrameDuration = 0.08f;

    private readonly Vector2[] positions;
    private readonly Vector2[] sizes;
    private int index = -1;

    /// <summary>
    /// Samples <paramref name="clip"/> from <paramref name="startTime"/> to its end, one sample every
    /// <paramref name="sampleLength"/> seconds. A clip without a sheet, or a sample length that is not positive, gives no
    /// samples.
    /// </summary>
    public FrameInterpolation(SpriteClip clip, double startTime, float sampleLength, Vector2 scale, Vector2 offset, float pixelsPerUnit)
    {
        var count = 0;
        if (clip is { Sheet: not null, Frames.Count: > 0 } && sampleLength > 0 && float.IsFinite(sampleLength))
        {
            var remaining = System.Math.Max(0, clip.Length - startTime);
            count = System.Math.Max(1, (int)System.Math.Ceiling((remaining / sampleLength) - 1e-6));
        }

        positions = new Vector2[count];
        sizes = new Vector2[count];
        for (var k = 0; k < count; k++)
        {
            Sample(clip!, System.Math.Min(startTime + (k * (double)sampleLength), clip!.Length), scale, offset, pixelsPerUnit, out positions[k], out sizes[k]);
        }
    }

    /// <summary>The number of samples.</summary>
    public int Count => positions.Length;

    /// <summary>Moves to the next sample; false when the samples are used up.</summary>
    public bool Advance()
    {
        if (index + 1 >= positions.Length)
        {
            index = positions.Length;
            return false;
        }

        index++;
        return true;
    }

    /// <summary>The current sample's centre, in the sprite owner's local units.</summary>
    public Vector2 GetPosition() => positions[System.Math.Clamp(index, 0, System.Math.Max(0, positions.Length - 1))];

    /// <summary>The current sample's size.</summary>
    public Vector2 GetSize() => sizes[System.Math.Clamp(index, 0, System.Math.Max(0, sizes.Length - 1))];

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

    private static void Sample(SpriteClip clip, double time, Vector2 scale, Vector2 offset, float ppu, out Vector2 position, out Vector2 size)
    {
        // A hair past the sample time, so a sample on a frame boundary shows the frame that starts there.
        var i = clip.FrameAtTime(time + 1e-6);
        if (!TryElement(clip, i, out var element))
        {
            position = offset;
            size = Vector2.Zero;
            return;
        }

        position = ElementCentre(element, scale, offset, ppu);
        size = ElementSize(element, scale, ppu);
        var duration = clip.Frames[i].Duration;
        if (duration <= MaxFrameDuration || i + 1 >= clip.Frames.Count || !TryElement(clip, i + 1, out var next))
        {
            return;
        }

        var start = i == 0 ? 0 : clip.FrameEndTimes[i - 1];
        var t = (float)System.Math.Clamp((time - start) / duration, 0, 1);
        position = Vector2.Lerp(position, ElementCentre(next, scale, offset, ppu), t);
        size = Vector2.Lerp(size, ElementSize(next, scale, ppu), t);
    }
}
