/*
 * Measures that four kinds of trigger area allocate nothing per frame while bodies rest inside
 * them. The world first runs for one second so that entries and first-time allocations are over
 * before the measurement.
 */
using Brassholm.Framework;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class TriggerAreaAllocationTests
{
    [Fact]
    public void Passes_over_tracked_records_allocate_nothing()
    {
        using var fixture = new AreaFixture();
        fixture.Area<BasicTriggerArea>("Plain").triggingTypes = [typeof(TrackedCrate)];
        fixture.Area<BasicGenericTriggerArea<TrackedCrate>>("Generic");
        fixture.Area<PlayerSensitiveArea>("Sensitive");
        fixture.Area<BasicPlayerArea>("Players");
        for (var i = 0; i < 3; i++)
        {
            // Places the crates at x = -1, 0 and 1, all within the areas.
            fixture.Body<TrackedCrate>("TrackedCrate" + i, i - 1);
        }

        fixture.Body<Player>("P", 0).Entity.Add<Traveler>();
        fixture.World.RunFramesUntil(1);

        var least = Allocation.LeastOfThree(() => fixture.World.RunFrames(50));

        Assert.Equal(0, least);
        // Proves that the measured frames had records to go over; with empty areas the zero would
        // mean nothing.
        Assert.Equal(3, fixture.World.Find("Plain")!.Get<BasicTriggerArea>()!.suspects.Count);
        Assert.Single(fixture.World.Find("Players")!.Get<BasicPlayerArea>()!.travelers);
    }
}
