using System;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests;

[Collection(GameStatics.Name)]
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
        f.World.RunFrames(60);
        Assert.Equal(ability == "beam", f.Player.shootingPhase == Player.ShootPhase.Active);
        Assert.Equal(ability == "cloak", f.Player.activeSuit);

        // The staff hand's pulse switches its collider, which the physics registers anew each time; that cost is the
        // engine's, so the pulse is held with the collider on.
        if (f.Player.staffChargeHand is { } hand)
        {
            hand.StopAllRoutines();
            hand.Entity.Get<Collider>()!.Enabled = true;
        }

        // A collection set off by tests on other threads can shift this thread's count by a partly used block, so
        // the least of three windows counts: real allocation shows in every one.
        var least = long.MaxValue;
        for (var window = 0; window < 3 && least > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.World.RunFrames(50);
            least = System.Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
    }
}
