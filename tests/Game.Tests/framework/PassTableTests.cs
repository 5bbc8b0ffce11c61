/*
 * Checks that a PassTable orders its entries by place, and equal places by insertion.
 */
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class PassTableTests
{
    [Fact]
    public void Entries_run_by_place_and_those_sharing_a_place_in_the_order_they_were_added()
    {
        var table = new PassTable<string>();
        table.Add(20, "b1");
        table.Add(10, "a");
        table.Add(30, "c");
        table.Add(20, "b2");
        table.Add(0, "first");

        var entries = new string[table.Count];
        for (var i = 0; i < table.Count; i++)
        {
            entries[i] = table[i];
        }

        Assert.Equal(["first", "a", "b1", "b2", "c"], entries);
        // The sorted places are 0, 10, 20, 20, 30, so index 3 is "b2".
        Assert.Equal(20, table.PlaceAt(3));
    }
}
