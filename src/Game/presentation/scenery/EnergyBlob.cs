using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>
/// A flickering energy mesh over the active objects below it: every frame one vertex per point at its jittered local
/// position, a fan of triangles joining each point from the fourth on to its two nearest, and random texture
/// coordinates.
/// </summary>
public class EnergyBlob : Behavior
{
    /// <summary>Divides the jitter: each coordinate moves by less than half its reciprocal.</summary>
    public float vibrationDampening = 10f;

    /// <summary>The blob's points, as of the last gathering.</summary>
    [NotSerialized]
    public readonly List<Entity> points = [];

    /// <summary>The mesh holder on this object.</summary>
    [NotSerialized]
    public MeshDrawable? meshFilter;

    private Vector3[] vertices = [];
    private Vector2[] uvs = [];
    private int[] triangles = [];

    /// <summary>Builds the mesh from the points without jitter.</summary>
    public void SetUpMesh()
    {
        meshFilter = Entity.Get<MeshDrawable>();
        UpdatePoints();
        if (meshFilter is null)
        {
            return;
        }

        var mesh = meshFilter.Mesh;
        mesh.SetVertices(GetNewPositions());
        mesh.SetUvs(CalculateUVS());
        mesh.SetTriangles(CalculateTriangles());
        var normals = new Vector3[points.Count];
        System.Array.Fill(normals, -Vector3.UnitZ);
        mesh.Normals = normals;
    }

    /// <summary>Gathers every active object below the blob, depth first, the blob's own object left out.</summary>
    public void UpdatePoints()
    {
        points.Clear();
        Gather(Entity);
    }

    /// <summary>One vertex per point: its local position.</summary>
    public Vector3[] GetNewPositions()
    {
        Fit(ref vertices, points.Count);
        for (var i = 0; i < points.Count; i++)
        {
            vertices[i] = points[i].LocalPosition;
        }

        return vertices;
    }

    /// <summary>Moves each position by a fresh random amount in x and y.</summary>
    public void RandomizePositions(Vector3[] positions) => VibrateVertices.Jitter(World, positions, positions, vibrationDampening);

    /// <summary>Triangle (0, 1, 2), then one triangle per further point with its two nearest points.</summary>
    public int[] CalculateTriangles()
    {
        var n = points.Count;
        Fit(ref triangles, n < 3 ? 0 : (3 * n) - 6);
        if (n < 3)
        {
            return triangles;
        }

        (triangles[0], triangles[1], triangles[2]) = (0, 1, 2);
        for (var i = 3; i < n; i++)
        {
            var (c0, c1) = GetClosestPoints(points[i]);
            var at = 3 * (i - 2);
            (triangles[at], triangles[at + 1], triangles[at + 2]) = (i, c0, c1);
        }

        return triangles;
    }

    /// <summary>One fresh random texture coordinate per point.</summary>
    public Vector2[] CalculateUVS()
    {
        Fit(ref uvs, points.Count);
        var random = World.Random;
        for (var i = 0; i < uvs.Length; i++)
        {
            uvs[i] = new Vector2(random.Value(), random.Value());
        }

        return uvs;
    }

    /// <summary>The indices of the nearest and the second nearest point to <paramref name="point"/>, ties to the lower index.</summary>
    public (int, int) GetClosestPoints(Entity point)
    {
        var p = point.Position;
        var c0 = 0;
        var d0 = Vector3.Distance(points[0].Position, p);
        for (var i = 1; i < points.Count; i++)
        {
            var d = Vector3.Distance(points[i].Position, p);
            if (!ReferenceEquals(points[i], point) && d < d0)
            {
                (c0, d0) = (i, d);
            }
        }

        var c1 = c0 == 0 ? 1 : 0;
        var d1 = Vector3.Distance(points[c1].Position, p);
        for (var i = 0; i < points.Count; i++)
        {
            var d = Vector3.Distance(points[i].Position, p);
            if (i != c0 && !ReferenceEquals(points[i], point) && d < d1)
            {
                (c1, d1) = (i, d);
            }
        }

        return (c0, c1);
    }

    protected override void OnStart() => SetUpMesh();

    protected override void OnStep()
    {
        UpdatePoints();
        if (meshFilter is not { IsAlive: true } holder)
        {
            return;
        }

        var positions = GetNewPositions();
        RandomizePositions(positions);
        var mesh = holder.Mesh;
        mesh.SetVertices(positions);
        mesh.SetTriangles(CalculateTriangles());
        mesh.SetUvs(CalculateUVS());
    }

    private static void Fit<T>(ref T[] array, int count)
    {
        if (array.Length != count)
        {
            array = new T[count];
        }
    }

    private void Gather(Entity parent)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }

            points.Add(child);
            Gather(child);
        }
    }
}

/// <summary>Jitters the vertices of its object's mesh every physics step around where they were at wake.</summary>
public class VibrateVertices : Behavior
{
    /// <summary>Divides the jitter.</summary>
    public float vibrationDampening = 10f;

    /// <summary>The vertices at wake.</summary>
    [NotSerialized]
    public Vector3[] originalVertices = [];

    /// <summary>The mesh holder on this object.</summary>
    [NotSerialized]
    public MeshDrawable? meshFilter;

    private Vector3[] moved = [];

    /// <summary>Moves each of <paramref name="from"/> by (u − 0.5) / <paramref name="dampening"/> in x and y into <paramref name="into"/>.</summary>
    public static void Jitter(World world, Vector3[] from, Vector3[] into, float dampening)
    {
        var random = world.Random;
        for (var i = 0; i < from.Length; i++)
        {
            var v = from[i];
            var x = v.X + ((random.Value() - 0.5f) / dampening);
            var y = v.Y + ((random.Value() - 0.5f) / dampening);
            into[i] = new Vector3(x, y, v.Z);
        }
    }

    /// <summary>Jitters the positions in place.</summary>
    public void RandomizePositions(Vector3[] positions) => Jitter(World, positions, positions, vibrationDampening);

    protected override void OnWake()
    {
        meshFilter = Entity.Get<MeshDrawable>();
        if (meshFilter is not null)
        {
            originalVertices = (Vector3[])meshFilter.Mesh.Vertices.Clone();
            moved = new Vector3[originalVertices.Length];
        }
    }

    protected override void OnFixedStep()
    {
        if (meshFilter is not { IsAlive: true } holder)
        {
            return;
        }

        Jitter(World, originalVertices, moved, vibrationDampening);
        holder.Mesh.SetVertices(moved);
    }
}
