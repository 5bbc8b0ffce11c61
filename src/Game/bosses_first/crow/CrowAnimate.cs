using Brassholm.Engine;

namespace Brassholm.BossesFirst;

/// <summary>The crow's body clips, each a short cross-fade; its wing-beat event reaches the crow.</summary>
public class CrowAnimate : Behavior
{
    /// <summary>How long every body clip blends in.</summary>
    public const double CrossFadeSeconds = 0.2;

    /// <summary>The crow.</summary>
    public Crow? bird;

    private PropertyClipPlayer? clips;

    /// <summary>Plays "takeoff" once.</summary>
    public void TakeOff() => CrossFade("takeoff");

    /// <summary>Loops "idle".</summary>
    public void Idle() => CrossFade("idle");

    /// <summary>Loops "flyleft".</summary>
    public void Fly() => CrossFade("flyleft");

    /// <summary>Plays "blowwind" once.</summary>
    public void BlowWindStart() => CrossFade("blowwind");

    /// <summary>Plays "dropstuff" once.</summary>
    public void ThrowSomething() => CrossFade("dropstuff");

    /// <summary>Stops the body's clips.</summary>
    public void StopAll() => clips?.Stop();

    /// <summary>The wing-beat event of the body's clips.</summary>
    public void FlapWingsInMiddle()
    {
        if (bird.Exists())
        {
            bird!.FlapWings();
        }
    }

    /// <summary>Nothing: the body flies right by mirroring.</summary>
    public void FlyRight()
    {
    }

    /// <summary>Nothing: the breath turns with the crow.</summary>
    public void PlaneChangeWindParticle()
    {
    }

    protected override void OnWake() => clips = Entity.Get<PropertyClipPlayer>();

    private void CrossFade(string clip) => clips?.CrossFade(clip, CrossFadeSeconds);
}
