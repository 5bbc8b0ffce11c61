using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.Engine;

namespace Brassholm.Game.Tests.Autotiling;

/// <summary>
/// A world with a tile-set configuration of its own: the animation set "set", whose every tile has a rectangle of its
/// own, so that a texture coordinate names the tile it came from.
/// </summary>
public sealed class AutotileWorld : IDisposable
{
    public const string Key = "set";

    private readonly TestWorld test = new();

    public AutotileWorld(params int[] faceLengths)
    {
        Config.animationSets[Key] = Set;
        foreach (var length in faceLengths)
        {
            Set.sets[length] = new AutotileAnimationTileset { horizontalFaces = [Face(length)], verticalFaces = [Face(length, vertical: true)] };
        }

        World.Resources.Add(AutotileConfig.AssetPath, Config);
    }

    public World World => test.World;

    public LogCapture Log => test.Capture;

    public AutotileConfig Config { get; } = new();

    /// <summary>Corner tiles at x 0.1 (centric), 0.2 (left), 0.3 (right), 0.4 (bottom), 0.5 (top), each 0.01 wide and high.</summary>
    public AutotileAnimationSet Set { get; } = new()
    {
        corners = new AutotileAnimationCorners
        {
            centric = [At(0.1f, 0)],
            left = [At(0.2f, 0)],
            right = [At(0.3f, 0)],
            bottom = [At(0.4f, 0)],
            top = [At(0.5f, 0)],
        },
    };

    /// <summary>A tile 0.01 square at (x, y).</summary>
    public static AnimationTile At(float x, float y, int frames = 1) => new() { atlasLocation = new TileRect(x, y, 0.01f, 0.01f), frames = frames };

    /// <summary>The face of a length: at y 0.5 (horizontal) or 0.7 (vertical), x = length / 100.</summary>
    public static AnimationTile Face(int length, bool vertical = false) => At(length / 100f, vertical ? 0.7f : 0.5f);

    /// <summary>An animated piece on its own object with a renderer, scaled and set up before it wakes.</summary>
    public AutotileAnimation Piece(Vector3 scale, Action<AutotileAnimation>? setup = null, string name = "Piece")
    {
        var entity = World.CreateEntity(name);
        entity.SetActive(false);
        entity.LocalScale = scale;
        entity.Add<MeshDrawable>();
        var piece = entity.Add<AutotileAnimation>();
        piece.tilesetKey = Key;
        setup?.Invoke(piece);
        entity.SetActive(true);
        return piece;
    }

    /// <summary>The quads of the piece's mesh, each as the lower-left texture coordinate of its tile.</summary>
    public static List<Vector2> QuadTiles(AutotileAnimation piece)
    {
        var uvs = piece.localMesh!.Uvs;
        var quads = new List<Vector2>();
        for (var q = 0; q + 5 < uvs.Length; q += 6)
        {
            quads.Add(Vector2.Min(Vector2.Min(uvs[q], uvs[q + 2]), Vector2.Min(uvs[q + 1], uvs[q + 4])));
        }

        return quads;
    }

    /// <summary>The x extent of each quad of the piece's mesh, in local units.</summary>
    public static List<(float Low, float High)> QuadSpans(AutotileAnimation piece, bool vertical = false)
    {
        var vertices = piece.localMesh!.Vertices;
        var spans = new List<(float, float)>();
        for (var q = 0; q + 5 < vertices.Length; q += 6)
        {
            var (a, b) = vertical ? (vertices[q].Y, vertices[q + 2].Y) : (vertices[q].X, vertices[q + 2].X);
            spans.Add((MathF.Round(a, 4), MathF.Round(b, 4)));
        }

        return spans;
    }

    public void Dispose() => test.Dispose();
}
