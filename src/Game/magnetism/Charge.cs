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
