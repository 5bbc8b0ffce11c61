namespace Brassholm.Magnetism;

/// <summary>The size class of a charged box, choosing its charge and impact sounds.</summary>
public enum SizeClassification
{
    /// <summary>Area below 2.25 square units.</summary>
    Small = 0,

    /// <summary>Area from 2.25 to below 6.25.</summary>
    Medium = 1,

    /// <summary>Area from 6.25 on.</summary>
    Large = 2,

    /// <summary>More than four times as long as it is wide, either way.</summary>
    Long = 3,

    /// <summary>Classified from the box collider when the box wakes.</summary>
    Auto = 4,
}
