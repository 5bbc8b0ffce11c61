namespace Brassholm.Framework;

/// <summary>Something that reacts to rain areas.</summary>
public interface IRainAware
{
    /// <summary>Rain is shown on it, or no more.</summary>
    void SetRainyGraphical(bool rainy);

    /// <summary>Rain is heard on it, or no more.</summary>
    void SetRainyAudible(bool rainy);
}
