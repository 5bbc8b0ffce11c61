/*
 * Loads the shipped home scene and walks a bare player through its lighting areas, checking the
 * sign's fade, the lamp's dimming and the input block. The visitor is moved by setting its
 * position, and frames then let the areas notice it.
 */
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests;

[Collection(GameStatics.Name)]
public sealed class SampleWorldLightTests
{
    [Fact]
    public void In_the_shipped_home_the_sign_fades_in_for_a_player_in_its_area_and_the_lamp_dims_up_in_the_light_room()
    {
        var capture = new LogCapture();
        using var world = GameWorld.WithContent(capture);
        world.Scenes.Load("101Home");
        world.RunFrame();
        var sign = world.Find("/101Home/Lighting/Sign")!;
        var signArea = world.Find("/101Home/Lighting/SignArea")!;
        var lamp = world.Find("/101Home/Lighting/LightRoom/Lamp")!.Get<DimmableLight>()!;
        var room = world.Find("/101Home/Lighting/LightRoom")!;
        var text = sign.Get<TextDrawable>()!;
        world.RunFrame();
        Assert.Equal(0f, text.Material.Color.A);

        var body = world.CreateEntity("Visitor");
        body.Position = signArea.Position;
        // Without gravity the body stays where it is placed instead of falling out of the area.
        body.Add<PhysicsBody>().UseGravity = false;
        body.Add<BoxShape>();
        var player = body.Add<Player>();
        player.buttons = body.Add<PlayerInputController>();
        world.RunFrames(3);
        var early = text.Material.Color.A;
        world.RunFrames(5);
        // After three frames the text must be visible but not past half, which rules out a jump to
        // full.
        Assert.InRange(early, 0.01f, 0.5f);
        Assert.True(text.Material.Color.A > early);
        Assert.True(player.buttons.blocked);

        var before = lamp.currentIntensity;
        body.Position = room.Position;
        world.RunFrames(40);
        Assert.True(lamp.currentIntensity > before);
        Assert.True(lamp.Entity.Get<Light>()!.Intensity > 0f);
        Assert.False(player.buttons.blocked);
        // Forty frames may or may not complete the fade, so either state passes.
        Assert.True(sign.Get<Fade>()!.fadeOut || text.Material.Color.A <= 0f);
        Assert.Empty(capture.At(LogLevel.Warning));
        Assert.Empty(capture.At(LogLevel.Error));
    }
}
