using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Presentation;

/// <summary>A player area that turns on the lights of the light manager on its object for the first player, and off for the last.</summary>
public class LightArea : BasicPlayerArea
{
    /// <summary>The light manager on this object, found at wake.</summary>
    [NotSerialized]
    public LightManager? lm;

    /// <inheritdoc />
    public override void OnFirstPlayerEnter() => LightManager.LightsOn(lm);

    /// <inheritdoc />
    public override void OnLastPlayerDead() => LightManager.LightsOff(lm);

    /// <inheritdoc />
    public override void OnLastPlayerEscaped() => LightManager.LightsOff(lm);

    /// <summary>Turns every light of the manager off.</summary>
    public void LightsOff() => LightManager.LightsOff(lm);

    protected override void OnWake()
    {
        base.OnWake();
        lm = LightManager.Find(this);
    }
}

/// <summary>The light area of a union of child player areas.</summary>
public class LightAreaCompound : PlayerAreaCompound
{
    /// <summary>The light manager on this object, found at wake.</summary>
    [NotSerialized]
    public LightManager? lm;

    /// <inheritdoc />
    public override void OnFirstPlayerEnter() => LightManager.LightsOn(lm);

    /// <inheritdoc />
    public override void OnLastPlayerDead() => LightManager.LightsOff(lm);

    /// <inheritdoc />
    public override void OnLastPlayerEscaped() => LightManager.LightsOff(lm);

    /// <summary>Turns every light of the manager off.</summary>
    public void LightsOff() => LightManager.LightsOff(lm);

    protected override void OnWake()
    {
        base.OnWake();
        lm = LightManager.Find(this);
    }
}
