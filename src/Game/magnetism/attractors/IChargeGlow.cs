namespace Brassholm.Magnetism;

/// <summary>
/// The glow of a magnetic body: told of its attractor's charge like every listener, with a brightness the attractor
/// sets from its magnetic buffer every physics step.
/// </summary>
public interface IChargeGlow : IAttractorListener
{
    /// <summary>The brightness factor.</summary>
    float alpha { get; set; }
}
