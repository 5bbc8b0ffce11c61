using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Triggers;

/// <summary>Writes the found scrolls and the last completed speedrun into the text on its own object, once at wake-up.</summary>
public sealed class SecretCounter : Behavior
{
    protected override void OnWake()
    {
        var text = Entity.Get<TextDrawable>();
        if (text is null)
        {
            GameLog.Error("SecretCounter on '" + Entity.Name + "' has no text to write");
            return;
        }

        var orbs = 0;
        SavedGame.Load(state => orbs = state.orbsFound.NumTrue);
        var label = "SECRETS:             " + orbs.ToString(CultureInfo.InvariantCulture) + "/9";
        if (SpeedrunCounter.IsCompleted())
        {
            label += "\nTIME:                   " + SpeedrunCounter.TimeString() + "\n\n" + SpeedrunCounter.Signature();
        }

        text.Text = label;
    }
}
