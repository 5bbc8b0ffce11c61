using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>How a body's field is computed.</summary>
public enum FieldShape
{
    /// <summary>The field of the body's charged rectangle.</summary>
    Square = 0,

    /// <summary>The body acts as a point charge.</summary>
    Circular = 1,
}

/// <summary>What a proximity volume registers its neighbours for.</summary>
public enum ProximityType
{
    /// <summary>Forces and glow.</summary>
    All = 0,

    /// <summary>Forces only.</summary>
    Attraction = 1,

    /// <summary>Glow only.</summary>
    Glow = 2,
}

/// <summary>Hears every change of an attractor's charge and chargeable flag.</summary>
public interface IAttractorListener
{
    /// <summary>The charge changed through <see cref="Attractor.SetCharge"/>.</summary>
    void OnChargeChange(Charge oldCharge, Charge newCharge);

    /// <summary>The charge was set through <see cref="Attractor.ChargeReset"/>, or a glow was just attached.</summary>
    void OnChargeReset(Charge charge);

    /// <summary>The chargeable flag changed.</summary>
    void OnChargeableChange(bool chargeable);
}
