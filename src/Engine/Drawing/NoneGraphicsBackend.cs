using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;

namespace Brassholm.Engine;

/// <summary>Draws nothing; counts frames, camera renders and the drawables each camera would have drawn.</summary>
public sealed class NoneGraphicsBackend : IGraphicsBackend
{
    private readonly Dictionary<Camera, Counts> counts = [];
    private readonly int width;
    private readonly int height;

    /// <summary>Creates the backend with the screen size it reports.</summary>
    public NoneGraphicsBackend(int width = 1280, int height = 720)
    {
        this.width = width;
        this.height = height;
    }

    /// <inheritdoc />
    public string Name => "none";

    /// <summary>Frames begun.</summary>
    public long Frames { get; private set; }

    /// <summary>How often the camera rendered (frames and on-demand renders).</summary>
    public long RendersOf(Camera camera) => counts.TryGetValue(camera, out var c) ? c.Renders : 0;

    /// <summary>How many drawables the camera drew in its last render.</summary>
    public int DrawnBy(Camera camera) => counts.TryGetValue(camera, out var c) ? c.LastDrawn : 0;

    /// <inheritdoc />
    public (int Width, int Height) BeginFrame()
    {
        Frames++;

        // A destroyed camera's counts go with it, so that the backend never keeps a gone scene reachable.
        foreach (var camera in counts.Keys)
        {
            if (!camera.IsAlive)
            {
                counts.Remove(camera);
            }
        }

        return (width, height);
    }

    /// <inheritdoc />
    public void DrawCamera(Camera camera, in CameraView view, ReadOnlySpan<Drawable> drawables, ReadOnlySpan<ImageEffect> effects)
    {
        ref var c = ref CollectionsMarshal.GetValueRefOrAddDefault(counts, camera, out _);
        c.Renders++;
        c.LastDrawn = drawables.Length;
    }

    /// <inheritdoc />
    public void EndFrame()
    {
    }

    /// <inheritdoc />
    public bool TakeScreenshot(string path, Logger log)
    {
        log.Warning($"No screenshot written to {path}: the none backend draws no pixels");
        return false;
    }

    /// <inheritdoc />
    public void Dispose() => counts.Clear();

    private struct Counts
    {
        public long Renders;
        public int LastDrawn;
    }
}
