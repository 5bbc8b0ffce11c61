using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.BossesFinal;

public partial class OrbBoss
{
    /// <summary>An animation event after the last life: the floor breaks.</summary>
    public void FloorOpen()
    {
        OrbFloorController.controller?.OpenFloor();
        Play(localSoundConfig?.breakFloor);
        PlayClip(Presentation.CameraController.controller?.CameraClips, "QuakeExtremeNoRot");
        Emit(floorCrashSmoke);
        Delay(0.05, ResetPlayerLook);
    }

    /// <summary>An animation event: the third cable breaks.</summary>
    public void CableMidBreak()
    {
        PlayDefault(sparkExplosionMid);
        ElectricalExplosionSound();
        PlayDefault(cable3);
    }

    /// <summary>An animation event: the first dying explosion.</summary>
    public void DyingExplosion1()
    {
        ConsoleUtility.SmallGenericRumble();
        PlayDefault(dyingExplosion1);
    }

    /// <summary>An animation event: the second dying explosion.</summary>
    public void DyingExplosion2()
    {
        ConsoleUtility.SmallGenericRumble();
        PlayDefault(dyingExplosion2);
    }

    /// <summary>An animation event after the last life: the fall begins.</summary>
    public void StartFallSequence()
    {
        StopTimedRoutines();
        falling = true;
        StopSource(frameRotationSource);
        if (springConstraint.Exists())
        {
            springConstraint!.online = true;
        }
    }

    /// <summary>The fall-end trigger: hands over to the ending set piece.</summary>
    public void EndFallSequence()
    {
        if (springConstraint.Exists())
        {
            springConstraint!.online = false;
        }

        ZuvaOrbSequence.controller?.Play(fallingRail, mainRail);
    }
}
