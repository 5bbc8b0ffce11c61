/*
 * Covers how static pieces link to each other through twelve numbered slots. A link is stored
 * twice: each piece holds the other in a slot, and its reverse table gives the slot on the other
 * piece that points back, or -1 for none. Connect, Disconnect and MoveConnection have to keep both
 * sides in step, and the tests therefore look at both pieces. Later tests cover the reach of a
 * link and the choice of slots by position.
 */
using System.Numerics;
using Brassholm.Autotiling;
using Xunit;

namespace Brassholm.Game.Tests.Autotiling;

public sealed class AutotileConnectionTests : System.IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no pieces or links carry over, and
    /// Dispose ends the world after each one.
    /// </summary>
    private readonly StaticTileWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void Connecting_into_held_slots_breaks_the_old_links_on_both_sides_first()
    {
        var (a, b, c, d) = (w.Piece("A", 0, 0), w.Piece("B", 1, 0), w.Piece("C", 5, 0), w.Piece("D", 9, 0));
        a.Connect(Autotile.i_right, c, Autotile.i_left);
        // Both slots that the next call wants are now taken, one on each piece, so it has two old
        // links to break.
        b.Connect(Autotile.i_left, d, Autotile.i_right);

        a.Connect(Autotile.i_right, b, Autotile.i_left);

        Assert.Same(b, a.connections.right);
        Assert.Same(a, b.connections.left);
        Assert.Equal((Autotile.i_left, Autotile.i_right), (a.connections.reverse[Autotile.i_right], b.connections.reverse[Autotile.i_left]));
        Assert.Null(c.connections.left);
        Assert.Null(d.connections.right);
        // The former partners must lose their reverse entries too, or they would still claim a
        // slot that now belongs to another piece.
        Assert.Equal((-1, -1), (c.connections.reverse[Autotile.i_left], d.connections.reverse[Autotile.i_right]));
    }

    [Fact]
    public void Disconnecting_empties_both_sides_and_rebuilds_only_the_other_piece()
    {
        var (a, b) = (w.Piece("A", 0, 0), w.Piece("B", 1, 0));
        a.Connect(Autotile.i_right, b, Autotile.i_left);
        // Building the link may itself mark the pieces, so the flags are cleared to show what
        // Disconnect alone does.
        a.unsaved = b.unsaved = false;

        a.Disconnect(Autotile.i_right);

        Assert.Equal((null, null), (a.connections.right, b.connections.left));
        Assert.Equal((-1, -1), (a.connections.reverse[Autotile.i_right], b.connections.reverse[Autotile.i_left]));
        Assert.Equal((false, true), (a.unsaved, b.unsaved));
    }

    [Fact]
    public void Moving_a_link_into_a_held_slot_unlinks_the_piece_there_on_both_sides()
    {
        var (a, b, c) = (w.Piece("A", 0, 0), w.Piece("B", 1, 0), w.Piece("C", 2, 0));
        Link(a, Autotile.i_up_left, b, Autotile.i_down);
        Link(a, Autotile.i_up, c, Autotile.i_down);

        a.MoveConnection(Autotile.i_up_left, Autotile.i_up);

        Assert.Same(b, a.connections.up);
        Assert.Null(a.connections.upLeft);
        // The moved link has a new index on this side, so the partner's reverse entry has to
        // follow it from up_left to up.
        Assert.Equal(Autotile.i_up, b.connections.reverse[Autotile.i_down]);
        Assert.Null(c.connections.down);
        Assert.Equal(-1, c.connections.reverse[Autotile.i_down]);
    }

    [Fact]
    public void Slot_moves_keep_one_end_link_in_the_middle_and_send_middle_links_back_where_they_came_from()
    {
        var (a, b, c) = (w.Piece("A", 0, 0), w.Piece("B", 0, 1), w.Piece("C", 1, 1));
        Link(a, Autotile.i_up_left, b, Autotile.i_down);
        Link(a, Autotile.i_up_right, c, Autotile.i_down);

        a.UseCentricConnections();
        // There is one middle slot for two end links. The left one takes it and the right one
        // stays where it was.
        Assert.Equal((b, c), (a.connections.up, a.connections.upRight));
        Assert.Equal([Autotile.i_up_left], a.favoredConnections);
        Assert.Equal(Autotile.i_up, a.GetMovedConnection(Autotile.i_up_left));

        // Takes c out of the upper slots, so both ends are free when the middle link is sent back.
        // That b returns to the left end then comes from the remembered origin.
        a.MoveConnection(Autotile.i_up_right, Autotile.i_down_right);
        a.UseHorizontalConnections();
        Assert.Same(b, a.connections.upLeft);

        var d = w.Piece("D", 5, 0);
        var e = w.Piece("E", 5, 1);
        Link(d, Autotile.i_up, e, Autotile.i_down);
        // An index that was not moved maps to itself.
        Assert.Equal(Autotile.i_up, d.GetMovedConnection(Autotile.i_up));
        d.UseHorizontalConnections();
        // This link was made in the middle and has no origin to return to, so it goes to the right
        // end.
        Assert.Same(e, d.connections.upRight);
        Assert.Equal(Autotile.i_up_right, d.GetMovedConnection(Autotile.i_up));
        Assert.Equal(Autotile.i_up_left, d.GetMovedConnection(Autotile.i_up_left));
    }

    [Fact]
    public void The_link_dispatch_maps_below_zero_to_the_first_slot_and_beyond_eleven_to_nothing()
    {
        var (a, b) = (w.Piece("A", 0, 0), w.Piece("B", 1, 0));
        // Writing below zero lands in slot 0, which is left. The write to 12 is dropped without an
        // exception.
        a.connections[-3] = b;
        a.connections[12] = b;

        Assert.Same(b, a.connections.left);
        Assert.Same(b, a.connections[-1]);
        Assert.Null(a.connections[12]);
        Assert.Equal(Vector3.Zero, a.LocalConnectionPosition(12));
        Assert.Equal(Vector3.Zero, Autotile.ConnectionPosition(a, 12, 0));
        // Enumerating gives all twelve slots, empty ones as null, so callers must expect null
        // entries.
        Assert.Equal(12, new System.Collections.Generic.List<Autotile?>(a.connections).Count);
    }

    /// <summary>
    /// The x values are local and measured from the anchor. From a left anchor the right link needs
    /// two units: 2 passes and 1.9 fails, so the limit itself counts. Anchored right, the left link
    /// fails at -1.5 and passes at -2.5. An upper link needs less, passing at -0.6.
    /// </summary>
    [Theory]
    [InlineData(OffsetMode.Right, Autotile.i_left, -2.5f, true)]
    [InlineData(OffsetMode.Right, Autotile.i_left, -1.5f, false)]
    [InlineData(OffsetMode.Right, Autotile.i_up, -0.6f, true)]
    [InlineData(OffsetMode.Right, Autotile.i_down, -0.4f, false)]
    [InlineData(OffsetMode.Left, Autotile.i_right, 2f, true)]
    [InlineData(OffsetMode.Left, Autotile.i_right, 1.9f, false)]
    [InlineData(OffsetMode.Center, Autotile.i_right, 1f, true)]
    [InlineData(OffsetMode.Center, Autotile.i_up_left, -0.4f, false)]
    public void A_link_reaches_a_point_along_x_as_far_as_its_anchor_lets_it(OffsetMode anchor, int link, float x, bool reaches)
    {
        var piece = w.Piece("A", 0, 0);
        piece.offsetMode = anchor;

        // The method takes a world position, and setting the anchor has moved the entity, so the
        // point is converted here. Its y of 0.3 has no bearing on a reach along x.
        Assert.Equal(reaches, piece.ConnectionCanReachHorizontaly(link, piece.Entity.TransformPoint(new Vector3(x, 0.3f, 0))));
    }

    [Fact]
    public void A_link_reaches_along_y_by_its_anchor_and_other_links_only_when_level()
    {
        var piece = w.Piece("A", 0, 0);
        piece.offsetMode = OffsetMode.Bottom;

        Assert.True(piece.ConnectionCanReachVerticaly(Autotile.i_up, piece.Entity.TransformPoint(new Vector3(0, 2f, 0))));
        Assert.False(piece.ConnectionCanReachVerticaly(Autotile.i_up, piece.Entity.TransformPoint(new Vector3(0, 1.9f, 0))));
        var down = Autotile.ConnectionPosition(piece, Autotile.i_down, 0);
        // The down link lies on the bottom anchor and cannot be stretched away from it, so just
        // its height counts: three units sideways are fine, 0.01 upwards is not.
        Assert.True(piece.ConnectionCanReachVerticaly(Autotile.i_down, down + new Vector3(3, 0, 0)));
        Assert.False(piece.ConnectionCanReachVerticaly(Autotile.i_down, down + new Vector3(0, 0.01f, 0)));
    }

    [Fact]
    public void Linking_to_the_pieces_around_skips_one_beside_it_in_no_direction_and_moves_only_for_the_first()
    {
        var piece = w.Piece("A", 0, 0);
        var first = w.Piece("First", 1.2f, 0);
        var inside = w.Piece("Inside", 0.2f, 0.1f);
        var third = w.Piece("Third", 0, -1);

        piece.ConnectToTiles([first, inside, third]);

        Assert.Same(first, piece.connections.right);
        Assert.Same(third, piece.connections.down);
        // The first piece stands 1.2 away and both are one unit wide, so closing the gap moves
        // this one by 0.2. The third is linked without another move, which would pull the first
        // link apart.
        Assert.Equal(0.2f, piece.Entity.Position.X, 4);
        Assert.DoesNotContain(inside, piece.connections);
    }

    [Fact]
    public void Of_two_pairs_at_one_distance_the_first_met_is_linked()
    {
        var piece = w.Piece("A", 0, 0, 2, 1, TileMode.Horizontal);
        var above = w.Piece("B", 0, 1, 1, 1, TileMode.Centric);

        // The ends of the two-unit strip lie equally far to the left and right of the upper
        // piece's down slot. A later pair must be strictly nearer to win, so the left end keeps
        // it.
        piece.ConnectConnectors(above, IndexSet.up_stereo, IndexSet.down, false);

        Assert.Same(above, piece.connections.upLeft);
    }

    /// <summary>
    /// Writes both slots and both reverse entries directly, so a test starts from a consistent link
    /// without what Connect does besides.
    /// </summary>
    private static void Link(Autotile a, int i, Autotile b, int j)
    {
        (a.connections[i], b.connections[j]) = (b, a);
        (a.connections.reverse[i], b.connections.reverse[j]) = (j, i);
    }
}
