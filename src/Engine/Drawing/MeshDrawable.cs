using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// Draws a mesh through its entity's transform with the material's main texture, both faces. Writes at run time go
/// through <see cref="Mesh"/>, which gives this drawable its own copy on first use.
/// </summary>
public sealed class MeshDrawable : Drawable
{
    private Mesh? sharedMesh;
    private Mesh? ownMesh;
    private Mesh? checkedMesh;
    private int checkedVersion = -1;
    private bool checkedDrawable;

    /// <summary>The mesh several drawables may share; assigning it drops this drawable's own copy.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            ownMesh?.Destroy();
            ownMesh = null;
            sharedMesh = value;
        }
    }

    /// <summary>This drawable's own mesh for writing: a copy of the shared one made on first use, the same after.</summary>
    public Mesh Mesh => ownMesh ??= sharedMesh is null ? new Mesh("Mesh") : new Mesh(sharedMesh);

    /// <summary>True once this drawable has its own mesh copy.</summary>
    public bool HasOwnMesh => ownMesh is not null;

    private Mesh? DrawMesh => ownMesh ?? sharedMesh;

    /// <inheritdoc />
    public override BoundingBox Bounds =>
        DrawMesh is { } mesh ? mesh.Bounds.Transformed(Entity.LocalToWorld) : BoundingBox.At(Entity.Position);

    // From the vertices as they are, not the mesh's settable bounds, so that edits in place are never left out.
    // The validity check runs here too, so that a broken mesh warns whether or not it is in view.
    internal override bool TryGetCullBounds(out BoundingBox box)
    {
        var mesh = DrawMesh;
        if (mesh is null || !mesh.IsAlive || !IsValid(mesh) || mesh.Vertices.Length == 0)
        {
            box = BoundingBox.At(Entity.Position);
            return true;
        }

        var vertices = mesh.Vertices;
        var local = BoundingBox.At(vertices[0]);
        for (var i = 1; i < vertices.Length; i++)
        {
            local = local.Including(vertices[i]);
        }

        box = local.Transformed(Entity.LocalToWorld);
        return true;
    }

    internal override void Build(GeometryBuilder builder, in CameraView view)
    {
        var mesh = DrawMesh;
        if (mesh is null || !mesh.IsAlive || !IsValid(mesh))
        {
            return;
        }

        var material = DrawMaterial;
        var binding = material.MainBinding;
        builder.Reset(binding.Texture, material.Blend);
        var color = material.CombinedColor;
        var m = Entity.LocalToWorld;
        var vertices = mesh.Vertices;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var hasUv = uvs.Length == vertices.Length;
        var hasColor = colors.Length == vertices.Length;
        for (var i = 0; i < vertices.Length; i++)
        {
            var uv = hasUv ? MapUv(uvs[i], binding) : Vector2.Zero;
            builder.AddVertex(Vector3.Transform(vertices[i], m), uv, hasColor ? color * colors[i] : color);
        }

        var triangles = mesh.Triangles;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            builder.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        ownMesh?.Destroy();
        ownMesh = null;
    }

    // Checked once per mesh version, so a broken mesh warns once and draws nothing instead of faulting every frame.
    private bool IsValid(Mesh mesh)
    {
        if (mesh == checkedMesh && mesh.Version == checkedVersion)
        {
            return checkedDrawable;
        }

        checkedMesh = mesh;
        checkedVersion = mesh.Version;
        checkedDrawable = mesh.IsDrawable(out var problem);
        if (!checkedDrawable)
        {
            World.Log.Warning($"Mesh {mesh.Name} not drawn: {problem}", Entity);
        }

        return checkedDrawable;
    }
}
