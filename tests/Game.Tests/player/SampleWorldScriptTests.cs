using System.IO;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>The shipped input scripts played on a fresh start, as <c>scripts/play.sh --input</c> plays them.</summary>
[Collection(GameStatics.Name)]
public sealed class SampleWorldScriptTests
{
    private readonly LogCapture log = new();

    [Fact]
    public void The_box_room_script_takes_the_player_from_the_start_over_the_ledge_through_the_trail_pipe_into_the_box_room()
    {
        using var world = Boot("box-room");
        world.RunUntilTrue(() => Player.player is { } p && p.Entity.Position.X > 30, 400, "through the trail pipe");
        var player = Player.player!;
        world.RunUntilTrue(() => player.Entity.Position.X < 26 && player.Grounded, 300, "in the box room");

        Assert.Equal("/101Home/BoxRoom/CameraRail", CameraController.controller!.currentRail!.Entity.Path);
        Assert.False(player.dying);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    private World Boot(string script)
    {
        var world = new World(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent });
        var path = Path.Combine(Path.GetDirectoryName(GameWorld.ShippedContent)!, "scripts", "input", script + ".json");
        world.Input.Script = InputScript.Load(path, world.Log)!;
        GameStartup.Boot(world);
        return world;
    }
}
