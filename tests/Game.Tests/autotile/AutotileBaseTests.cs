/*
 * Checks the parts that pieces share: cutting a tile's texture coordinates, building one slice of
 * mesh, moving the pivot, and comparing the flags that describe a piece's corners. The texture
 * cases call the static TileUVs on tiles made by the helpers at the end; the others take a piece
 * from an AutotileWorld. Setting offsetMode moves the entity at once, while the mesh follows at
 * the next Refresh, so the pivot test refreshes before and after the change.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Autotiling;
using Xunit;

namespace Brassholm.Game.Tests.Autotiling;

public sealed class AutotileBaseTests
{
    private static readonly Vector2 Margin = new(0.01f, 0.02f);

    /// <summary>
    /// The pairs are x, y for six vertices: up the near side, across, then back down. The tile
    /// covers x 0.25 to 0.5 and y 0.5 to 0.75, and the margin shrinks that to 0.26 to 0.49 and 0.52
    /// to 0.73. The two half cuts differ slightly: the plain one ends at 0.25 + 0.5 * 0.24 = 0.37,
    /// the mirrored one at the middle plus the margin, 0.375 + 0.01 = 0.385. Turned clockwise, the
    /// cut falls on y and ends at 0.5 + 0.5 * 0.23 = 0.615.
    /// </summary>
    public static TheoryData<string, Tile, float, TileDirection, float[]> UvCases => new()
    {
        { "whole", Plain(), 1, TileDirection.Horizontal, [0.26f, 0.52f, 0.26f, 0.73f, 0.49f, 0.73f, 0.49f, 0.73f, 0.49f, 0.52f, 0.26f, 0.52f] },
        { "half along x", Plain(), 0.5f, TileDirection.Horizontal, [0.26f, 0.52f, 0.26f, 0.73f, 0.37f, 0.73f, 0.37f, 0.73f, 0.37f, 0.52f, 0.26f, 0.52f] },
        {
            "mirrored, half along x from the far end, then swapped", Flipped(TileFlipDirection.Horizontal), 0.5f, TileDirection.Horizontal,
            [0.49f, 0.52f, 0.49f, 0.73f, 0.385f, 0.73f, 0.385f, 0.73f, 0.385f, 0.52f, 0.49f, 0.52f]
        },
        {
            "turned clockwise, half along the atlas's y from its bottom", Turned(TileRotation.CW), 0.5f, TileDirection.Horizontal,
            [0.26f, 0.615f, 0.49f, 0.615f, 0.49f, 0.52f, 0.49f, 0.52f, 0.26f, 0.52f, 0.26f, 0.615f]
        },
        {
            "turned half round, half along x from the far end", Turned(TileRotation._180), 0.5f, TileDirection.Horizontal,
            [0.49f, 0.73f, 0.49f, 0.52f, 0.385f, 0.52f, 0.385f, 0.52f, 0.385f, 0.73f, 0.49f, 0.73f]
        },
    };

    [Theory]
    [MemberData(nameof(UvCases))]
    public void Tile_texture_coordinates_take_margin_cut_mirroring_and_turning(string what, Tile tile, float fraction, TileDirection d, float[] expected)
    {
        var uvs = AutotileBase.TileUVs(tile, fraction, d, Margin);

        var flat = new List<float>();
        foreach (var uv in uvs)
        {
            flat.Add(MathF.Round(uv.X, 4));
            flat.Add(MathF.Round(uv.Y, 4));
        }

        // The values found go into the message, since a failed comparison of sequences would
        // otherwise say nothing about which vertex is off.
        Assert.True(expected.SequenceEqual(flat), what + ": " + string.Join(", ", flat));
    }

    [Fact]
    public void A_slice_spans_its_bounds_moved_by_the_offset()
    {
        using var w = new AutotileWorld();
        var piece = w.Piece(Vector3.One);
        piece.offset = new Vector3(0.5f, 0, 0);

        var slice = piece.TileSlice(-0.5f, 0, TileDirection.Horizontal);

        // The bounds -0.5 to 0 move by the offset of 0.5 to give 0 to 0.5. Across the strip the
        // slice keeps its full height.
        Assert.Equal([0f, 0f, 0.5f, 0.5f, 0.5f, 0f], slice.ConvertAll(v => v.X));
        Assert.Equal([-0.5f, 0.5f, 0.5f, 0.5f, -0.5f, -0.5f], slice.ConvertAll(v => v.Y));
    }

    [Fact]
    public void A_left_pivot_moves_the_object_and_every_child_so_the_rebuilt_mesh_stays_in_place()
    {
        using var w = new AutotileWorld(1);
        var piece = w.Piece(new Vector3(4, 1, 1));
        piece.Entity.Position = new Vector3(10, 0, 0);
        var child = w.World.CreateEntity("Child", piece.Entity);
        var hidden = w.World.CreateEntity("Hidden", piece.Entity);
        // An inactive child must be moved as well, so a walk over active entities would not be
        // enough.
        hidden.SetActive(false);
        var grandchild = w.World.CreateEntity("Grandchild", hidden);
        piece.Refresh();

        piece.offsetMode = OffsetMode.Left;
        piece.Refresh();

        // Four units long and centred on 10, the piece spans 8 to 12, so its left end is at 8.
        Assert.Equal(8f, piece.Entity.Position.X, 4);
        // The move of -2 in the world is -0.5 in the local space of a piece scaled by 4, and 0.5
        // makes up for it. The grandchild gets the same shift in its own local position, on top of
        // its parent's.
        Assert.Equal((0.5f, 0.5f, 0.5f), (child.LocalPosition.X, hidden.LocalPosition.X, grandchild.LocalPosition.X));
        var xs = new List<float>();
        foreach (var v in piece.localMesh!.Vertices)
        {
            xs.Add(piece.Entity.TransformPoint(v).X);
        }

        Assert.Equal((8f, 12f), (MathF.Round(xs.Min(), 4), MathF.Round(xs.Max(), 4)));
    }

    [Fact]
    public void An_offset_mode_outside_the_five_only_changes_the_stored_mode()
    {
        using var w = new AutotileWorld();
        var piece = w.Piece(Vector3.One);
        piece.Entity.Position = new Vector3(3, 0, 0);

        piece.offsetMode = (OffsetMode)9;

        // An unknown mode has no pivot to move to, so the offset and the position stay as they
        // were.
        Assert.Equal(((OffsetMode)9, Vector3.Zero, 3f), (piece.offsetMode, piece.offset, piece.Entity.Position.X));
    }

    [Fact]
    public void A_centric_piece_needs_a_corner_only_when_it_draws_one_and_anathomies_compare_every_flag()
    {
        using var w = new AutotileWorld();
        var plain = w.World.CreateEntity("Static").Add<Autotile>();
        var neighbour = w.World.CreateEntity("Neighbour").Add<Autotile>();
        plain.tileMode = TileMode.Centric;
        (plain.connections.left, plain.connections.right, plain.connections.up, plain.connections.down) = (neighbour, neighbour, neighbour, neighbour);
        var animated = w.Piece(Vector3.One);
        animated.tileMode = TileMode.Centric;

        // With all four sides linked the plain piece draws no corner and needs none. The animated
        // one has no links and needs its single centric corner.
        Assert.Equal((0, 1), (plain.CornersNeeded(), animated.CornersNeeded()));
        // Only the fifth flag differs, which a comparison that stops at the four before it would
        // miss.
        Assert.False(new AutotileAnathomy(true, true, false, false, true).Equals(new AutotileAnathomy(true, true, false, false, false)));
        Assert.True(new AutotileAnathomy(new AutotileAnathomy(true, false, true, false, true)).Equals(new AutotileAnathomy(true, false, true, false, true)));
    }

    /// <summary>
    /// The three helpers use one rectangle, so differences between the cases come from the flags
    /// alone.
    /// </summary>
    private static Tile Plain() => new() { atlasLocation = new TileRect(0.25f, 0.5f, 0.25f, 0.25f) };

    private static Tile Flipped(TileFlipDirection d) => new() { atlasLocation = new TileRect(0.25f, 0.5f, 0.25f, 0.25f), flipped = true, direction = d };

    private static Tile Turned(TileRotation r) => new() { atlasLocation = new TileRect(0.25f, 0.5f, 0.25f, 0.25f), rotated = true, rotation = r };
}
