/*
 * Checks SoundFader, a component that moves a source's level over time and then removes itself.
 * The static registry currentFaders maps a source to the fader in charge of it, so that a newer
 * fade can take over from a running one. Each test starts with a source playing at level 90 in a
 * world with 100 ms frames, so ten frames are one second.
 */
using System;
using Brassholm.Audio;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class SoundFaderTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly Entity owner;
    private readonly SoundSource source;

    public SoundFaderTests()
    {
        world = GameWorld.Create(log, frameLengthNanoseconds: 100_000_000);
        owner = world.CreateEntity("Owner");
        source = owner.Add<SoundSource>();
        source.Clip = SoundFixtures.Clip("loop", seconds: 100);
        source.Volume = SoundTool.DecibelToLinear(90f);
        source.Play();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Fade_to_silence_moves_the_level_linearly_and_stops_the_source()
    {
        // From 90 to 0 in 2 s, the level is 45 after ten frames. Twelve more bring the time to 2.2
        // s, safely past the end, where the source is stopped and the registry entry removed.
        var fader = Fade(2f, 0f);
        world.RunFrames(10);
        Assert.Equal(SoundTool.DecibelToLinear(45f), source.Volume, 1e-4f);

        world.RunFrames(12);
        Assert.False(source.IsPlaying);
        Assert.False(fader.IsAlive);
        Assert.False(SoundFader.currentFaders.ContainsKey(source));
    }

    [Fact]
    public void Fade_to_a_quiet_level_ends_playing_at_its_gain()
    {
        Fade(0.5f, 30f);
        world.RunFrames(8);
        Assert.True(source.IsPlaying);
        // The gain is written as a power of two and not taken from DecibelToLinear, so this also
        // pins the scale: level 30 is about 0.000488. The tolerance is small to match.
        Assert.Equal(MathF.Pow(2, -11), source.Volume, 1e-7f);
    }

    [Fact]
    public void Newer_fader_replaces_the_older_one_in_the_registry_also_after_the_older_has_gone()
    {
        var older = Fade(2f, 0f);
        var newer = Fade(2f, 50f);
        world.RunFrame();

        Assert.False(older.IsAlive);
        // Both faders use the same key, so the older one must not delete the entry on its way out
        // once the newer one owns it.
        Assert.Same(newer, SoundFader.currentFaders[source]);
    }

    [Theory]
    [InlineData(1.6f, 0.4f)]
    [InlineData(3f, 1f)]
    public void Repeated_identical_fade_ends_no_later_than_the_running_one_and_within_a_second(float firstDuration, float expected)
    {
        // The second row really starts a 4 s fade. After ten frames 3 s are left, which the limit
        // of one second cuts to 1. In the first row 1.6 s less 1.2 s leaves 0.4 s, and the repeat
        // takes that instead of the 5 s it asked for.
        Fade(firstDuration + (firstDuration == 3f ? 1f : 0f), 0f);
        world.RunFrames(firstDuration == 3f ? 10 : 12);
        var repeat = Fade(5f, 0f);
        Assert.Equal(expected, repeat.duration, 1e-4f);
    }

    [Fact]
    public void Destroying_the_owner_mid_fade_leaves_the_source_where_it_stands()
    {
        // The fader sits on an entity other than the source's, so its owner can be destroyed while
        // the source lives on.
        var other = world.CreateEntity("Other");
        var fader = other.Add<SoundFader>();
        fader.Init(source, 2f, 0f, 1f);
        fader.Fade();
        world.RunFrames(5);

        // The fader leaves its owner at the end of the frame.
        other.Destroy();
        world.RunFrame();
        var reached = source.Volume;
        world.RunFrames(5);

        Assert.True(source.IsPlaying);
        Assert.Equal(reached, source.Volume);
        Assert.False(SoundFader.currentFaders.ContainsKey(source));
    }

    [Fact]
    public void Paused_game_holds_a_fade()
    {
        Fade(1f, 0f);
        world.RunFrames(3);
        var held = source.Volume;
        // Twenty frames would be 2 s, enough to finish the 1 s fade, if the fader did not follow
        // the scaled clock.
        world.Clock.TimeScale = 0;
        world.RunFrames(20);

        Assert.Equal(held, source.Volume);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Init has to come before Fade. Each call adds another fader to the same owner, which is how
    /// the tests get competing fades on one source.
    /// </summary>
    private SoundFader Fade(float duration, float level)
    {
        var fader = owner.Add<SoundFader>();
        fader.Init(source, duration, level, 1f);
        fader.Fade();
        return fader;
    }
}
