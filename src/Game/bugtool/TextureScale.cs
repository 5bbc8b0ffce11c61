using System;
using System.Numerics;
using System.Threading;
using Brassholm.Framework;

namespace Brassholm.BugTool;

/// <summary>How a scaled image is mirrored.</summary>
public enum TextureScaleFlip
{
    /// <summary>Not mirrored.</summary>
    None = 0,

    /// <summary>Mirrored left to right.</summary>
    Horizontal = 1,

    /// <summary>Mirrored top to bottom.</summary>
    Vertical = 2,

    /// <summary>Mirrored both ways.</summary>
    Both = 3,
}

/// <summary>How a scaled image is turned.</summary>
public enum TextureScaleRotate
{
    /// <summary>Not turned.</summary>
    None = 0,

    /// <summary>A quarter turn clockwise.</summary>
    CW = 1,

    /// <summary>A quarter turn anticlockwise.</summary>
    CCW = 2,

    /// <summary>A half turn.</summary>
    _180 = 3,
}

/// <summary>A flip and a rotation applied while scaling; the screenshot path uses neither.</summary>
public readonly record struct TextureScaleTransform(TextureScaleFlip flip, TextureScaleRotate rotate);

/// <summary>
/// Rescales an image bilinearly in place, on up to one thread per processor: each worker scales a band of rows of a
/// shared destination while the calling thread scales the last band and then waits for the others.
/// </summary>
public static class TextureScale
{
    /// <summary>Rescales <paramref name="texture"/> to <paramref name="newWidth"/> × <paramref name="newHeight"/>.</summary>
    public static void Bilinear(FloatTexture texture, int newWidth, int newHeight) =>
        Bilinear(texture, newWidth, newHeight, Environment.ProcessorCount, null);

    /// <summary>
    /// Rescales with a given processor count and, for tests, a destination allocator that may run out of memory.
    /// A scaling that runs out of memory is done again once on the calling thread from the platform-style sample of
    /// the kept source; if that runs out too, the texture is left as it was and the error is logged.
    /// </summary>
    internal static void Bilinear(FloatTexture texture, int newWidth, int newHeight, int processors, Func<int, Vector4[]>? allocate)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (newWidth <= 0 || newHeight <= 0)
        {
            GameLog.Error($"Image scaling to {newWidth}×{newHeight} refused: the size must be positive");
            return;
        }

        var job = new ScaleJob(texture, newWidth, newHeight, allocate ?? (static n => new Vector4[n]));
        try
        {
            job.Scale(processors);
        }
        catch (OutOfMemoryException)
        {
            job.outOfMemory = true;
            try
            {
                job.Scale(1);
            }
            catch (OutOfMemoryException)
            {
                GameLog.Error($"Image scaling to {newWidth}×{newHeight} ran out of memory twice; the image keeps its size");
            }
        }
    }

    /// <summary>One band of destination rows, [start, end).</summary>
    public sealed class ThreadData
    {
        /// <summary>The band's first row and the row after its last.</summary>
        public ThreadData(int start, int end)
        {
            this.start = start;
            this.end = end;
        }

        /// <summary>The first row.</summary>
        public int start;

        /// <summary>The row after the last.</summary>
        public int end;

        /// <summary>Whether the band reports its progress (the screenshot path reports none).</summary>
        public bool reportProgress;

        /// <summary>The flip and rotation (the screenshot path applies none).</summary>
        public TextureScaleTransform transform;
    }

    // The working state of one scaling. Each call has its own, so two scalings never share buffers.
    private sealed class ScaleJob(FloatTexture texture, int newWidth, int newHeight, Func<int, Vector4[]> allocate)
    {
        private readonly Lock mutex = new();
        private readonly Vector4[] source = texture.GetPixels();
        private readonly int width = texture.Width;
        private Vector4[] destination = [];
        private float ratioX;
        private float ratioY;
        private int finishedCount;
        public bool outOfMemory;

        public void Scale(int processors)
        {
            destination = allocate(newWidth * newHeight);
            ratioX = 1f / (newWidth / (float)(width - 1));
            ratioY = 1f / (newHeight / (float)(texture.Height - 1));
            finishedCount = 0;
            var slices = Math.Min(processors, newHeight);
            if (slices < 2 || outOfMemory)
            {
                Run(new ThreadData(0, newHeight), destination);
            }
            else
            {
                var band = newHeight / slices;
                var target = destination;
                for (var k = 0; k < slices - 1; k++)
                {
                    var data = new ThreadData(k * band, (k + 1) * band);
                    new Thread(() => Run(data, target)) { IsBackground = true, Name = "Image scaler" }.Start();
                }

                Run(new ThreadData((slices - 1) * band, newHeight), target);
                while (Volatile.Read(ref finishedCount) < slices)
                {
                    // The draw that sends a report waits for its copy; the workers take a few milliseconds.
#pragma warning disable RS0030
                    Thread.Sleep(1);
#pragma warning restore RS0030
                }
            }

            texture.Resize(newWidth, newHeight, destination);
            destination = [];
        }

        // Each band writes the destination it was started with, so a band left running by a failed start never
        // writes into the buffer of the run that replaces it.
        private void Run(ThreadData data, Vector4[] target)
        {
            try
            {
                if (outOfMemory)
                {
                    SampleRows(data.start, data.end, target);
                }
                else
                {
                    LerpRows(data.start, data.end, target);
                }
            }
            finally
            {
                lock (mutex)
                {
                    finishedCount++;
                }
            }
        }

        private void LerpRows(int start, int end, Vector4[] target)
        {
            var height = source.Length / width;
            for (var y = start; y < end; y++)
            {
                var yf = (int)(y * ratioY);
                var ty = (y * ratioY) - yf;

                // A source one pixel wide or high has no next column or row: its edge pixel stands in.
                var row0 = Math.Min(yf, height - 1) * width;
                var row1 = Math.Min(yf + 1, height - 1) * width;
                var at = y * newWidth;
                for (var x = 0; x < newWidth; x++)
                {
                    var xf = (int)(x * ratioX);
                    var tx = (x * ratioX) - xf;
                    var x0 = Math.Min(xf, width - 1);
                    var x1 = Math.Min(xf + 1, width - 1);
                    var top = Lerp(source[row0 + x0], source[row0 + x1], tx);
                    var bottom = Lerp(source[row1 + x0], source[row1 + x1], tx);
                    target[at + x] = Lerp(top, bottom, ty);
                }
            }
        }

        private void SampleRows(int start, int end, Vector4[] target)
        {
            var height = source.Length / width;
            for (var y = start; y < end; y++)
            {
                for (var x = 0; x < newWidth; x++)
                {
                    target[(y * newWidth) + x] = FloatTexture.Sample(source, width, height, (x + 0.5f) / newWidth, (y + 0.5f) / newHeight);
                }
            }
        }

        // Unclamped, channel by channel, so a threaded and a single-threaded run agree bit for bit.
        private static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + ((b - a) * t);
    }
}
