using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>A world-space vertex: position, texture coordinate (v down from the image's top row) and colour.</summary>
public struct DrawVertex
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    /// <summary>Texture coordinate in 0..1, v = 0 at the image's top row.</summary>
    public Vector2 Uv;

    /// <summary>The final colour the texture is multiplied by.</summary>
    public ColorRgba Color;
}

/// <summary>
/// Collects one drawable's triangles in world space, with one texture and blend, for a backend to project. Reused
/// from draw to draw, so building allocates nothing once its arrays have grown.
/// </summary>
public sealed class GeometryBuilder
{
    private DrawVertex[] vertices = new DrawVertex[256];
    private int[] indices = new int[384];

    /// <summary>The texture, or null for colour only.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>The blend.</summary>
    public MaterialBlend Blend { get; private set; }

    /// <summary>Vertices added so far.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Indices added so far (three per triangle).</summary>
    public int IndexCount { get; private set; }

    /// <summary>The vertices added.</summary>
    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, VertexCount);

    /// <summary>The indices added.</summary>
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    /// <summary>Empties the builder for the next drawable.</summary>
    public void Reset(Texture? texture, MaterialBlend blend)
    {
        Texture = texture is { IsAlive: true } ? texture : null;
        Blend = blend;
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector2 uv, ColorRgba color)
    {
        if (VertexCount == vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        ref var v = ref vertices[VertexCount];
        v.Position = position;
        v.Uv = uv;
        v.Color = color;
        return VertexCount++;
    }

    /// <summary>Adds a triangle over three vertex indices.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > indices.Length)
        {
            Array.Resize(ref indices, indices.Length * 2);
        }

        indices[IndexCount] = a;
        indices[IndexCount + 1] = b;
        indices[IndexCount + 2] = c;
        IndexCount += 3;
    }

    /// <summary>Adds a quad from four corners in order around it, with their UVs, all in one colour.</summary>
    public void AddQuad(
        Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, ColorRgba color)
    {
        var i = AddVertex(p0, uv0, color);
        AddVertex(p1, uv1, color);
        AddVertex(p2, uv2, color);
        AddVertex(p3, uv3, color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }
}
