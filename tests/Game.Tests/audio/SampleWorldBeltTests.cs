/*
 * Loads the shipped home scene with its real content, waits until the belt starts a sound by
 * itself, and then checks the clip, the sound configuration and the rendered output.
 */
using System;
using System.Linq;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class SampleWorldBeltTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public SampleWorldBeltTests() => world = GameWorld.WithContent(log);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Shipped_home_belt_rattles_from_its_animation_with_the_drill_belt_clip()
    {
        world.Audio.UseOfflineOutput();
        world.Scenes.Load("101Home");
        world.RunFrames(2);
        var belt = world.FindOfType<BeltSounds>()!;
        Assert.Equal("Belt", belt.Entity.Name);

        // Nothing here triggers the sound, so it must come from the running scene within 120
        // frames.
        world.RunFramesUntil(() => belt.audioSources!.pool.Any(s => s.IsPlaying), 120, "the belt's first rattle");
        var source = belt.audioSources!.pool.First(s => s.IsPlaying);
        var rendered = world.Audio.Render(2_400);

        Assert.Contains("tick", source.Clip!.Name, StringComparison.Ordinal);
        Assert.Same(SoundConfig.config!.drill, belt.localSoundConfig);
        // The peak of the samples shows that the sound reaches the output, beyond the source
        // merely being marked as playing.
        Assert.True(rendered.Max(MathF.Abs) > 0.0001f);
        Assert.Empty(log.At(LogLevel.Warning));
    }
}
