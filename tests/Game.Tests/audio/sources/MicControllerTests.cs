/*
 * Covers the single sound listener, MicController, and two effects on the output. The first tests
 * check that the listener survives scene loads and follows the current player in the plane. The
 * others render audio offline to detect the reverb that runs while the game is paused, and feed
 * single samples through DynamicRangeFilter to check its curve.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Game.Tests.Framework;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class MicControllerTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public MicControllerTests() => world = GameWorld.Create(log);

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_listener_is_made_once_and_follows_the_player_in_the_plane_keeping_its_depth()
    {
        var mic = MicController.mic!;
        Assert.Same(mic, MicController.mic);
        // The listener gets a depth of its own, and the player later moves to z 5, so the final z
        // of -10 shows that just x and y are followed.
        mic.Entity.Position = new Vector3(0, 0, -10);
        var player = TestPlayer.Create(world, new Vector3(3, 4, 0));
        world.RunFrame();
        player.Entity.Position = new Vector3(-7, 2, 5);
        world.RunFrame();

        var listeners = new List<MicController>();
        world.FindAllOfType(listeners);
        Assert.Equal([mic], listeners);
        Assert.Equal(MicController.ObjectName, mic.Entity.Name);
        // The target is the player's MicTrackingPosition, which need not equal the entity's
        // position.
        var expected = player.MicTrackingPosition;
        Assert.Equal(new Vector3(expected.X, expected.Y, -10), mic.Entity.Position);
    }

    [Fact]
    public void The_listener_outlives_a_scene_load_and_picks_up_the_next_player()
    {
        var mic = MicController.mic!;
        // The first player is destroyed before the load, so the listener has to let go of it and
        // find the one made afterwards.
        TestPlayer.Create(world, new Vector3(1, 1, 0)).Entity.Destroy();
        world.Scenes.Register("Next", scene => { });
        world.Scenes.Load("Next");
        world.RunFrame();
        var next = TestPlayer.Create(world, new Vector3(8, 9, 0));
        world.RunFrames(2);

        Assert.Same(mic, MicController.mic);
        Assert.Equal(next.MicTrackingPosition.X, mic.Entity.Position.X);
    }

    /// <summary>
    /// Renders half a second, 24,000 interleaved stereo frames, and sums the magnitudes after the
    /// first 4,800 frames. That skips twice the clip's length, so a dry source gives exactly 0.
    /// </summary>
    private static float TailEnergy(World world, SoundSource source)
    {
        source.Play();
        world.RunFrame();
        var rendered = world.Audio.Render(48_000 / 2);

        // The 0.05 s clip is over after 2,400 frames; what follows is reverb tail only.
        return rendered.Skip(2 * 4_800).Sum(MathF.Abs);
    }

    [Fact]
    public void The_pause_reverb_adds_a_tail_only_between_pause_and_resume_and_never_to_a_bypassing_source()
    {
        world.Audio.UseOfflineOutput();
        var loader = world.CreateEntity("Menu").Add<MenuPrefabLoader>();
        var samples = Enumerable.Repeat(0.5f, 2_400).ToArray();
        var source = world.CreateEntity("Bell").Add<SoundSource>();
        source.Clip = SoundClip.Create("bell", samples, 1, 48_000);
        source.SpatialBlend = 0;
        // Read for its side effect: the listener has to exist before anything is rendered.
        _ = MicController.mic;

        Assert.Equal(0f, TailEnergy(world, source));
        loader.PauseGame();
        // Both measurements fall within the same pause and differ just in this flag, so the tail
        // in the second one can be put down to the reverb.
        source.BypassEffects = true;
        Assert.Equal(0f, TailEnergy(world, source));
        source.BypassEffects = false;
        Assert.True(TailEnergy(world, source) > 0.1f);
        loader.Unpause();
        Assert.Equal(0f, TailEnergy(world, source));
    }

    /// <summary>
    /// At ratio 4 the curve works on powers: half the input gives 0.5 to the power 1/4, about 0.84,
    /// of the output, and 0.0186 times 0.84 is 0.0156. The sign is kept, a quiet 0.004 passes
    /// unchanged, and so do samples at ratio 1 or 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 4, 0f)]
    [InlineData(-0.5f, 4, -0.015625f)]
    [InlineData(0.004f, 4, 0.004f)]
    [InlineData(1f, 4, 0.0186f)]
    [InlineData(1f, 1, 1f)]
    [InlineData(-0.5f, 0, -0.5f)]
    public void The_compressor_maps_each_sample_on_its_own(float sample, int ratio, float expected)
    {
        var filter = world.CreateEntity("Loud").Add<DynamicRangeFilter>();
        filter.ratio = ratio;
        Span<float> buffer = [sample, sample];

        filter.ProcessBuffer(buffer, 2);

        Assert.Equal(expected, buffer[0], 0.0001f);
        // Samples that should pass through must come out exactly equal, not just within the
        // tolerance above.
        if (expected == sample)
        {
            Assert.Equal(sample, buffer[0]);
        }

        Assert.Equal(buffer[0], buffer[1]);
    }
}
