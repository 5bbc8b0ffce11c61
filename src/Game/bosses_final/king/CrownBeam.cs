using System;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.BossesFinal;

/// <summary>A beam sprite with a kill zone that arms a moment after the beam shows; switched by animation events.</summary>
public class CrownBeam : KingBossElement
{
    /// <summary>The beam's kill zone.</summary>
    public Collider? killZone;

    /// <summary>The beam's look.</summary>
    public Drawable? beamRend;

    /// <summary>Seconds from the start until the kill zone goes off.</summary>
    public float fireTime = 0.5f;

    /// <summary>Seconds from the start until the kill zone comes on.</summary>
    public float killZoneDelay = 0.1f;

    private Action? explodeBeam, turnOffBeam;

    /// <inheritdoc />
    public override void ResetFight()
    {
        ResetAnimation();
        TurnOffBeam();
    }

    /// <summary>Shows the beam, arms it after <see cref="killZoneDelay"/> and disarms it after <see cref="fireTime"/>.</summary>
    public float StartBeam()
    {
        Show(true);
        Waiter.Start(this, Waiter.Seconds(killZoneDelay), explodeBeam ??= ExplodeBeam);
        Waiter.Start(this, Waiter.Seconds(fireTime), turnOffBeam ??= TurnOffBeam);
        return fireTime;
    }

    /// <summary>Shows the swipe beam facing the main camera, armed at once.</summary>
    public void StartSwipeBeam()
    {
        if (Entity.Get<SpriteDrawable>() is { } sprite)
        {
            sprite.RenderCamera = MainCamera.Find(World);
        }

        Show(true);
        ExplodeBeam();
    }

    /// <summary>Disarms and hides the swipe beam.</summary>
    public void StopSwipeBeam()
    {
        TurnOffBeam();
        ResetAnimation();
    }

    /// <summary>Arms the kill zone.</summary>
    public void ExplodeBeam() => SetKillZone(true);

    /// <summary>Disarms the kill zone.</summary>
    public void TurnOffBeam() => SetKillZone(false);

    /// <summary>Hides the beam.</summary>
    public void ResetAnimation() => Show(false);

    private void Show(bool on)
    {
        if (beamRend.Exists())
        {
            beamRend!.Enabled = on;
        }
    }

    private void SetKillZone(bool on)
    {
        if (killZone.Exists())
        {
            killZone!.Enabled = on;
        }
    }
}
