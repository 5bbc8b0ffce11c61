using Brassholm.Engine;

namespace Brassholm.Triggers;

/// <summary>One receiver of a theatre show and its delay after the show's start.</summary>
public sealed class TheaterAreaListener
{
    /// <summary>A behaviour that is a push-button receiver.</summary>
    public Behavior? listener;

    /// <summary>Seconds after the show's start.</summary>
    public float delay;

    /// <summary>The delay as the show uses it.</summary>
    public float platformDelay => delay;
}
