namespace Brassholm;

/// <summary>The polarity of a magnetic body. Unequal charges attract, equal ones repel, neutral takes part in nothing.</summary>
public enum Charge
{
    /// <summary>Shown red.</summary>
    Positive = 0,

    /// <summary>Shown blue.</summary>
    Negative = 1,

    /// <summary>No magnetic interaction.</summary>
    Neutral = 2,
}

/// <summary>A charge to impose on a body, or none.</summary>
public enum ForceCharge
{
    /// <summary>Impose a positive charge.</summary>
    Positive = 0,

    /// <summary>Impose a negative charge.</summary>
    Negative = 1,

    /// <summary>Impose the neutral charge.</summary>
    Neutral = 2,

    /// <summary>Leave the charge as it is.</summary>
    Ignore = 3,
}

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
