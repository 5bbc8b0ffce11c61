using System;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

/// <summary>
/// What SDL video gives a graphics backend to draw on: a window or an offscreen software surface with its renderer,
/// held under one user of the video subsystem. Disposing it destroys them and gives the subsystem back.
/// </summary>
internal sealed class SdlVideoTarget : IDisposable
{
    private SdlLease? video;

    internal SdlVideoTarget(SdlLease video, string name) => (this.video, Name) = (video, name);

    /// <summary>A short name for logs: the window or the offscreen surface.</summary>
    public string Name { get; }

    /// <summary>The window (0 offscreen).</summary>
    public nint Window { get; internal set; }

    /// <summary>The offscreen surface (0 in a window).</summary>
    public nint Surface { get; internal set; }

    /// <summary>The renderer drawing into the window or onto the surface.</summary>
    public nint Renderer { get; internal set; }

    /// <summary>The pixel size when opened.</summary>
    public (int Width, int Height) Size { get; internal set; }

    /// <summary>True when SDL's software renderer draws, which needs large textured triangles split.</summary>
    public bool SoftwareRenderer { get; internal set; }

    /// <inheritdoc />
    public void Dispose()
    {
        if (Renderer != 0)
        {
            Sdl2.SDL_DestroyRenderer(Renderer);
        }

        if (Surface != 0)
        {
            Sdl2.SDL_FreeSurface(Surface);
        }

        if (Window != 0)
        {
            Sdl2.SDL_DestroyWindow(Window);
        }

        Renderer = Surface = Window = 0;
        video?.Dispose();
        video = null;
    }
}
