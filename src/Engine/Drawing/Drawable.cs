using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// The base of everything cameras draw. Its material is shared until first taken for writing, which gives the
/// drawable its own copy (the same one after); the copy dies with the drawable.
/// </summary>
public abstract class Drawable : Component
{
    /// <inheritdoc />
    internal override bool Drawn => true;

    private static readonly Material FallbackMaterial = new("Default");
    private Material? sharedMaterial;
    private Material? ownMaterial;

    /// <summary>The material several drawables may share; assigning it drops this drawable's own copy.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            DropOwnMaterial();
            sharedMaterial = value;
        }
    }

    /// <summary>This drawable's own material for writing: a copy of the shared one made on first use, the same copy after.</summary>
    public Material Material
    {
        get
        {
            if (ownMaterial is null)
            {
                ownMaterial = sharedMaterial is null ? new Material("Default") : new Material(sharedMaterial);
                ownMaterial.Name = ownMaterial.Name + " (copy)";
            }

            return ownMaterial;
        }
    }

    /// <summary>True once this drawable has its own material copy.</summary>
    public bool HasOwnMaterial => ownMaterial is not null;

    /// <summary>The world-space box around what this drawable draws.</summary>
    public abstract BoundingBox Bounds { get; }

    /// <summary>The material used for drawing: the own copy, else the shared one, else plain white.</summary>
    internal Material DrawMaterial => ownMaterial ?? sharedMaterial ?? FallbackMaterial;

    /// <summary>
    /// A world box holding everything <see cref="Build"/> may emit for any view, for culling; false if none is known
    /// cheaply, and the drawable is never left out.
    /// </summary>
    internal virtual bool TryGetCullBounds(out BoundingBox box)
    {
        box = Bounds;
        return true;
    }

    /// <summary>The point whose camera-space z orders this drawable among others of its render queue.</summary>
    internal virtual Vector3 SortPoint => Bounds.Center;

    /// <summary>Fills the builder with this drawable's world-space triangles as the view sees them.</summary>
    internal abstract void Build(GeometryBuilder builder, in CameraView view);

    /// <summary>UV through a material texture slot's offset and scale, turned from v up to v down.</summary>
    internal static Vector2 MapUv(Vector2 uv, in TextureBinding binding)
    {
        var mapped = (uv * binding.Scale) + binding.Offset;
        return new Vector2(mapped.X, 1f - mapped.Y);
    }

    /// <inheritdoc />
    [MustCallBase]
    protected internal override void OnDestroy() => DropOwnMaterial();

    private void DropOwnMaterial()
    {
        ownMaterial?.Destroy();
        ownMaterial = null;
    }
}
