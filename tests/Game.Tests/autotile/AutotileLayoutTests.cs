/*
 * Checks which tiles a static piece draws, and the collision box it fits round itself. A test sets
 * the size, the air flags or the corners to use, calls Refresh, and compares the names that Quads
 * gives for the drawn quads, in strip order. Corner names have four letters, which depend on the
 * air and links around the piece, while face names end in their length. Two tests read the mesh's
 * coordinates, where a name cannot show a cut or a position.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Xunit;
using AirInfoState = Brassholm.Autotiling.Autotile.AirInfoState;

namespace Brassholm.Game.Tests.Autotiling;

public sealed class AutotileLayoutTests
{
    [Fact]
    public void A_lone_square_draws_the_open_corner_with_air_round_it_and_the_buried_one_without()
    {
        using var w = new StaticTileWorld();
        var open = w.Piece("Open", 0, 0);
        var buried = w.Piece("Buried", 5, 0);
        // With all eight flags off there is no open air on any side, which turns the same one-tile
        // piece from aaaa into bbbb.
        buried.airInfo = new AirInfoState(false, false, false, false, false, false, false, false);

        open.Refresh();
        buried.Refresh();

        Assert.Equal(["aaaa"], w.Quads(open));
        Assert.Equal(["bbbb"], w.Quads(buried));
        Assert.Equal(TileMode.None, buried.tileMode);
    }

    [Fact]
    public void A_two_tile_strip_draws_its_two_corners_side_by_side_and_one_on_the_ground_draws_grass_ends()
    {
        using var w = new StaticTileWorld();
        var pair = w.Piece("Pair", 0, 0, 2, 1, TileMode.Horizontal);
        var ground = w.Piece("Ground", 0, 5, 3, 1, TileMode.Horizontal);
        ground.airInfo = new AirInfoState(false, false, false, true, true, true, false, false);

        pair.Refresh();
        ground.Refresh();

        Assert.Equal(["adaa", "aaad"], w.Quads(pair));
        // The flags change the centre too: it takes a face from the up list instead of the doubleH
        // faces used for a strip in open air.
        Assert.Equal(["agbg", "up1", "agbg"], w.Quads(ground));
    }

    /// <summary>
    /// Faces are taken greedily, longest first. Six units in Scale mode leave four for the centre:
    /// 3 goes in, and the last unit takes a face of 2 because no shorter one exists. It is not
    /// split into 2 and 2.
    /// </summary>
    public static TheoryData<string, float, SqueezeMode, int[], string[]> Strips => new()
    {
        { "clip, three centre tiles over lengths 2 and 1", 5, SqueezeMode.Clip, [2, 1], ["adaa", "doubleH2", "doubleH1", "aaad"] },
        { "clip, 2.5 centre tiles over length 1: the third cut", 4.5f, SqueezeMode.Clip, [1], ["adaa", "doubleH1", "doubleH1", "doubleH1", "aaad"] },
        { "scale, four centre tiles over lengths 3 and 2", 6, SqueezeMode.Scale, [3, 2], ["adaa", "doubleH3", "doubleH2", "aaad"] },
    };

    [Theory]
    [MemberData(nameof(Strips))]
    public void A_strip_fills_its_centre_with_the_longest_faces_that_fit(string what, float length, SqueezeMode squeeze, int[] faces, string[] quads)
    {
        using var w = new StaticTileWorld(true, faces);
        var strip = w.Piece("Strip", 0, 0, length, 1, TileMode.Horizontal);
        strip.squeezeMode = squeeze;

        strip.Refresh();

        Assert.True(new List<string>(quads).SequenceEqual(w.Quads(strip)), what + ": " + string.Join(" ", w.Quads(strip)));
    }

    [Fact]
    public void The_last_of_three_pieces_over_two_and_a_half_tiles_is_cut_to_half()
    {
        using var w = new StaticTileWorld();
        var strip = w.Piece("Strip", 0, 0, 4.5f, 1, TileMode.Horizontal);

        strip.Refresh();

        var uvs = strip.localMesh().Uvs;
        // Quad 0 is the left corner, so quad 3 is the third face. It covers half a tile and shows
        // 0.0025 of the texture, against 0.005 for the whole face before it.
        Assert.Equal(0.0025f, uvs[(3 * 6) + 2].X - uvs[3 * 6].X, 5);
        Assert.Equal(0.005f, uvs[(2 * 6) + 2].X - uvs[2 * 6].X, 5);
    }

    [Fact]
    public void Without_air_along_it_a_strip_stretches_one_buried_tile_over_its_centre_and_a_cleared_corner_is_left_out()
    {
        using var w = new StaticTileWorld(true, 1);
        var strip = w.Piece("Strip", 0, 0, 5, 1, TileMode.Horizontal);
        strip.airInfo = new AirInfoState(false, false, false, false, true, true, true, true);
        var open = w.Piece("Open", 0, 5, 4, 1, TileMode.Horizontal);
        open.useCorner = AutotileBaseCorner.Right;

        strip.Refresh();
        open.Refresh();

        // Three units of centre get a single stretched quad here, where the open strip below draws
        // a face for each unit.
        Assert.Equal(["lbla", "bbbb", "rarb"], w.Quads(strip));
        Assert.Equal(["doubleH1", "doubleH1", "doubleH1", "aaad"], w.Quads(open));
        // The cleared corner leaves no gap: the first face starts at the left edge, and three
        // faces plus one corner fill the four units.
        Assert.Equal(-0.5f, open.localMesh().Vertices[0].X);
        // A name the set has no corner for falls back to the unknown corner and not to null.
        Assert.Same(w.Set.corners.unknown, strip.cornerByName("aaba"));
    }

    [Fact]
    public void A_vertical_piece_linked_straight_up_draws_no_top_corner_until_an_end_cell_is_linked_too()
    {
        using var w = new StaticTileWorld();
        var column = w.Piece("Column", 0, 0, 1, 3, TileMode.Vertical);
        var above = w.Piece("Above", 0, 2);
        (column.connections.up, column.connections.reverse[Autotile.i_up]) = (above, Autotile.i_down);

        // The middle link covers the top of the one-tile-wide column, so no corner is needed
        // there.
        Assert.False(column.DrawsTopCorner());
        column.connections.leftUp = above;
        Assert.True(column.DrawsTopCorner());
    }

    /// <summary>
    /// The box is in local space, so along x the margin is divided by the length of 4. On all sides
    /// that gives (4 - 0.2) / 4 = 0.95 and a height of 1 - 0.2 = 0.8. On the left alone the width
    /// is 3.9 / 4 = 0.975, and the centre moves right by half the margin, 0.05 / 4 = 0.0125.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, 0f, 0.95f, 0.8f)]
    [InlineData(true, false, false, false, 0.0125f, 0.975f, 1f)]
    public void The_box_fits_the_piece_less_the_margin_on_each_chosen_side(bool left, bool right, bool bottom, bool top, float x, float width, float height)
    {
        using var w = new StaticTileWorld();
        var piece = w.Piece("P", 0, 0, 4, 1, TileMode.Horizontal);
        (piece.boxColliderMargin, piece.useBoxColliderMarginLeft, piece.useBoxColliderMarginRight, piece.useBoxColliderMarginBottom, piece.useBoxColliderMarginTop) =
            (0.1f, left, right, bottom, top);

        piece.Refresh();

        var box = piece.Entity.Get<BoxShape>()!;
        Assert.Equal(new Vector2(x, 0), box.center);
        Assert.Equal(width, box.size.X, 5);
        Assert.Equal(height, box.size.Y, 5);
    }
}
