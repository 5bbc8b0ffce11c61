/*
 * Covers how a static piece's length turns into tiles and how pieces act on one another when one
 * is moved, scaled, switched on or destroyed. Refresh works out the tile count and lays the mesh
 * out again where something changed; SuggestScales proposes a length without applying it.
 * PushNeighbours passes a move along the links. The authoring flag of StaticTileWorld separates
 * editing from play, and it decides whether a piece stays enabled and whether destroying it clears
 * its neighbours' links.
 */
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.Autotiling;

public sealed class AutotileScaleTests
{
    /// <summary>
    /// Clip rounds up, because a part of a tile still needs a quad that can be cut. Scale goes to
    /// the nearest count with halves to the even one, so 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(SqueezeMode.Clip, 1.6f, 2)]
    [InlineData(SqueezeMode.Clip, 2.5f, 3)]
    [InlineData(SqueezeMode.Scale, 2.5f, 2)]
    [InlineData(SqueezeMode.Scale, 3.5f, 4)]
    public void A_length_becomes_a_whole_tile_count_by_the_squeeze_mode(SqueezeMode squeeze, float length, int tiles)
    {
        using var w = new StaticTileWorld();
        var piece = w.Piece("P", 0, 0, length, 1, TileMode.Horizontal);
        piece.squeezeMode = squeeze;

        piece.Refresh();

        Assert.Equal(tiles, piece.applied_discrete_width);
    }

    [Fact]
    public void A_clipped_strip_stretched_within_its_tile_count_is_laid_out_again_and_an_unchanged_one_is_not()
    {
        using var w = new StaticTileWorld();
        var piece = w.Piece("P", 0, 0, 3.4f, 1, TileMode.Horizontal);
        piece.Refresh();
        // Vertex 12 begins the third quad, two units in. At length 3.4 that is 2 / 3.4 - 0.5 =
        // 0.088, and at 3.6 it is 0.056.
        var before = piece.localMesh().Vertices[12].X;

        piece.Entity.LocalScale = new Vector3(3.6f, 1, 1);
        piece.unsaved = false;
        piece.Refresh();
        // Both lengths count as 4 tiles, so comparing counts alone would leave the old layout
        // stretched.
        Assert.Equal(4, piece.applied_discrete_width);
        Assert.True(piece.unsaved);
        Assert.NotEqual(before, piece.localMesh().Vertices[12].X);

        // The flag serves as a probe: if it stays down, the second Refresh found nothing to do.
        piece.unsaved = false;
        piece.Refresh();
        Assert.False(piece.unsaved);
    }

    /// <summary>
    /// In Clip mode a short strip snaps to one or two tiles, with 1.5 going up, while 3.3 is kept
    /// as it is since its last face can be cut. Scale mode goes to whole tiles, 2.4 to 2. A strip
    /// between two neighbours may get very short, but not below 0.1.
    /// </summary>
    [Theory]
    [InlineData(1.2f, SqueezeMode.Clip, false, false, 1f)]
    [InlineData(1.2f, SqueezeMode.Clip, true, false, 2f)]
    [InlineData(1.5f, SqueezeMode.Clip, false, false, 2f)]
    [InlineData(3.3f, SqueezeMode.Clip, false, false, 3.3f)]
    [InlineData(2.4f, SqueezeMode.Scale, false, false, 2f)]
    [InlineData(0.05f, SqueezeMode.Clip, false, true, 0.1f)]
    public void A_strip_suggests_the_length_it_snaps_to(float length, SqueezeMode squeeze, bool blocked, bool linked, float suggested)
    {
        using var w = new StaticTileWorld();
        var piece = w.Piece("P", 0, 0, length, 1, TileMode.Horizontal);
        piece.squeezeMode = squeeze;
        var other = w.Piece("O", 5, 0);
        // Links at both upper ends need two separate end tiles, so 1.2 cannot shrink to 1 and goes
        // to 2.
        if (blocked)
        {
            (piece.connections.upLeft, piece.connections.upRight) = (other, other);
        }

        if (linked)
        {
            (piece.connections.left, piece.connections.right) = (other, other);
        }

        Assert.Equal(new Vector3(suggested, 1, 1), piece.SuggestScales());
    }

    [Fact]
    public void A_pushed_ring_ends_and_each_piece_follows_its_neighbour()
    {
        using var w = new StaticTileWorld();
        var a = w.Piece("A", 0, 0);
        var b = w.Piece("B", 1, 0);
        var c = w.Piece("C", 2, 0);
        a.Connect(Autotile.i_right, b, Autotile.i_left);
        b.Connect(Autotile.i_right, c, Autotile.i_left);
        // Closes the ring: a push that followed links without a stop would come back to a and go
        // round for ever.
        c.Connect(Autotile.i_right, a, Autotile.i_left);

        a.Entity.Position += new Vector3(0, 0.5f, 0);
        a.PushNeighbours();

        Assert.Equal(0.5f, b.Entity.Position.Y, 4);
        // The flags must be down again afterwards, or a piece would still count as being in the
        // middle of a push.
        Assert.False(a.conforming || b.conforming || c.conforming);
    }

    [Fact]
    public void A_left_anchored_strip_reaches_a_point_five_units_to_the_right_of_its_anchor()
    {
        using var w = new StaticTileWorld();
        var piece = w.Piece("P", 0, 0, 2, 1, TileMode.Horizontal);
        piece.offsetMode = OffsetMode.Left;

        // With a left anchor the offset is 0.5, so offset - 0.5 is the anchor itself. The target
        // lies five units from it, and the strip grows from 2 to 5.
        piece.ScaleCToPos(Autotile.i_right, piece.Entity.TransformPoint(piece.offset - new Vector3(0.5f, 0, 0)) + new Vector3(5, 0, 0));

        Assert.Equal(5f, piece.Entity.LocalScale.X, 4);
    }

    [Fact]
    public void In_play_a_piece_switches_itself_off_and_a_started_one_drops_links_that_do_not_point_back()
    {
        using var w = new StaticTileWorld(authoring: false);
        var a = w.Piece("A", 0, 0);
        var b = w.Piece("B", 1, 0);
        // The link is written on one side only; b's left slot stays empty.
        Assert.False(a.Enabled);
        (a.connections.right, a.connections.reverse[Autotile.i_right]) = (b, Autotile.i_left);

        a.Enabled = true;
        // Enabling alone is not the whole start. The link is checked once a frame has run.
        w.World.RunFrames(1);

        Assert.Null(a.connections.right);
        Assert.Equal(-1, a.connections.reverse[Autotile.i_right]);
        Assert.True(a.dirty);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_a_linked_piece_unlinks_its_neighbours_only_while_editing_and_never_destroys_a_stored_mesh(bool authoring)
    {
        using var w = new StaticTileWorld(authoring);
        var a = w.Piece("A", 0, 0);
        var b = w.Piece("B", 1, 0);
        var stored = Mesh.Quad(name: "Stored");
        // The stored mesh is set before localMesh is first called, so the piece makes its own copy
        // of it, and that copy has to go with the piece.
        b.localRenderer!.SharedMesh = stored;
        a.Connect(Autotile.i_right, b, Autotile.i_left);
        var own = b.localMesh();

        b.Entity.Destroy();
        w.World.RunFrames(1);

        // In play the neighbour keeps its reference to the destroyed piece, so code that follows
        // links there cannot take a filled slot as a living neighbour.
        Assert.Equal(authoring ? null : b, a.connections.right);
        Assert.True(stored.IsAlive);
        Assert.False(own.IsAlive);
    }

    [Fact]
    public void The_bounds_of_no_pieces_are_the_widest_floats_and_a_piece_gives_its_box_less_its_margins()
    {
        using var w = new StaticTileWorld();
        var limits = new float[4];
        Autotile.WrappingLimitsXY([], limits);
        // The order is lowest x, highest x, lowest y, highest y. Each starts at the far end of its
        // range, so the first piece measured replaces all four.
        Assert.Equal([float.MaxValue, -float.MaxValue, float.MaxValue, -float.MaxValue], limits);

        var piece = w.Piece("P", 10, 0, 4, 1, TileMode.Horizontal);
        piece.boxColliderMargin = 0.5f;
        piece.useBoxColliderMarginTop = false;
        Autotile.WrappingLimitsXY([piece], limits);
        // The piece spans x 8 to 12 and y -0.5 to 0.5. The margin of 0.5 comes off the left, right
        // and bottom, while the top keeps its 0.5 because its flag is off.
        Assert.Equal([8.5f, 11.5f, 0f, 0.5f], limits);
    }
}
