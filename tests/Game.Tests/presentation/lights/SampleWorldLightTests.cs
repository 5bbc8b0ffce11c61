/*
 * Loads the shipped home scene and moves the real player between the light room and the sign's
 * area, checking that lamp, sign text and button blocking follow. The checks build on each other:
 * the player must exist first, and the start position is saved before the move so that the way
 * back can be tested. A final look at the log demands that nothing reached warning level.
 */
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class SampleWorldLightTests
{
    [Fact]
    public void In_the_shipped_home_the_lamp_dims_up_for_the_player_and_the_sign_fades_in_over_its_area()
    {
        var capture = new LogCapture();
        using var world = GameWorld.WithContent(capture);
        world.Scenes.Load("101Home");
        world.RunFrame();
        var sign = world.Find("/101Home/Lighting/Sign")!;
        var signArea = world.Find("/101Home/Lighting/SignArea")!;
        var lamp = world.Find("/101Home/Lighting/LightRoom/Lamp")!.Get<DimmableLight>()!;
        var text = sign.Get<TextDrawable>()!;
        Assert.Equal(11, signArea.Layer);

        // The scene's own player spawns at the start, inside the light room.
        world.RunFramesUntil(() => Player.player is not null, 10);
        var player = Player.player!;
        player.MakeWeightless();
        world.RunFrames(30);
        Assert.True(lamp.currentIntensity > 0f);
        Assert.True(lamp.Entity.Get<Light>()!.Enabled);
        Assert.Equal(0f, text.Material.Color.A);

        var start = player.Entity.Position;
        player.Entity.Position = signArea.Position;
        world.RunFrames(3);
        // Two alpha samples five frames apart show a gradual fade rather than a jump.
        var early = text.Material.Color.A;
        world.RunFrames(5);
        Assert.InRange(early, 0.01f, 0.5f);
        Assert.True(text.Material.Color.A > early);
        Assert.True(player.buttons!.blocked);
        world.RunFrames(40);
        // Once dimmed fully down, the lamp's Light component is switched off as well.
        Assert.Equal((0f, false), (lamp.currentIntensity, lamp.Entity.Get<Light>()!.Enabled));

        player.Entity.Position = start;
        world.RunFrames(40);
        Assert.False(player.buttons.blocked);
        Assert.True(text.Material.Color.A <= 0f);
        Assert.Equal(DimmableLight.DimMode.Up, lamp.currentDimMode);
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning);
    }
}
