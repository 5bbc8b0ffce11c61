using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// A post-processing step on a camera's entity: after the camera has drawn, enabled effects run in component order
/// over its pixels (0xAARRGGBB, top row first).
/// </summary>
public abstract class ImageEffect : Component
{
    /// <summary>Changes the camera's finished pixels in place.</summary>
    internal abstract void Apply(Span<uint> pixels, int width, int height, in CameraView view);

    /// <summary>
    /// False when <see cref="Apply"/> would leave every pixel of a target of this size as it is in this view, so that
    /// a backend can skip reading the target back; true whenever a pixel may change.
    /// </summary>
    internal virtual bool ChangesPixels(int width, int height, in CameraView view) => true;

    internal static float Channel(uint argb, int shift) => ((argb >> shift) & 0xFF) / 255f;

    internal static uint Pack(uint alpha, float r, float g, float b) =>
        (alpha & 0xFF000000) | ((uint)ColorRgba.ToByte(r) << 16) | ((uint)ColorRgba.ToByte(g) << 8) | ColorRgba.ToByte(b);
}

/// <summary>Blends each pixel toward its sepia tone: lerp(c, S·c, amount), clamped.</summary>
public sealed class SepiaEffect : ImageEffect
{
    private float amount = 1f;

    /// <summary>0 leaves the image unchanged, 1 gives full sepia; clamped to 0..1.</summary>
    public float Amount
    {
        get => amount;
        set => amount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : amount;
    }

    /// <summary>The sepia tone of one colour, lerped by the amount and clamped.</summary>
    public static Vector3 Tone(Vector3 c, float amount)
    {
        var s = new Vector3(
            (0.393f * c.X) + (0.769f * c.Y) + (0.189f * c.Z),
            (0.349f * c.X) + (0.686f * c.Y) + (0.168f * c.Z),
            (0.272f * c.X) + (0.534f * c.Y) + (0.131f * c.Z));
        return Vector3.Clamp(Vector3.Lerp(c, s, amount), Vector3.Zero, Vector3.One);
    }

    // An amount of 0 leaves every pixel as it is; a rig keeps the effect on at 0 until something fades it in.
    internal override bool ChangesPixels(int width, int height, in CameraView view) => amount > 0f;

    internal override void Apply(Span<uint> pixels, int width, int height, in CameraView view)
    {
        if (!ChangesPixels(width, height, view))
        {
            return;
        }

        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            var t = Tone(new Vector3(Channel(p, 16), Channel(p, 8), Channel(p, 0)), amount);
            pixels[i] = Pack(p, t.X, t.Y, t.Z);
        }
    }
}

/// <summary>
/// Adds light around the sun's screen point: colour × intensity × max(0, 1 − d / (H / 2)), d the pixel distance to
/// it and H the screen height; nothing while the sun is behind the camera.
/// </summary>
public sealed class SunShaftEffect : ImageEffect
{
    /// <summary>The entity whose position is the sun; null uses <see cref="SunPosition"/>.</summary>
    public Entity? Sun { get; set; }

    /// <summary>The sun's world position when no sun entity is set.</summary>
    public Vector3 SunPosition { get; set; }

    /// <summary>The shafts' colour.</summary>
    public ColorRgba Color { get; set; } = new(1f, 0.92f, 0.7f, 1f);

    /// <summary>Brightness multiplier.</summary>
    public float Intensity { get; set; } = 0.5f;

    internal override bool ChangesPixels(int width, int height, in CameraView view) => Reach(width, height, view, out _);

    internal override void Apply(Span<uint> pixels, int width, int height, in CameraView view)
    {
        if (!Reach(width, height, view, out var reach))
        {
            return;
        }

        var (sunX, sunY, radius, add, x0, x1, y0, y1) = reach;
        for (var row = y0; row <= y1; row++)
        {
            var dy = (height - row - 0.5f) - sunY;
            for (var x = x0; x <= x1; x++)
            {
                var dx = x + 0.5f - sunX;
                var falloff = 1f - (MathF.Sqrt((dx * dx) + (dy * dy)) / radius);
                if (falloff <= 0f)
                {
                    continue;
                }

                ref var p = ref pixels[(row * width) + x];
                var c = new Vector3(Channel(p, 16), Channel(p, 8), Channel(p, 0)) + (add * falloff);
                p = Pack(p, c.X, c.Y, c.Z);
            }
        }
    }

    /// <summary>
    /// The sun's screen point, the shafts' radius and added colour, and the rows and columns they can reach; false
    /// when they reach no pixel: the sun behind the camera, nothing added, or the sun's square wholly off the target.
    /// </summary>
    private bool Reach(int width, int height, in CameraView view, out (float SunX, float SunY, float Radius, Vector3 Add, int X0, int X1, int Y0, int Y1) reach)
    {
        reach = default;
        var sunWorld = Sun.Exists() ? Sun!.Position : SunPosition;
        var sun = view.WorldToScreen(sunWorld);
        var add = new Vector3(Color.R, Color.G, Color.B) * Intensity;
        if (sun.Z <= 0f || !float.IsFinite(sun.X) || !float.IsFinite(sun.Y) || add == Vector3.Zero || height <= 0)
        {
            return false;
        }

        // Only the square around the sun can change; rows are top first while screen y counts from the bottom.
        var radius = height * 0.5f;
        var sunRow = height - sun.Y;
        var y0 = (int)Math.Max(0f, MathF.Floor(sunRow - radius));
        var y1 = (int)Math.Min(height - 1f, MathF.Ceiling(sunRow + radius));
        var x0 = (int)Math.Max(0f, MathF.Floor(sun.X - radius));
        var x1 = (int)Math.Min(width - 1f, MathF.Ceiling(sun.X + radius));
        if (x0 > x1 || y0 > y1)
        {
            return false;
        }

        reach = (sun.X, sun.Y, radius, add, x0, x1, y0, y1);
        return true;
    }
}
