using System.Globalization;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Shows a pad sensitivity figure that other code may set, centred at the top of the screen.</summary>
public sealed class PadSensibility : Behavior
{
    private static PadSensibility? instance;

    /// <summary>The figure shown.</summary>
    public float deltaX;

    static PadSensibility() => StaticState.Register(static () => instance = null);

    /// <summary>The first live readout, or none.</summary>
    public static PadSensibility? Instance => instance.Exists() ? instance : null;

    protected override void OnWake()
    {
        if (Instance is null)
        {
            instance = this;
        }
    }

    protected override void OnGui() =>
        DeveloperLabel.Draw(World.Gui, deltaX.ToString("0.0", CultureInfo.InvariantCulture), GuiAlignment.UpperCenter);
}
