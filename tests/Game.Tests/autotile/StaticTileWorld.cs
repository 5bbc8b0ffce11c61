using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.Engine;

namespace Brassholm.Game.Tests.Autotiling;

/// <summary>
/// An authoring world with the static set "s", whose every tile has a rectangle of its own: corner k of the table
/// (in member order, <c>unknown</c> last) at x = k / 100, y 0.9; the faces of length n at x = n / 100 and a y of
/// their own (see <see cref="FaceRows"/>). A texture coordinate thus names the tile it came from.
/// </summary>
public sealed class StaticTileWorld : IDisposable
{
    public const string Key = "s";

    /// <summary>The y of each face kind's tiles.</summary>
    public static readonly IReadOnlyDictionary<string, float> FaceRows = new Dictionary<string, float>
    {
        ["up"] = 0.1f,
        ["down"] = 0.2f,
        ["left"] = 0.3f,
        ["right"] = 0.4f,
        ["doubleH"] = 0.5f,
        ["doubleV"] = 0.6f,
    };

    private readonly TestWorld test;
    private readonly List<string> codes = [];

    public StaticTileWorld(bool authoring = true, params int[] faceLengths)
    {
        test = new TestWorld(new WorldOptions { Capture = new LogCapture(), Authoring = authoring });
        var k = 0;
        foreach (var tile in Set.corners)
        {
            tile.atlasLocation = new TileRect(k++ / 100f, 0.9f, 0.005f, 0.005f);
        }

        foreach (var name in typeof(AutotileCorners).GetFields())
        {
            if (name.FieldType == typeof(Tile))
            {
                codes.Add(name.Name);
            }
        }

        foreach (var length in faceLengths.Length > 0 ? faceLengths : [1])
        {
            Set.centerSets[length] = new AutotileCenterSet
            {
                upFace = Face(length, "up"),
                downFace = Face(length, "down"),
                leftFace = Face(length, "left"),
                rightFace = Face(length, "right"),
                doubleHorizontalFace = Face(length, "doubleH"),
                doubleVerticalFace = Face(length, "doubleV"),
            };
        }

        Config.sets.SetElement(Key, Set);
        World.Resources.Add(AutotileConfig.AssetPath, Config);
    }

    public World World => test.World;

    public LogCapture Log => test.Capture;

    public AutotileConfig Config { get; } = new();

    public AutotileSet Set { get; } = new();

    public static Tile Face(int length, string kind) => new() { atlasLocation = new TileRect(length / 100f, FaceRows[kind], 0.005f, 0.005f) };

    /// <summary>A static piece with a renderer and a box, at a position and scale, in a tile mode.</summary>
    public Autotile Piece(string name, float x, float y, float sx = 1, float sy = 1, TileMode mode = TileMode.Centric)
    {
        var entity = World.CreateEntity(name);
        entity.Position = new Vector3(x, y, 0);
        entity.LocalScale = new Vector3(sx, sy, 1);
        entity.Add<MeshDrawable>();
        entity.Add<BoxShape>();
        var piece = entity.Add<Autotile>();
        piece.tilesetKey = Key;
        piece.tileMode = mode;
        piece.secondaryTileMode = mode;
        return piece;
    }

    /// <summary>What each quad of the piece's mesh shows: a corner code, or a face kind and length ("up2").</summary>
    public List<string> Quads(Autotile piece)
    {
        var uvs = piece.localMesh().Uvs;
        var names = new List<string>();
        for (var q = 0; q + 5 < uvs.Length; q += 6)
        {
            var min = Vector2.Min(Vector2.Min(uvs[q], uvs[q + 2]), Vector2.Min(uvs[q + 1], uvs[q + 4]));
            var n = (int)MathF.Round(min.X * 100);
            if (MathF.Abs(min.Y - 0.9f) < 0.001f)
            {
                names.Add(codes[n]);
                continue;
            }

            foreach (var (kind, row) in FaceRows)
            {
                if (MathF.Abs(min.Y - row) < 0.001f)
                {
                    names.Add(kind + n);
                }
            }
        }

        return names;
    }

    public void Dispose() => test.Dispose();
}

internal static class StaticPieces
{
    public static Mesh localMesh(this Autotile piece) => piece.localRenderer!.Mesh;
}
