/*
 * Pins the numbers of the twelve link slots, which index both the links and their reverse table.
 * Sides follow as left, right, up, down, each with its middle slot first and its two ends after
 * it.
 */
using Brassholm.Autotiling;
using Xunit;

namespace Brassholm.Game.Tests.Autotiling;

public sealed class AutotileConnectionDirectionTests
{
    [Fact]
    public void Connection_indices_number_the_twelve_links_from_left_to_down_right()
    {
        Assert.Equal(
            [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11],
            new[]
            {
                Autotile.i_left, Autotile.i_left_up, Autotile.i_left_down, Autotile.i_right, Autotile.i_right_up, Autotile.i_right_down,
                Autotile.i_up, Autotile.i_up_left, Autotile.i_up_right, Autotile.i_down, Autotile.i_down_left, Autotile.i_down_right,
            });
        Assert.Equal(12, Autotile.numConnectionDirections);
        // Slot 8 less 2 is 6, the middle slot of its side.
        Assert.Equal("up", Side(Autotile.i_up_right - 2));
    }

    // The constants are constants: a switch can branch on them.
    private static string Side(int index) => index switch
    {
        Autotile.i_left => "left",
        Autotile.i_up => "up",
        _ => "other",
    };
}
