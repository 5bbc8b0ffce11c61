using System.Numerics;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>
/// The one player character: a body with a box collider that areas track. Movement, abilities and death are further
/// parts of this class.
/// </summary>
public partial class Player : Behavior
{
    private static Player? _player;

    /// <summary>The player's position, refreshed every physics step.</summary>
    public static Vector3 position;

    /// <summary>The four corners of the player's collision box in its own local space (lower left first, clockwise).</summary>
    public Vector2[] verts = [.. MathOfPlanes.StandardSquare];

    /// <summary>The player's own transform, which areas map <see cref="verts"/> through.</summary>
    [NotSerialized]
    public Entity? localTransform;

    static Player() => StaticState.Register(() =>
    {
        _player = null;
        position = Vector3.Zero;
    });

    /// <summary>The live player, or nothing.</summary>
    public static Player? player => _player is { IsAlive: true } ? _player : null;

    protected override void OnWake()
    {
        _player = this;
        localTransform = Entity;
        position = Entity.Position;
        UpdateVerts();
    }

    protected override void OnFixedStep() => position = Entity.Position;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_player, this))
        {
            _player = null;
        }

        OnPlayerDestroyed();
    }

    /// <summary>The destruction steps of the other parts of the player.</summary>
    partial void OnPlayerDestroyed();

    /// <summary>Takes <see cref="verts"/> from the player's box collider again (the unit square without one).</summary>
    public void UpdateVerts()
    {
        var box = Entity.Get<BoxShape>();
        var corners = box is null ? MathOfPlanes.StandardSquare : MathOfPlanes.BoxCorners(box.center, box.size);
        if (verts.Length != 4)
        {
            verts = new Vector2[4];
        }

        corners.CopyTo(verts, 0);
    }
}
