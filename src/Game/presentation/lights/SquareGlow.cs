using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Magnetism;

namespace Brassholm.Presentation;

/// <summary>
/// The glow of a rectangular body. The authoring tools fit its size to the box it is a child of (the box's size is
/// the parent's local scale) and generate its texture from the magnetic field of a rectangle; the game calls neither.
/// </summary>
public class SquareGlow : Glow
{
    /// <summary>The share of the glow's short side that the box itself covers.</summary>
    public static readonly float relativeCoreSize = 0.0625f;

    private const int SubPixels = 4;

    /// <summary>Texture size in pixels along the box's short side.</summary>
    public int resolution = 64;

    /// <summary>How much longer the glow's long side is than its short side, for a box of these sides.</summary>
    public static float SufficientlyLargerAspect(float large, float small) => ((large / small) - 1f) * relativeCoreSize + 1f;

    /// <summary>The pixels along the long side of a glow whose short side has <paramref name="fullSize"/>; always even.</summary>
    public static int SufficientlyLargerResolution(float large, float small, int fullSize) =>
        (int)MathF.Ceiling(fullSize * SufficientlyLargerAspect(large, small) * 0.5f) * 2;

    /// <summary>True when the vector is wider than high.</summary>
    public static bool Wide(Vector2 t) => t.X > t.Y;

    /// <summary>A size with <paramref name="fullSize"/> along the box's short side and the matching long side.</summary>
    public (int x, int y) SufficientlyLargerSize(int fullSize)
    {
        var box = BoxSize();
        return box.X > box.Y
            ? (SufficientlyLargerResolution(box.X, box.Y, fullSize), fullSize)
            : (fullSize, SufficientlyLargerResolution(box.Y, box.X, fullSize));
    }

    /// <summary>The texture's size: <see cref="resolution"/> along the short side, the long side to match.</summary>
    public (int x, int y) TextureResolution()
    {
        var box = BoxSize();
        if (box.X == box.Y)
        {
            return (resolution, resolution);
        }

        return box.X > box.Y
            ? (SufficientlyLargerResolution(box.X, box.Y, resolution), resolution)
            : (resolution, SufficientlyLargerResolution(box.Y, box.X, resolution));
    }

    /// <summary>
    /// Scales the glow to cover the box plus a margin of 7.5 times the box's short side on every side, in the
    /// parent's local space.
    /// </summary>
    public void AdaptToNewShape()
    {
        var box = BoxSize();
        var sx = 1f;
        var sy = 1f;
        if (box.X > box.Y)
        {
            sx = box.Y / box.X * SufficientlyLargerAspect(box.X, box.Y);
        }
        else if (box.Y > box.X)
        {
            sy = box.X / box.Y * SufficientlyLargerAspect(box.Y, box.X);
        }

        Entity.LocalScale = Vector3.Transform(16f * new Vector3(sx, sy, 1f), Entity.LocalRotation);
    }

    /// <summary>
    /// Fits the glow to the box and draws its texture: white, fully opaque over the box and fading out with the
    /// rectangle's field strength over the margin.
    /// </summary>
    public Texture GenerateTexture()
    {
        var (width, height) = TextureResolution();
        var full = new Vector2(width * SubPixels, height * SubPixels);
        AdaptToNewShape();

        var texture = new Texture(width, height, Entity.Name + " glow");
        var margin = resolution * (1f - relativeCoreSize) * 0.5f;
        var center = full / 2f;
        var core = new Vector2(width - (2f * margin), height - (2f * margin)) * SubPixels;
        var normaliser = MathOfMagnets.StrongestAttractionStrengthNearBody(core, new Vector2(0.5f, 0.5f));

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (x >= margin && x < width - margin && y >= margin && y < height - margin)
                {
                    texture.SetPixel(x, y, ColorRgba.White);
                }
            }
        }

        // The left and bottom strips; the point-mirrored pixels fill the right and top ones.
        for (var x = 0; x < margin; x++)
        {
            for (var y = 0; y < height - margin; y++)
            {
                WriteMirrored(texture, x, y, center, core, normaliser);
            }
        }

        for (var x = (int)MathF.Ceiling(margin); x < width; x++)
        {
            for (var y = 0; y < margin; y++)
            {
                WriteMirrored(texture, x, y, center, core, normaliser);
            }
        }

        texture.MarkChanged();
        return texture;
    }

    /// <summary>The mean field strength of a rectangle over the steps × steps points from the anchor on.</summary>
    public static float Average(Vector2 anchor, int steps, Vector2 center, Vector2 dim)
    {
        if (steps <= 0)
        {
            return 0f;
        }

        var sum = 0f;
        for (var i = 0; i < steps; i++)
        {
            for (var j = 0; j < steps; j++)
            {
                sum += MathOfMagnets.AttractionStrengthOfBody(anchor + new Vector2(i, j), center, dim);
            }
        }

        return sum / (steps * steps);
    }

    private static void WriteMirrored(Texture texture, int x, int y, Vector2 center, Vector2 core, float normaliser)
    {
        var strength = Average(new Vector2((SubPixels * x) + 0.5f, (SubPixels * y) + 0.5f), SubPixels, center, core) / normaliser;
        var color = ColorRgba.White with { A = Math.Clamp(strength, 0f, 1f) };
        texture.SetPixel(x, y, color);
        texture.SetPixel(texture.Width - 1 - x, texture.Height - 1 - y, color);
    }

    // The box's size is its local scale; a glow without a parent is fitted to a unit square, with a warning.
    private Vector2 BoxSize()
    {
        if (Entity.Parent is not { } box)
        {
            World.Log.WarningOnce("square glow " + Entity.Path, "SquareGlow " + Entity.Path + " is not the child of a box; it is fitted to a unit square", Entity);
            return Vector2.One;
        }

        return new Vector2(box.LocalScale.X, box.LocalScale.Y);
    }
}

/// <summary>The glow of a body with a point field.</summary>
public class CircularGlow : Glow
{
}
