namespace Brassholm.Engine;

/// <summary>The seedable random source.</summary>
public sealed class RandomSource
{
    /// <summary>Creates a source with the given seed.</summary>
    public RandomSource(ulong seed) => Seed = seed;

    /// <summary>The seed.</summary>
    public ulong Seed { get; }
}
