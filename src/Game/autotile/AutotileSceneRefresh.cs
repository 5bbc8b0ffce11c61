using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>
/// The authoring step over a scene's tile pieces: each static piece is linked to the pieces it touches, every piece
/// hands its air to its neighbours, and every piece is refreshed, as animated pieces are laid out where their cache is
/// not indexed. The scene then stores the meshes, boxes and fields the static pieces built.
/// </summary>
public static class AutotileSceneRefresh
{
    /// <summary>How close two pieces' outlines must come to count as touching, in world units.</summary>
    public const float Touch = 0.001f;

    /// <summary>Links, spreads air and refreshes every tile piece under the root, inactive ones included, in hierarchy order; returns the static ones.</summary>
    public static List<Autotile> Run(Entity root)
    {
        var pieces = new List<Autotile>();
        root.GetAllInChildren(pieces, includeInactive: true);
        var sets = AutotileConfig.config;
        var touching = new List<Autotile>();
        foreach (var piece in pieces)
        {
            if (sets?.sets.ContainsKey(piece.tilesetKey) != true)
            {
                root.World.Log.Error("Autotile '" + piece.Entity.Path + "': " + AutotileConfig.AssetPath + " has no static tile set '" + piece.tilesetKey + "'; the piece keeps the mesh it has", piece.Entity);
            }

            touching.Clear();
            foreach (var other in pieces)
            {
                if (other != piece && Touches(piece, other))
                {
                    touching.Add(other);
                }
            }

            piece.ConnectToTiles(touching);
        }

        var allAir = new Autotile.AirInfoState(true, true, true, true, true, true, true, true);
        foreach (var piece in pieces)
        {
            piece.PropagateAirInfo(allAir);
        }

        foreach (var piece in pieces)
        {
            piece.Refresh();
            piece.connections.Store(piece);
        }

        var animated = new List<AutotileAnimation>();
        root.GetAllInChildren(animated, includeInactive: true);
        foreach (var piece in animated)
        {
            if (piece.tilesetKey.Length > 0 && sets?.animationSets.ContainsKey(piece.tilesetKey) != true)
            {
                root.World.Log.Error("AutotileAnimation '" + piece.Entity.Path + "': " + AutotileConfig.AssetPath + " has no animation tile set '" + piece.tilesetKey + "'; the piece keeps the mesh it has", piece.Entity);
            }

            piece.ApplyIndexedCache();
        }

        return pieces;
    }

    private static bool Touches(Autotile a, Autotile b)
    {
        var (aMin, aMax) = Bounds(a);
        var (bMin, bMax) = Bounds(b);
        return aMin.X <= bMax.X + Touch && bMin.X <= aMax.X + Touch && aMin.Y <= bMax.Y + Touch && bMin.Y <= aMax.Y + Touch;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Autotile piece)
    {
        var p = piece.Entity.TransformPoint(piece.offset - new Vector3(0.5f, 0.5f, 0));
        var q = piece.Entity.TransformPoint(piece.offset + new Vector3(0.5f, 0.5f, 0));
        return (Vector2.Min(new(p.X, p.Y), new(q.X, q.Y)), Vector2.Max(new(p.X, p.Y), new(q.X, q.Y)));
    }
}
