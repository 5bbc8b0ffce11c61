namespace Brassholm.Framework;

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
