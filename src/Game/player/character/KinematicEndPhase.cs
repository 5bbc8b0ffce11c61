using System.Numerics;

namespace Brassholm.Players;

/// <summary>How a move of the player carried by its animation ends: the push given to the freed body and how it counts meanwhile.</summary>
public sealed class KinematicEndPhase
{
    /// <summary>Backing store of <see cref="grounded"/>.</summary>
    public bool _grounded;

    /// <summary>Backing store of <see cref="speed"/>.</summary>
    public Vector3 _speed;

    /// <summary>Backing store of <see cref="turnAround"/>.</summary>
    public bool _turnAround;

    /// <summary>Backing store of <see cref="vOffset"/>.</summary>
    public float _vOffset;

    /// <summary>Backing store of <see cref="hOffset"/>.</summary>
    public float _hOffset;

    /// <summary>The player counts as grounded while the phase lasts.</summary>
    public bool grounded
    {
        get => _grounded;
        set => _grounded = value;
    }

    /// <summary>Velocity change given to the body, in local-scale units (its x follows the facing).</summary>
    public Vector3 speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>The next clip plays under its flipped name and the facing is reversed.</summary>
    public bool turnAround
    {
        get => _turnAround;
        set => _turnAround = value;
    }

    /// <summary>Vertical shift added to the warp (subtracted when turning around).</summary>
    public float vOffset
    {
        get => _vOffset;
        set => _vOffset = value;
    }

    /// <summary>Horizontal shift added to the warp (subtracted when turning around).</summary>
    public float hOffset
    {
        get => _hOffset;
        set => _hOffset = value;
    }
}
