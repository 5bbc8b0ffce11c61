using System;
using System.Collections.Generic;
using System.Linq;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class SampleWorldQuietRunTests
{
    [Fact]
    public void A_new_game_logs_a_minute_of_home_without_warnings_unconnected_attractors_or_a_camera_search()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameWorld.NewGameAtHome(world);
        world.RunFrames(3600);

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("is not connected to an AttractorProximity", StringComparison.Ordinal));

        // Every charged object of home, spawned boxes and the player among them, has its neighbour register.
        var attractors = new List<Attractor>();
        world.FindAllOfType(attractors);
        Assert.Contains(attractors, a => a.Entity == Player.player!.Entity);
        Assert.All(attractors, a => Assert.True(a.proximity is not null, a.Entity.Path + " has no proximity"));

        // The title screen's camera is off before the level comes, so the level finds the rig's tagged camera.
        var main = MainCamera.Find(world)!;
        Assert.Equal("[Camera]", main.Entity.Parent!.Name);
        var sprites = new List<SpriteDrawable>();
        world.FindAllOfType(sprites);
        Assert.All(sprites.Where(s => s.Entity.Root.Name == "101Home"), s => Assert.Same(main, s.RenderCamera));
    }
}
