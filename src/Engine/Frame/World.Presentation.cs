using System;

namespace Brassholm.Engine;

/// <summary>The presentation backends the host installs.</summary>
public sealed partial class World
{
    /// <summary>
    /// Installs a matching set of graphics, GUI and text backends, freeing the previous graphics backend if the world
    /// owned it; a GUI backend set by hand stays.
    /// </summary>
    public void UsePresentation(PresentationBackends backends, bool takeOwnership = true)
    {
        ArgumentNullException.ThrowIfNull(backends);
        CheckThread();
        Graphics.SetBackend(backends.Graphics, takeOwnership);
        if (backends.Text is { } text)
        {
            Graphics.TextRasterizer = text;
        }

        Gui.Install(backends.CreateGui);
    }
}
