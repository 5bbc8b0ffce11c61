using System;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests;

public sealed class HomeLevelAllocationTests
{
    private readonly LogCapture log = new();

    [Fact]
    public void A_minute_in_the_shipped_home_with_its_lightning_allocates_only_the_routine_starts_of_its_decor()
    {
        using var world = GameWorld.WithContent(log);
        world.Scenes.Load("101Home");
        world.RunFramesUntil(() => Player.player is not null, 20);
        var lightning = world.Find("/101Home/LightningManager")!.Get<LightningManager>()!;
        world.RunFrames(1200);

        long total = 0, most = 0;
        var strikes = 0;
        for (var i = 0; i < 3600; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var shown = lightning.activeLightning.Count > 0;
            world.RunFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            most = Math.Max(most, bytes);
            strikes += !shown && lightning.activeLightning.Count > 0 ? 1 : 0;
        }

        // What is left is the routines the decor starts again and again (each start makes a routine and its iterator)
        // and a block for a bolt larger than any before it; copying every bolt's blocks came to about 480 B a frame.
        Assert.True(strikes >= 6, $"{strikes} strikes");
        Assert.True(total / 3600 < 64, $"{total} B in all, {total / 3600} B per frame, at most {most} B in one frame");
    }
}
