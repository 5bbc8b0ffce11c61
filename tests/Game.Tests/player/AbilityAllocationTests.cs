/*
 * Checks that holding the staff beam or the cloak charge allocates no memory per frame once it is
 * running.
 */
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class AbilityAllocationTests
{
    [Theory]
    [InlineData("beam")]
    [InlineData("cloak")]
    public void A_steady_beam_or_cloak_charge_allocates_nothing(string ability)
    {
        using var f = new AbilityFixture(suit: true, staff: true);
        f.BeamSets();
        f.Wall(4);
        if (ability == "cloak")
        {
            f.World.Press(KeyCodes.DownArrow);
        }

        f.World.Input.Feed.KeyDown(KeyCodes.RightArrow);
        // These frames bring the ability into its steady state, so that start-up allocations fall
        // outside the 50 measured frames.
        f.World.RunFrames(60);
        Assert.Equal(ability == "beam", f.Player.shootingPhase == Player.ShootPhase.Active);
        Assert.Equal(ability == "cloak", f.Player.activeSuit);

        var least = Allocation.LeastOfThree(() => f.World.RunFrames(50));

        Assert.Equal(0, least);
    }
}
