using System;

namespace Brassholm.Engine;

/// <summary>
/// Backends that work together and are installed as one set: where cameras draw, the GUI backend that draws onto
/// the same frames, and the rasteriser that lays out text for them.
/// </summary>
public sealed class PresentationBackends
{
    /// <summary>A set of a graphics backend with its GUI backend maker and text rasteriser (null for either keeps the current one).</summary>
    public PresentationBackends(IGraphicsBackend graphics, ITextRasterizer? text = null, Func<IGuiBackend, Logger, IGuiBackend>? gui = null)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        Graphics = graphics;
        Text = text;
        CreateGui = gui;
    }

    /// <summary>Where cameras draw.</summary>
    public IGraphicsBackend Graphics { get; }

    /// <summary>The text rasteriser to switch to; null keeps the current one.</summary>
    public ITextRasterizer? Text { get; }

    /// <summary>
    /// Makes the GUI backend that draws onto the graphics backend's frames, passing every call on to the given inner
    /// backend (the GUI's recorder); null leaves the GUI recording only.
    /// </summary>
    public Func<IGuiBackend, Logger, IGuiBackend>? CreateGui { get; }
}
