/*
 * Checks a fade that starts once a named scene exists, and that waits and retries while it does
 * not. The tests call OnSceneEnter and OnSceneExit by hand, then step 10 ms frames and read the
 * alpha of the material the fade writes to. xUnit makes a new instance of the class for each test,
 * so the world and log capture are not shared between tests.
 */
using System;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class FadeIfSceneTests : IDisposable
{
    private const string Missing = "Unable to find scene 999Nowhere after a long time, is the name correct?";

    private readonly LogCapture capture = new();
    private readonly World world;

    public FadeIfSceneTests() => world = GameWorld.Create(capture, frameLengthNanoseconds: 10_000_000);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The first step of 0.05 is taken inside the call, before any frame runs. The other 19 steps
    /// end between 0.94 and 1.04 s, which fits 0.05 s per step.
    /// </summary>
    [Fact]
    public void A_loaded_scene_starts_the_fade_in_the_same_frame_and_clears_it_in_20_steps()
    {
        world.CreateEntity("102Cellar").Add<Scene>();
        var (fade, material) = Ghost("102Cellar");

        fade.OnSceneEnter();
        Assert.Equal(0.95f, material.Color.A, 1e-6f);

        world.RunFrames(94);
        Assert.True(material.Color.A > 0f);
        world.RunFrames(10);
        // Repeated subtraction of 0.05 in floating point need not land exactly on 0, so the end is
        // tested as at or below it.
        Assert.True(material.Color.A <= 0f);
        Assert.Equal((0.1f, 0.2f, 0.3f), (material.Color.R, material.Color.G, material.Color.B));
    }

    [Fact]
    public void A_scene_that_comes_later_is_found_at_a_retry()
    {
        var (fade, material) = Ghost("102Cellar");
        fade.OnSceneEnter();
        world.RunFrames(30);
        Assert.Equal(1f, material.Color.A);

        world.CreateEntity("102Cellar").Add<Scene>();
        // 0.21 s is enough for one retry to find the scene and for the fade to begin. The accepted
        // range allows for one to four steps, since the retry's place within the span is not fixed
        // by the test.
        world.RunFrames(21);
        Assert.InRange(material.Color.A, 0.8f, 0.96f);
    }

    /// <summary>
    /// The error falls between 8.15 and 8.25 s, which fits 41 retries 0.2 s apart. The following 20
    /// s show that it is not repeated, and the scene added at the end shows that the search never
    /// gave up.
    /// </summary>
    [Fact]
    public void A_scene_never_loaded_is_reported_once_at_the_41st_retry_and_the_search_goes_on()
    {
        var (fade, material) = Ghost("999Nowhere");
        fade.OnSceneEnter();

        world.RunFrames(815);
        Assert.DoesNotContain(capture.Entries, e => e.Message == Missing);
        world.RunFrames(10);
        Assert.Single(capture.At(LogLevel.Error), e => e.Message == Missing);

        world.RunFrames(2000);
        Assert.Single(capture.Entries, e => e.Message == Missing);
        world.CreateEntity("999Nowhere").Add<Scene>();
        world.RunFrames(21);
        Assert.InRange(material.Color.A, 0.8f, 0.96f);
    }

    [Fact]
    public void Leaving_the_scene_mid_fade_restores_alpha_1_and_stops_the_fade()
    {
        world.CreateEntity("102Cellar").Add<Scene>();
        var (fade, material) = Ghost("102Cellar");
        fade.OnSceneEnter();
        world.RunFrames(30);

        fade.OnSceneExit();
        Assert.Equal(new ColorRgba(0.1f, 0.2f, 0.3f, 1f), material.Color);
        // Another 0.3 s would reveal a fade still running, because its next step would pull alpha
        // below 1 again.
        world.RunFrames(30);
        Assert.Equal(1f, material.Color.A);
    }

    /// <summary>
    /// The exit is called as well because it too has no renderer to restore; it must neither throw
    /// nor log the error a second time.
    /// </summary>
    [Fact]
    public void A_fade_without_a_renderer_logs_and_ends()
    {
        world.CreateEntity("102Cellar").Add<Scene>();
        var fade = world.CreateEntity("Bare").Add<FadeIfScene>();
        fade.sceneName = "102Cellar";

        fade.OnSceneEnter();
        fade.OnSceneExit();

        Assert.Single(capture.At(LogLevel.Error), e => e.Message == "No renderer found on FadeIfScene object!");
    }

    /// <summary>
    /// Gives red, green and blue different values, so a fade that touched or swapped them would be
    /// noticed, and starts alpha at 1. The sprite is added before the fade, and its material is
    /// returned for the tests to watch.
    /// </summary>
    private (FadeIfScene Fade, Material Material) Ghost(string sceneName)
    {
        var entity = world.CreateEntity("Ghost");
        var drawable = entity.Add<SpriteDrawable>();
        drawable.Material.Color = new ColorRgba(0.1f, 0.2f, 0.3f, 1f);
        var fade = entity.Add<FadeIfScene>();
        fade.sceneName = sceneName;
        return (fade, drawable.Material);
    }
}
