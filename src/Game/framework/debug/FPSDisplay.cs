using System.Globalization;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Shows the smoothed frame time and rate at the top left of the screen.</summary>
public sealed class FPSDisplay : Behavior
{
    /// <summary>The smoothed unscaled frame time in seconds.</summary>
    public float deltaTime;

    protected override void OnStep() => deltaTime += ((float)World.Clock.UnscaledDeltaTime - deltaTime) * 0.1f;

    protected override void OnGui()
    {
        var text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
        DeveloperLabel.Draw(World.Gui, text, GuiAlignment.UpperLeft);
    }
}
