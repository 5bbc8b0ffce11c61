namespace Brassholm.BossesFirst;

/// <summary>The furnace fight's stage.</summary>
public enum FernusState
{
    /// <summary>The first three coals.</summary>
    first = 0,

    /// <summary>The second three coals, on a faster floor.</summary>
    second = 1,

    /// <summary>The last three coals.</summary>
    third = 2,

    /// <summary>Beaten.</summary>
    dead = 3,
}

/// <summary>How the conveyor floor eases from one speed to the next.</summary>
public enum FloorAcceleration
{
    /// <summary>A smooth step.</summary>
    Smooth = 0,

    /// <summary>A spherical interpolation of the speed vectors.</summary>
    Spheric = 1,

    /// <summary>A straight line.</summary>
    Linear = 2,

    /// <summary>At once.</summary>
    Sudden = 3,
}
