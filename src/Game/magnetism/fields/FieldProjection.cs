using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// An animated field: a unit quad hanging below the object's origin, deformed every frame by a time-driven matrix
/// together with the visible mesh; attractors are pushed by their overlap with the deformed quad. Matrices use the
/// row-vector convention of <see cref="Matrix4x4"/> (a point times the matrix).
/// </summary>
public class FieldProjection : SceneBehaviour
{
    /// <summary>The default sway: a horizontal shear that swings the lower edge from side to side, period 8.</summary>
    public static readonly Func<float, Matrix4x4> Sway = static t =>
    {
        var m = Matrix4x4.Identity;
        m.M21 = -2f * MathF.Sin((t * 0.25f * 3.14159f) + 1.5708f);
        return m;
    };

    /// <summary>The attractors inside.</summary>
    [NotSerialized]
    public AttractorNeighbourRegister neighbours = new();

    /// <summary>Backing store of <see cref="strength"/>.</summary>
    public float _strength = 1f;

    /// <summary>Factor of the glow contribution.</summary>
    public float visualAffectiveness = 1f;

    /// <summary>The projection's charge.</summary>
    public Charge charge = Charge.Negative;

    /// <summary>Applied after the base transformation.</summary>
    [NotSerialized]
    public Matrix4x4 customPostTransformation = Matrix4x4.Identity;

    /// <summary>The deformation at a time; the sway unless replaced.</summary>
    [NotSerialized]
    public Func<float, Matrix4x4> baseTransformation = Sway;

    /// <summary>The time given to <see cref="baseTransformation"/>; set by level data or an animation.</summary>
    public float virtualTime;

    /// <summary>The undeformed quad, from the start on.</summary>
    [NotSerialized]
    public Vector3[]? originalVertices;

    /// <summary>The undeformed mesh, moved into the quad's frame.</summary>
    [NotSerialized]
    public Vector3[]? originalMeshVertices;

    /// <summary>Own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The object's mesh.</summary>
    [NotSerialized]
    public MeshDrawable? filter;

    /// <summary>The deformed quad.</summary>
    [NotSerialized]
    public Vector3[]? appliedVertices;

    /// <summary>The deformed mesh.</summary>
    [NotSerialized]
    public Vector3[]? appliedMeshVertices;

    /// <summary>Scratch: a body's corners in the projection's space.</summary>
    [NotSerialized]
    public Vector2[] o_vertices = new Vector2[4];

    /// <summary>The projection strength.</summary>
    [NotSerialized]
    public float strength
    {
        get => _strength;
        set => _strength = value;
    }

    /// <summary>Deforms the quad and the mesh by the current matrices; nothing before the projection started.</summary>
    public void UpdateProjection()
    {
        var m = baseTransformation(virtualTime) * customPostTransformation;
        if (originalVertices is null)
        {
            return;
        }

        appliedVertices = Apply(originalVertices, appliedVertices, m);
        if (originalMeshVertices is { Length: > 0 } mesh && filter is { IsAlive: true } drawable)
        {
            appliedMeshVertices = Apply(mesh, appliedMeshVertices, m);

            // Written to the drawable's own copy, so the shared mesh of other projections stays as it is.
            drawable.Mesh.SetVertices(appliedMeshVertices);
        }
    }

    protected override void OnWake()
    {
        filter = Entity.Get<MeshDrawable>();
        localTransform = Entity;
    }

    protected override void OnStart()
    {
        originalVertices = [new(-0.5f, -1f, 0f), new(-0.5f, 0f, 0f), new(0.5f, 0f, 0f), new(0.5f, -1f, 0f)];
        var source = filter is { IsAlive: true } drawable ? (drawable.HasOwnMesh ? drawable.Mesh : drawable.SharedMesh) : null;
        var vertices = source?.Vertices ?? [];
        originalMeshVertices = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            originalMeshVertices[i] = vertices[i] + new Vector3(0f, -0.5f, 0f);
        }
    }

    protected override void OnStep() => UpdateProjection();

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<Attractor>() is { } attractor)
        {
            neighbours.SetAttracted(attractor, true);
            neighbours.SetGlowing(attractor, true);
        }
    }

    protected override void OnTriggerExit(TriggerReport report)
    {
        if (report.OtherEntity.Get<Attractor>() is { } attractor)
        {
            neighbours.SetAttracted(attractor, false);
            neighbours.SetGlowing(attractor, false);
        }
    }

    protected override void OnFixedStep()
    {
        // From the middle of the quad's bottom edge to the middle of its top edge, in the world.
        var up = Entity.TransformVector(Vector3.UnitY);
        var index = 0;
        while (neighbours.TryNextLive(ref index, out var entry))
        {
            Push(entry.attractor, up);
        }
    }

    private void Push(Attractor body, Vector3 up)
    {
        var k = MathOfMagnets.ChargeFactor(charge, body.charge);
        if (k == 0f || appliedVertices is null)
        {
            return;
        }

        OtherToLocal.Transformed4(body.Entity, Entity, body.verts, o_vertices);
        var overlap = MathOfMagnets.AttractionOfIntersection(appliedVertices, o_vertices);
        var bodyScale = body.Entity.LocalScale;
        var bodyArea = bodyScale.X * bodyScale.Y;
        if (bodyArea == 0f)
        {
            return;
        }

        var worldScale = Entity.LossyScale;
        var f = MathF.Abs(overlap.Z * worldScale.X * worldScale.Y / bodyArea);
        var push = -(up * (Field.PushScale * f * k)) * (_strength * body.strength);
        var point = Entity.TransformPoint(new Vector3(overlap.X, overlap.Y, 0f));
        body.AttractByProximity(new Vector2(push.X, push.Y), new Vector2(point.X, point.Y));
        body.GlowByProximity(f * visualAffectiveness);
    }

    private static Vector3[] Apply(Vector3[] source, Vector3[]? into, in Matrix4x4 m)
    {
        if (into is null || into.Length != source.Length)
        {
            into = new Vector3[source.Length];
        }

        for (var i = 0; i < source.Length; i++)
        {
            var p = Vector4.Transform(new Vector4(source[i], 1f), m);
            into[i] = p.W != 0f && p.W != 1f ? new Vector3(p.X / p.W, p.Y / p.W, p.Z / p.W) : new Vector3(p.X, p.Y, p.Z);
        }

        return into;
    }
}
