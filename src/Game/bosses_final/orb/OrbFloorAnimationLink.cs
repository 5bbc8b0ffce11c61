using Brassholm.Engine;
using Brassholm.Magnetism;

namespace Brassholm.BossesFinal;

/// <summary>Relays the floor kill field's clip events to the guardian's sounds and to the kill zone's loop.</summary>
public class OrbFloorAnimationLink : Behavior
{
    /// <summary>The kill field's zone, whose looping emitter source the clips switch.</summary>
    public KillZone? killZone;

    /// <summary>The kill field charges.</summary>
    public void TurnOnKillFieldSound() => OrbBoss.boss?.FloorKillfieldOnlineSound();

    /// <summary>The kill field goes off.</summary>
    public void TurnOffKillFieldSound() => OrbBoss.boss?.FloorKillfieldOfflineSound();

    /// <summary>The zone's loop on.</summary>
    public void TurnOnActualSoundloop()
    {
        if (killZone.Exists())
        {
            killZone!.SwitchOnStep();
        }
    }

    /// <summary>The zone's loop off.</summary>
    public void TurnOffActualSoundloop()
    {
        if (killZone.Exists())
        {
            killZone!.SwitchOffStep();
        }
    }
}
