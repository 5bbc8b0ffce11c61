/*
 * Checks how air flags spread between linked Autotile pieces. Tests place pieces in a
 * StaticTileWorld, join them by hand through connections and their reverse slots, and call
 * SetAndPropagateAirInfo on one piece. The flags that arrive are then read from the neighbours'
 * _airInfo. Covered are unchanged input, straight and cornered strip ends, a ring of pieces and a
 * piece in mode None.
 */
using Brassholm.Autotiling;
using Xunit;
using AirInfo = Brassholm.Autotiling.Autotile.AirInfo;
using AirInfoState = Brassholm.Autotiling.Autotile.AirInfoState;

namespace Brassholm.Game.Tests.Autotiling;

public sealed class AutotileAirTests : System.IDisposable
{
    private readonly StaticTileWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void Giving_a_piece_the_air_it_has_sends_nothing()
    {
        var (a, b) = Pair();
        b.SetHorizontalFace(false, false);
        // Cleared by hand so that a later true would reveal that the neighbour had been written
        // to.
        b.unsaved = false;

        a.SetAndPropagateAirInfo(new AirInfo(a.airInfo));

        Assert.Equal((false, false, false), (b._airInfo.up, b._airInfo.down, b.unsaved));
    }

    [Fact]
    public void Air_along_a_strip_passes_to_a_neighbour_straight_on_as_its_face()
    {
        var (a, b) = Pair();
        a.SetHorizontalFace(false, true);

        a.SetAndPropagateAirInfo(new AirInfo(true, true, false, false, true, true, true, true));

        // The air arrives in leftUp and leftDown, the flags on the side where b meets a, while b's
        // own up and down stay false.
        Assert.Equal((false, false), (b._airInfo.up, b._airInfo.down));
        Assert.Equal((true, true), (b._airInfo.leftUp, b._airInfo.leftDown));
        Assert.False(b.applied_air_info.up);
    }

    [Fact]
    public void A_neighbour_that_draws_its_end_corner_takes_the_air_as_its_end()
    {
        var (a, b) = Pair();
        // The extra link from b's upLeft slot to the cap is what makes b draw its end corner. The
        // assignment sets both directions and both reverse slots, and the flags checked below come
        // out the other way round from the straight case.
        var cap = w.Piece("Cap", 1.5f, 1);
        (b.connections.upLeft, cap.connections.down, b.connections.reverse[Autotile.i_up_left], cap.connections.reverse[Autotile.i_down]) =
            (cap, b, Autotile.i_down, Autotile.i_up_left);

        a.SetAndPropagateAirInfo(new AirInfo(true, true, false, false, true, true, true, true));

        Assert.Equal((false, false), (b._airInfo.leftDown, b._airInfo.leftUp));
        Assert.Equal((true, true), (b._airInfo.up, b._airInfo.down));
    }

    [Fact]
    public void A_change_that_comes_round_a_ring_is_ignored_by_the_piece_that_started_it()
    {
        var a = w.Piece("A", 0, 0);
        var b = w.Piece("B", 1, 0);
        var c = w.Piece("C", 1, 1);
        var d = w.Piece("D", 0, 1);
        Link(a, Autotile.i_right, b, Autotile.i_left);
        Link(b, Autotile.i_up, c, Autotile.i_down);
        Link(c, Autotile.i_left, d, Autotile.i_right);
        // Closes the ring, so a change sent out by a comes back to it through its up link.
        Link(d, Autotile.i_down, a, Autotile.i_up);

        a.SetAndPropagateAirInfo(new AirInfo(true, false, true, true, true, false, true, true));

        // The starter mark has to be cleared once the spread is over, or the piece would go on
        // ignoring later changes. The flags of a still hold what it was given, so nothing that
        // came round has overwritten them.
        Assert.False(a.airPropagationStarter);
        Assert.False(a._airInfo.right);
        Assert.False(a._airInfo.rightUp);
        Assert.False(b._airInfo.leftUp);
    }

    [Fact]
    public void A_buried_piece_takes_no_air_but_is_refreshed()
    {
        var a = w.Piece("A", 0, 0);
        var none = w.Piece("None", 1, 0, mode: TileMode.None);
        Link(a, Autotile.i_right, none, Autotile.i_left);
        // Set by hand so that its clearing shows the refresh reached the piece, even though its
        // air flags were left alone.
        none.dirty = true;

        a.SetAndPropagateAirInfo(new AirInfo(true, true, true, true, true, false, true, false));

        Assert.True(none._airInfo.leftUp && none._airInfo.leftDown);
        Assert.False(none.dirty);
    }

    [Fact]
    public void Snapshots_compare_every_flag()
    {
        // The first pair differs in the last flag alone. The second compares a snapshot with a
        // live AirInfo, a different type, by value.
        Assert.False(new AirInfoState(true, true, true, true, true, true, true, true).Equals(new AirInfoState(true, true, true, true, true, true, true, false)));
        Assert.True(new AirInfoState(true, false, true, false, true, false, true, false).Equals(new AirInfo(true, false, true, false, true, false, true, false)));
    }

    // Two horizontal strips linked end to end through their middle links, neither drawing the corner there.
    private (Autotile A, Autotile B) Pair()
    {
        var a = w.Piece("A", 0, 0, 2, 1, TileMode.Horizontal);
        var b = w.Piece("B", 2, 0, 2, 1, TileMode.Horizontal);
        Link(a, Autotile.i_right, b, Autotile.i_left);
        return (a, b);
    }

    /// <summary>
    /// Joins slot i of a with slot j of b in both directions. The reverse entries store the slot on
    /// the far side that leads back, so both assignments are needed for a consistent link.
    /// </summary>
    private static void Link(Autotile a, int i, Autotile b, int j)
    {
        (a.connections[i], b.connections[j]) = (b, a);
        (a.connections.reverse[i], b.connections.reverse[j]) = (j, i);
    }
}
