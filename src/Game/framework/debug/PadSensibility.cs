using System.Globalization;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Shows a pad sensitivity figure that other code may set, centred at the top of the screen.</summary>
public sealed class PadSensibility : Behavior
{
    /// <summary>The figure shown.</summary>
    public float deltaX;

    /// <summary>The first live readout, or none.</summary>
    public static PadSensibility? Instance => SingleInstance<PadSensibility>.Instance;

    // A later readout still draws; only the first becomes the instance.
    protected override void OnWake() => SingleInstance<PadSensibility>.Claim(this);

    protected override void OnGui() =>
        DeveloperLabel.Draw(World.Gui, deltaX.ToString("0.0", CultureInfo.InvariantCulture), GuiAlignment.UpperCenter);
}
