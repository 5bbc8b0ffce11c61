using System;

namespace Brassholm.Engine;

/// <summary>
/// Where cameras draw: nothing (state and counts), an SDL2 window, or an offscreen SDL2 software surface. The
/// graphics system collects, sorts and hands over each camera's drawables; the backend turns them into pixels.
/// </summary>
public interface IGraphicsBackend : IDisposable
{
    /// <summary>A short name for logs.</summary>
    string Name { get; }

    /// <summary>Starts a frame; returns the target's pixel size.</summary>
    (int Width, int Height) BeginFrame();

    /// <summary>Draws one camera's drawables, already sorted and filtered, then its image effects.</summary>
    void DrawCamera(Camera camera, in CameraView view, ReadOnlySpan<Drawable> drawables, ReadOnlySpan<ImageEffect> effects);

    /// <summary>Ends the frame (presents it, where there is something to present).</summary>
    void EndFrame();

    /// <summary>
    /// Writes the last finished frame as a PNG; false (with a warning) if there is none. A window that keeps no copy of
    /// its frames writes the next frame instead, before it shows it: true then means the file comes with that frame.
    /// </summary>
    bool TakeScreenshot(string path, Logger log);

    /// <summary>The GUI and text backends that go with this one; by default the GUI only records and text is unchanged.</summary>
    PresentationBackends Matching() => new(this);
}
