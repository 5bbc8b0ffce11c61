namespace Brassholm;

/// <summary>Polarity of a magnetic body: unequal non-neutral charges attract, equal ones repel, Neutral takes part in nothing.</summary>
public enum Charge
{
    /// <summary>Positive, shown red.</summary>
    Positive = 0,

    /// <summary>Negative, shown blue.</summary>
    Negative = 1,

    /// <summary>No charge.</summary>
    Neutral = 2,
}
