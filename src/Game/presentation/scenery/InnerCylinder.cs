using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Presentation;

/// <summary>
/// Keeps <see cref="target"/> at the player's box corner farthest from the cylinder's centre, on the inner radius
/// unless the corner lies inside the band between the two radii, and <see cref="counterweightTarget"/> opposite it;
/// each hangs from the centre, its down direction turned outward.
/// </summary>
public class InnerCylinder : Behavior
{
    /// <summary>The object kept at the farthest corner; a child of the cylinder.</summary>
    public Entity? target;

    /// <summary>The object kept opposite; a child of the cylinder.</summary>
    public Entity? counterweightTarget;

    /// <summary>The inner radius.</summary>
    public float minDistance = 2.515f;

    /// <summary>The outer radius of the band kept as it is.</summary>
    public float maxDistance = 2.555f;

    /// <summary>The inner radius squared.</summary>
    [NotSerialized]
    public float sqrMinDist;

    /// <summary>The outer radius squared.</summary>
    [NotSerialized]
    public float sqrMaxDist;

    protected override void OnWake()
    {
        sqrMinDist = minDistance * minDistance;
        sqrMaxDist = maxDistance * maxDistance;
    }

    protected override void OnFixedStep()
    {
        if (Player.player is not { } player)
        {
            return;
        }

        var c = Entity.Position;
        var owner = player.localTransform ?? player.Entity;
        var farthest = Vector3.Zero;
        var best = float.NegativeInfinity;
        foreach (var corner in player.verts)
        {
            var w = owner.TransformPoint(new Vector3(corner, 0));
            var d = Vector3.DistanceSquared(w, c);
            if (d > best)
            {
                (best, farthest) = (d, w);
            }
        }

        if (float.IsNegativeInfinity(best))
        {
            return;
        }

        var v = farthest - c;
        var sqr = v.LengthSquared();
        if ((sqr <= sqrMinDist || sqr >= sqrMaxDist) && sqr > 0)
        {
            v = Vector3.Normalize(v) * minDistance;
        }

        Hang(target, v);
        Hang(counterweightTarget, -v);
    }

    /// <summary>The rotation that turns <paramref name="from"/> into <paramref name="to"/> (both non-zero).</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: half a turn about any axis at right angles to them.
            axis = MathF.Abs(a.X) < 0.9f ? Vector3.Cross(a, Vector3.UnitX) : Vector3.Cross(a, Vector3.UnitY);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    private void Hang(Entity? e, Vector3 world)
    {
        if (!e.Exists())
        {
            return;
        }

        var local = Vector3.TransformNormal(world, Entity.WorldToLocal);
        e!.LocalPosition = local;
        if (local.LengthSquared() > 0)
        {
            e.LocalRotation = FromTo(-Vector3.UnitY, local);
        }
    }
}

/// <summary>Which texture axis a ground scroller moves.</summary>
public enum ScrollAxis
{
    /// <summary>Horizontal.</summary>
    X = 0,

    /// <summary>Vertical.</summary>
    Y = 1,
}

/// <summary>
/// Scrolls its object's texture at the summed speed of every scroller on the object: with the default speed by half
/// the texture per second.
/// </summary>
public class GroundTextureScroller : Behavior
{
    /// <summary>This scroller's speed.</summary>
    public float scrollSpeed = 5f;

    /// <summary>This scroller's share of the starting offset on its axis.</summary>
    public float initialOffset;

    /// <summary>The axis scrolled.</summary>
    public ScrollAxis axis = ScrollAxis.X;

    /// <summary>The summed speed of all scrollers of the object.</summary>
    public Vector2 speedVector;

    /// <summary>The summed starting offset.</summary>
    public Vector2 offsetVector;

    /// <summary>The scene data's speed sum, kept to recompute.</summary>
    [NotSerialized]
    public Vector2 originalSpeedVector;

    /// <summary>The scene data's offset sum.</summary>
    [NotSerialized]
    public Vector2 originalOffsetVector;

    /// <summary>The current texture offset.</summary>
    [NotSerialized]
    public Vector2 cachedOffset;

    /// <summary>The object's own material.</summary>
    [NotSerialized]
    public Material? localMaterial;

    private readonly System.Collections.Generic.List<GroundTextureScroller> siblings = [];

    /// <summary>This scroller's speed; setting it recomputes this scroller's sums.</summary>
    public float speed
    {
        get => scrollSpeed;
        set
        {
            scrollSpeed = value;
            DeriveSpeedVector();
        }
    }

    /// <summary>Sums the speeds and starting offsets of every scroller on the object.</summary>
    public void DeriveSpeedVector()
    {
        speedVector = originalSpeedVector;
        offsetVector = originalOffsetVector;
        siblings.Clear();
        Entity.GetAll(siblings);
        foreach (var s in siblings)
        {
            if (s.axis == ScrollAxis.X)
            {
                speedVector.X += s.scrollSpeed;
                offsetVector.X += s.initialOffset;
            }
            else
            {
                speedVector.Y += s.scrollSpeed;
                offsetVector.Y += s.initialOffset;
            }
        }

        if (offsetVector != Vector2.Zero)
        {
            cachedOffset = offsetVector;
            localMaterial?.SetTextureOffset(Material.MainTextureProperty, cachedOffset);
        }
    }

    protected override void OnWake()
    {
        localMaterial = Entity.Get<Drawable>()?.Material;
        cachedOffset = localMaterial?.GetTextureOffset(Material.MainTextureProperty) ?? Vector2.Zero;
        originalSpeedVector = speedVector;
        originalOffsetVector = offsetVector;
        DeriveSpeedVector();
    }

    protected override void OnStep()
    {
        cachedOffset += (float)World.Clock.DeltaTime * 0.1f * speedVector;
        localMaterial?.SetTextureOffset(Material.MainTextureProperty, cachedOffset);
    }

    protected override void OnDestroy() => localMaterial?.Destroy();
}
