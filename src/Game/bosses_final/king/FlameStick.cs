using Brassholm.Engine;
using Brassholm.Presentation;

namespace Brassholm.BossesFinal;

/// <summary>A flame stick of the arena: raised and spinning in stages two and three, lowered when the crown's phase ends.</summary>
public class FlameStick : KingBossElement
{
    /// <summary>Raises the stick.</summary>
    public const string UpClip = "FlameStickUp";

    /// <summary>Lowers a raised stick.</summary>
    public const string DownClip = "FlameStickDown";

    /// <summary>The stick at rest.</summary>
    public const string ResetClip = "FlameStickReset";

    /// <summary>Degrees per second in stage two.</summary>
    public const float StageTwoSpeed = 50;

    /// <summary>Degrees per second in stage three.</summary>
    public const float StageThreeSpeed = 75;

    /// <summary>The stick's angle about the depth axis at rest, in degrees.</summary>
    public float startingAngle;

    /// <summary>Plays the stick's clips.</summary>
    public PropertyClipPlayer? anim;

    /// <summary>Turns the stick.</summary>
    public RotateObjectSpinner? spin;

    /// <summary>Spin the other way.</summary>
    public bool negativeRotation;

    /// <summary>The stick is raised.</summary>
    [NotSerialized]
    public bool isUp;

    /// <inheritdoc />
    public override void ResetFight()
    {
        isUp = false;
        SetSpin(0, resetAngle: true);
        PlayClip(ResetClip);
    }

    /// <inheritdoc />
    public override void SpinnersOn() => Activate(StageTwoSpeed);

    /// <inheritdoc />
    public override void SpinnersDoubleSpeed() => Activate(StageThreeSpeed);

    /// <inheritdoc />
    public override void SpinnersOff() => DeActivate();

    /// <summary>Raises the stick from its rest angle and spins it at <paramref name="speed"/> degrees per second.</summary>
    public void Activate(float speed)
    {
        isUp = true;
        SetSpin(negativeRotation ? -speed : speed, resetAngle: true);
        PlayClip(UpClip);
    }

    /// <summary>Lowers a raised stick; one that is not raised is reset instead.</summary>
    public void DeActivate()
    {
        if (!isUp)
        {
            ResetFight();
            return;
        }

        isUp = false;
        PlayClip(DownClip);
        SetSpin(0, resetAngle: false);
    }

    private void SetSpin(float speed, bool resetAngle)
    {
        if (!spin.Exists())
        {
            return;
        }

        if (resetAngle)
        {
            var angles = spin!.Entity.LocalEulerAngles;
            angles.Z = startingAngle;
            spin.Entity.LocalEulerAngles = angles;
        }

        spin!.zspeed = speed;
    }

    private void PlayClip(string clip)
    {
        if (anim.Exists())
        {
            anim!.Play(clip);
        }
    }
}
