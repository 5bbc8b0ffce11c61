using System;
using System.Collections.Generic;
using System.Linq;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests;

public sealed class SampleWorldQuietRunTests
{
    [Fact]
    public void A_new_game_logs_a_minute_of_home_without_warnings_unconnected_attractors_or_a_camera_search()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var test = TestWorld.Of(world);
        test.Expect("START WAS CALLED!");
        test.Expect("OPEN MENU ON ITS WAY");
        test.Expect("WILL SHOW BUTTON SET");
        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => Player.player is not null && Scene.allScenes.Any(s => s.Entity.Name == "101Home" && s.turnedOn), 900, "the player at home");
        world.RunFrames(3600);

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("is not connected to an AttractorProximity", StringComparison.Ordinal));

        // Every charged object of home, spawned boxes and the player among them, has its neighbour register.
        var attractors = new List<Attractor>();
        world.FindAllOfType(attractors);
        Assert.Contains(attractors, a => a.Entity == Player.player!.Entity);
        Assert.All(attractors, a => Assert.True(a.proximity is not null, a.Entity.Path + " has no proximity"));

        // The rig's camera is the tagged main camera once the title screen is off.
        Assert.Equal("[Camera]", MainCamera.Find(world)!.Entity.Parent!.Name);
    }
}
