using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class CameraControllerFollowTests
{
    [Fact]
    public void The_player_running_at_home_moves_evenly_on_screen_and_the_level_scrolls_evenly_behind()
    {
        var capture = new LogCapture();
        using var world = GameWorld.WithContent(capture);
        world.Scenes.Load("101Home");
        world.RunFramesUntil(() => Player.player is not null && CameraController.controller is { currentRail: not null }, 20);
        var player = Player.player!;
        var rig = CameraController.controller!;
        world.RunFrames(120);

        // Up to speed after a few frames of 60 Hz against steps of 50 Hz, and still short of the rail's limit.
        world.Input.Feed.KeyDown('d');
        world.RunFrames(12);
        var (x, onScreen, level) = (player.Entity.Position.X, 0f, 0f);
        var (screenStep, levelStep) = (float.NaN, float.NaN);
        for (var i = 0; i < 12; i++)
        {
            world.RunFrame();
            var view = rig.cam!;
            var (nowX, nowScreen, nowLevel) = (player.Entity.Position.X, view.WorldToScreen(player.Entity.Position).X, view.WorldToScreen(default).X);
            if (i > 0)
            {
                // The same way in every frame, and on screen each frame's step within half a pixel of the last.
                Assert.InRange(nowX - x, 0.0905f, 0.0925f);
                if (i > 1)
                {
                    Assert.InRange(nowScreen - onScreen - screenStep, -0.5f, 0.5f);
                    Assert.InRange(nowLevel - level - levelStep, -0.5f, 0.5f);
                }

                (screenStep, levelStep) = (nowScreen - onScreen, nowLevel - level);
            }

            (x, onScreen, level) = (nowX, nowScreen, nowLevel);
        }
    }
}
