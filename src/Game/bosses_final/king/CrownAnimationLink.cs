using Brassholm.Engine;

namespace Brassholm.BossesFinal;

/// <summary>Relays the events of the crown's beam clip to the crown.</summary>
public class CrownAnimationLink : Behavior
{
    /// <summary>The crown the events reach.</summary>
    public Crown? crown;

    /// <summary>The beam clip's fire event.</summary>
    public void Beam2Fire()
    {
        if (crown.Exists())
        {
            crown!.BeamOn();
        }
    }
}
