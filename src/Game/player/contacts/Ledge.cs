using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>A grabbable point at the top corner of a platform: a small trigger the player's grab hand touches.</summary>
public class Ledge : Cornerbound
{
    /// <summary>The unit square's corners, lower left first, clockwise.</summary>
    public static readonly Vector3[] corners =
    [
        new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0),
    ];

    /// <summary>The cached corners in world space.</summary>
    [NotSerialized]
    public Vector3[] _localCorners = [];

    /// <summary>The cache must be rebuilt.</summary>
    [NotSerialized]
    public bool dirty;

    /// <summary>The local position the cache was built from.</summary>
    [NotSerialized]
    public Vector3 applied_position;

    /// <summary>The local scale the cache was built from.</summary>
    [NotSerialized]
    public Vector3 applied_localScale;

    /// <summary>The local rotation the cache was built from.</summary>
    [NotSerialized]
    public Quaternion applied_rotation = Quaternion.Identity;

    /// <summary>The unit square's corners taken through the ledge's transform, rebuilt when marked dirty or empty.</summary>
    public Vector3[] localCorners
    {
        get
        {
            if (dirty || _localCorners.Length == 0)
            {
                applied_position = Entity.LocalPosition;
                applied_localScale = Entity.LocalScale;
                applied_rotation = Entity.LocalRotation;
                if (_localCorners.Length != 4)
                {
                    _localCorners = new Vector3[4];
                }

                for (var i = 0; i < 4; i++)
                {
                    _localCorners[i] = Entity.TransformPoint(corners[i]);
                }

                dirty = false;
            }

            return _localCorners;
        }
    }
}
