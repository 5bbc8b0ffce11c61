/*
 * Boots the shipped content with scripted input and checks that keyboard and gamepad events reach
 * the game's named inputs. Script entries carry frame numbers, so the test steps the world to
 * those frames before it asserts.
 */
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class InputStartupTests
{
    private readonly LogCapture log = new();

    [Fact]
    public void After_start_up_the_shipped_input_reads_scripted_keys_and_a_known_gamepad()
    {
        var script = new InputScript()
            .KeyDown(200, 'd')
            .PadConnected(200, 1, "Xbox 360 Controller")
            .PadButton(201, 1, 0, true)
            .PadAxis(201, 1, PadAxis.LeftX, -0.9f)
            .KeyUp(202, 'd')
            .PadButton(202, 1, 6, true);
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, InputScript = script });
        GameStartup.Boot(world);
        // The menu has to be up within 199 frames, because the first scripted events come at frame
        // 200.
        world.RunFramesUntil(() => world.Scenes.ActiveScene.Name == ConsoleFirstLoader.MenuScene, 199);
        Assert.True(log.Contains("Input: controller set Standard applied"));
        Assert.False(BrassholmInput.GetKey(InputType.MoveRight));

        // Runs just the remainder: if the menu came at frame 150, 50 more frames bring the clock
        // to 200.
        world.RunFrames(200 - (int)world.Clock.FrameCount);
        Assert.True(BrassholmInput.GetKey(InputType.MoveRight));
        Assert.True(GamepadMapping.KnownName(world.Input.PadName(1)));

        world.RunFrame();
        // Button 0 gives Jump, and the left stick at -0.9 gives MoveLeft.
        Assert.True(BrassholmInput.GetKey(InputType.Jump));
        Assert.True(BrassholmInput.GetKey(InputType.MoveLeft));

        world.RunFrame();
        Assert.False(BrassholmInput.GetKey(InputType.MoveRight));
        Assert.True(BrassholmInput.GetKey(InputType.Menu));
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }
}
