/*
 * Sets several light and fade effects going in one world and measures that running frames
 * allocates no memory while they are all under way. Setup, start and ten warm-up frames come
 * before the measurement, so only steady frames are counted.
 */
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class PresentationAllocationTests
{
    [Fact]
    public void Blending_lights_dims_and_running_fades_allocate_nothing_per_frame()
    {
        var capture = new LogCapture();
        using var world = GameWorld.Create(capture, frameLengthNanoseconds: 10_000_000);
        var lamp = world.CreateEntity("Lamp");
        lamp.Add<Light>();
        var dim = lamp.Add<DimmableLight>();
        dim.halfMaxIntensity = 0.5f;
        dim.dimTime = 100f;
        var sign = world.CreateEntity("Sign");
        sign.Add<SpriteDrawable>();
        var fade = sign.Add<Fade>();
        fade.fadeSpeed = 0.001f;
        var tinted = world.CreateEntity("Tinted");
        tinted.Add<MeshDrawable>();
        var colour = tinted.Add<ColorFader>();
        colour.fadeSpeed = 0.001f;
        var camera = world.CreateEntity("Camera");
        // The camera stays inactive until the sepia fade has its target, so the fade first runs
        // fully wired.
        camera.SetActive(false);
        var sepia = camera.Add<SepiaFade>();
        sepia.target = camera.Add<SepiaEffect>();
        sepia.fadeSpeed = 0.001f;
        camera.SetActive(true);
        world.CreateEntity("Scene").Add<Scene>();
        var ghost = world.CreateEntity("Ghost");
        ghost.Add<SpriteDrawable>();
        var scene = ghost.Add<FadeIfScene>();
        scene.sceneName = "Elsewhere";

        // The long time here, like the slow speeds above, keeps the blends from finishing during
        // the measured frames.
        GlobalLight.SetValue(new ColorRgba(1f, 0f, 0f, 1f), 2f, 100f);
        dim.TurnOn();
        fade.FadeInn();
        colour.Fade(ColorRgba.Black);
        sepia.FadeOut();
        scene.OnSceneEnter();
        world.RunFrames(10);

        var least = Allocation.LeastOfThree(() => world.RunFrames(60));

        Assert.Equal(0, least);
        // A finished effect would allocate nothing and prove little, so these confirm that the dim
        // and two of the fades were still running.
        Assert.Equal(DimmableLight.DimMode.Up, dim.currentDimMode);
        Assert.True(fade.fadeInn && colour.fading);
    }
}
