using Brassholm.Engine;

namespace Brassholm.BossesFinal;

/// <summary>Relays the eye shield's clip events to the guardian's eyelid sounds.</summary>
public class EyeShieldAnimationLink : Behavior
{
    /// <summary>The guardian to tell.</summary>
    public OrbBoss? orbBoss;

    /// <summary>The eyelids close.</summary>
    public void EyelidsCloseSound()
    {
        if (orbBoss.Exists())
        {
            orbBoss!.EyelidsCloseSound();
        }
    }

    /// <summary>The eyelids open.</summary>
    public void EyelidsOpenSound()
    {
        if (orbBoss.Exists())
        {
            orbBoss!.EyelidsOpenSound();
        }
    }
}
