using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// Triangles over vertices with optional UVs, colours and normals, in the owning object's local space. Arrays given
/// to the setters are copied; the getters return the mesh's own arrays.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private int[] triangles = [];
    private Vector2[] uvs = [];
    private ColorRgba[] colors = [];
    private Vector3[] normals = [];

    /// <summary>Creates an empty mesh.</summary>
    public Mesh(string name = "") => Name = name ?? "";

    /// <summary>Creates a copy of another mesh.</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        vertices = (Vector3[])source.vertices.Clone();
        triangles = (int[])source.triangles.Clone();
        uvs = (Vector2[])source.uvs.Clone();
        colors = (ColorRgba[])source.colors.Clone();
        normals = (Vector3[])source.normals.Clone();
        Bounds = source.Bounds;
    }

    /// <summary>A name for logs.</summary>
    public string Name { get; set; }

    /// <summary>False once destroyed; a destroyed mesh draws nothing.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Raises on every change.</summary>
    public int Version { get; private set; }

    /// <summary>The local-space box around the vertices, recomputed when vertices are set.</summary>
    public BoundingBox Bounds { get; set; }

    /// <summary>Vertex positions.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = Copy(value);
            RecalculateBounds();
            Version++;
        }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            triangles = Copy(value);
            Version++;
        }
    }

    /// <summary>Texture coordinates, one per vertex (or none).</summary>
    public Vector2[] Uvs
    {
        get => uvs;
        set
        {
            uvs = Copy(value);
            Version++;
        }
    }

    /// <summary>Replaces the vertex positions and recomputes the bounds, reusing the mesh's own array when the count is unchanged.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        if (vertices.Length != values.Length)
        {
            vertices = new Vector3[values.Length];
        }

        values.CopyTo(vertices);
        RecalculateBounds();
        Version++;
    }

    /// <summary>Replaces the triangle indices, reusing the mesh's own array when the count is unchanged.</summary>
    public void SetTriangles(ReadOnlySpan<int> values)
    {
        if (triangles.Length != values.Length)
        {
            triangles = new int[values.Length];
        }

        values.CopyTo(triangles);
        Version++;
    }

    /// <summary>Replaces the texture coordinates, reusing the mesh's own array when the count is unchanged.</summary>
    public void SetUvs(ReadOnlySpan<Vector2> values)
    {
        if (uvs.Length != values.Length)
        {
            uvs = new Vector2[values.Length];
        }

        values.CopyTo(uvs);
        Version++;
    }

    /// <summary>Vertex colours, one per vertex (or none: white).</summary>
    public ColorRgba[] Colors
    {
        get => colors;
        set
        {
            colors = Copy(value);
            Version++;
        }
    }

    /// <summary>Vertex normals, one per vertex (or none); drawing is unlit and does not read them.</summary>
    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = Copy(value);
            Version++;
        }
    }

    /// <summary>Recomputes <see cref="Bounds"/> from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var box = BoundingBox.At(vertices[0]);
        for (var i = 1; i < vertices.Length; i++)
        {
            box = box.Including(vertices[i]);
        }

        Bounds = box;
    }

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        vertices = [];
        triangles = [];
        uvs = [];
        colors = [];
        normals = [];
        Bounds = default;
        Version++;
    }

    /// <summary>Destroys the mesh now.</summary>
    public void Destroy()
    {
        IsAlive = false;
        Version++;
    }

    /// <summary>A unit quad centred on the origin in the xy plane, UVs 0..1 with v up.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var hw = width * 0.5f;
        var hh = height * 0.5f;
        return new Mesh(name)
        {
            Vertices = [new(-hw, -hh, 0), new(hw, -hh, 0), new(hw, hh, 0), new(-hw, hh, 0)],
            Uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 2, 1, 0, 3, 2],
        };
    }

    /// <summary>True if the triangle list is usable: a multiple of three, every index in range.</summary>
    internal bool IsDrawable(out string problem)
    {
        if (triangles.Length % 3 != 0)
        {
            problem = $"{triangles.Length} triangle indices is not a multiple of three";
            return false;
        }

        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                problem = $"triangle index {index} is outside the {vertices.Length} vertices";
                return false;
            }
        }

        problem = "";
        return true;
    }

    private static T[] Copy<T>(T[]? source) => source is null ? [] : (T[])source.Clone();
}
