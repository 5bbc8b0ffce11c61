using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Sets the game's time scale when it starts.</summary>
public sealed class SetTimeScale : Behavior
{
    /// <summary>The time scale to set.</summary>
    public float timescale = 1f;

    protected override void OnStart() => World.Clock.TimeScale = timescale;
}
