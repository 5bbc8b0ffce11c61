using System;

namespace Brassholm.Engine;

/// <summary>
/// The SDL backends of one window host, chosen and started together by <see cref="SdlPlatform"/>: the window's
/// graphics with its presentation set, and the event input with the game controllers it reads. The world owns the
/// graphics once the presentation is installed; disposing this stops the input and gives the controllers back.
/// </summary>
internal sealed class SdlWindowBackends(Sdl2GraphicsBackend graphics, PresentationBackends presentation, SdlLease? controllers) : IDisposable
{
    private SdlInput? input;

    /// <summary>The window's graphics backend.</summary>
    public Sdl2GraphicsBackend Graphics => graphics;

    /// <summary>The window's graphics with the GUI and text that go with it.</summary>
    public PresentationBackends Presentation => presentation;

    /// <summary>Starts reading the window's events into the world's input, at the world's current screen size.</summary>
    public SdlInput ConnectInput(World world) =>
        input ??= new SdlInput(world, world.Graphics.ScreenWidth, world.Graphics.ScreenHeight);

    /// <inheritdoc />
    public void Dispose()
    {
        input?.Dispose();
        controllers?.Dispose();
    }
}
