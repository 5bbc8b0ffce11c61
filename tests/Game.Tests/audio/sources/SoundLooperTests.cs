/*
 * Checks SoundLooper by listening to its output: clips of constant level are played through the
 * offline renderer, and the samples show when each clip started and how loud it was. Looper builds
 * a configured entity, Run advances game and audio together and collects the left channel, and
 * Onsets turns that into start positions. In the sequence tests the first clip is due at output
 * frame 9,600, which is 0.2 s at 48,000 frames a second. The groups are published through the
 * static SoundConfig.config, which Dispose clears.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Game.Tests.Framework;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

/// <summary>Loopers on the machines' set, rendered offline in step with 60 frames a second (800 output frames each).</summary>
public sealed class SoundLooperTests : IDisposable
{
    /// <summary>
    /// 48,000 output frames divided by 60 game frames; another value would let the audio clock
    /// drift away from the game clock.
    /// </summary>
    private const int FramesPerFrame = 800;

    private readonly LogCapture log = new();
    private readonly World world;
    private readonly ClipTable table = new();
    private readonly MachineSounds machine;
    private readonly SceneSounds store;

    public SoundLooperTests()
    {
        world = GameWorld.Create(log);
        world.Audio.UseOfflineOutput();
        // Constant adds its clips to the table as a side effect, so the groups must be built
        // before the store is created from it. The plateau and start clips both last one second,
        // since start has half the frames at half the rate, and the three tick clips last half a
        // second each.
        machine = new MachineSounds
        {
            raisePlateau = new SoundGroupOne { sound_ref = Constant("plateau", 48_000), config = new SoundGroupConfig { volume = 96f } },
            start = new SoundGroupOne { sound_ref = Constant("start", 24_000, frequency: 24_000), config = new SoundGroupConfig { volume = 96f } },
            tick = new SoundGroupMany { sound_ref = [Constant("a", 24_000, 0.1f), Constant("b", 24_000, 0.2f), Constant("c", 24_000, 0.3f)], config = new SoundGroupConfig { volume = 96f } },
        };
        SoundConfig.config = new SoundConfig { machine = machine };
        store = table.CreateStore(world, "Works");
    }

    public void Dispose()
    {
        SoundConfig.config = null;
        world.Dispose();
    }

    private AudioClipLinkRef Constant(string name, int frames, float level = 0.5f, int frequency = 48_000)
    {
        // The id is taken from the current count, so it is new for each call. Ids and Clips are
        // parallel lists and must grow together.
        var id = table.Ids.Count + 100;
        table.Ids.Add(id);
        table.Clips.Add(SoundClip.Create(name, Enumerable.Repeat(level, frames).ToArray(), 1, frequency));
        return SoundFixtures.Ref(id);
    }

    /// <summary>
    /// The entity is inactive while it is configured, because the looper reads its register, sound
    /// name and options when it is enabled. Changes a test needs at start-up therefore belong in
    /// the setup callback.
    /// </summary>
    private SoundLooper Looper(Action<SoundLooper> setup, string register = "machine", string sound = "raisePlateau")
    {
        var entity = world.CreateEntity("Machine", store.Entity);
        entity.SetActive(false);
        entity.Add<AudioSourcePool>().bypassSpatialProcessingByDefault = true;
        var looper = entity.Add<SoundLooper>();
        looper.register = register;
        looper.soundName = sound;
        setup(looper);
        entity.SetActive(true);
        return looper;
    }

    /// <summary>The left channel of <paramref name="frames"/> rendered frames, one game frame per 800.</summary>
    private List<float> Run(int frames, Action<int>? each = null)
    {
        var left = new List<float>();
        // Whole game frames alone are run, so a remainder below 800 is dropped. The callback comes
        // before the frame, so a change it makes at k already applies to that frame.
        for (var k = 0; k < frames / FramesPerFrame; k++)
        {
            each?.Invoke(k);
            world.RunFrame();
            var rendered = world.Audio.Render(FramesPerFrame);
            // Rendered samples are interleaved left and right, so a step of 2 picks the left
            // channel.
            for (var i = 0; i < rendered.Length; i += 2)
            {
                left.Add(rendered[i]);
            }
        }

        return left;
    }

    /// <summary>
    /// Returns the positions where silence turns to sound; 0, 0, 5, 5, 0, 5 gives 2 and 5. Sound in
    /// the very first sample counts as position 0, and the -1 used otherwise is filtered out. Clips
    /// that follow without a gap show up as one onset.
    /// </summary>
    private static List<int> Onsets(List<float> left) =>
        Enumerable.Range(1, left.Count - 1).Where(i => left[i] != 0f && left[i - 1] == 0f).Prepend(left[0] != 0f ? 0 : -1).Where(i => i >= 0).ToList();

    /// <summary>
    /// At pitch 1 a start comes 96,000 frames after the last: 48,000 for the clip and 48,000 for
    /// the pause. At pitch 2 the expected spacing is 144,000.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, new[] { 9_600, 105_600, 201_600 })]
    [InlineData(1f, 2f, new[] { 9_600, 153_600 })]
    public void A_sequence_schedules_each_clip_after_the_last_one_and_its_pause_on_the_audio_clock(float fixedDelay, float pitch, int[] onsets)
    {
        machine.raisePlateau!.config.pitch = pitch;
        Looper(l =>
        {
            l.newSoundsEveryLoop = true;
            l.fixedDelay = fixedDelay;
        });

        var left = Run(240_000);

        Assert.Equal(onsets, Onsets(left));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    // A clip at half the output rate lasts its frames over its own rate, not over the output's.
    [Theory]
    [InlineData("raisePlateau")]
    [InlineData("start")]
    public void Sequence_clips_meet_at_the_sample_without_gap_or_overlap(string sound)
    {
        Looper(l => l.newSoundsEveryLoop = true, sound: sound);

        var left = Run(240_000);

        Assert.All(left.Take(9_600), s => Assert.Equal(0f, s));
        // From here on the samples must all equal the first one: a gap between clips would show as
        // 0 and an overlap as a higher level.
        var level = left[9_600];
        Assert.True(level > 0.1f);
        Assert.All(left.Skip(9_600), s => Assert.Equal(level, s));
    }

    [Fact]
    public void Far_from_the_player_the_sequence_skips_its_clips_while_its_time_runs_on()
    {
        var looper = Looper(l =>
        {
            l.newSoundsEveryLoop = true;
            l.fixedDelay = 1f;
        });
        // A distance of exactly 20 already counts as far away, while the 19.9 used below counts as
        // near.
        var player = TestPlayer.Create(world, new Vector3(0, 20, 0));
        Assert.False(looper.PlayerAtNearbyDistance);

        var left = Run(240_000, k =>
        {
            // Game frame 60 is output frame 48,000, after the first clip was due at 9,600 and
            // before the second. The later onsets keep the times they would have had anyway, so
            // the skipped clip still used up its slot.
            if (k == 60)
            {
                player.Entity.Position = new Vector3(0, 19.9f, 0);
            }
        });

        Assert.Equal([105_600, 201_600], Onsets(left));
    }

    [Fact]
    public void A_pitch_factor_of_zero_schedules_nothing_and_keeps_the_source_pitch()
    {
        var source = world.CreateEntity("Probe").Add<SoundSource>();
        // A value other than the default, so that an overwritten pitch would be noticed.
        source.Pitch = 0.75f;

        SoundLooper.PlayScheduled(1.0, source, SoundFixtures.Clip("probe"), 96f, 0f, 0f, SoundPriority.Default);

        Assert.Equal((0.75f, false), (source.Pitch, source.IsPlaying));
    }

    [Fact]
    public void A_push_button_looper_starts_at_the_first_push_only_until_it_is_disabled()
    {
        var looper = Looper(l => l.waitsForPushButton = true);
        var source = looper.audioSources[0]!;
        world.RunFrame();
        // Play does not get round the push button: a looper that waits for it stays silent until
        // OnPushButton.
        looper.Play();
        Assert.False(source.IsPlaying);

        looper.OnPushButton();
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        source.Stop();
        // The first push has been used up, so a second one does not restart a source that was
        // stopped in between.
        looper.OnPushButton();
        Assert.False(source.IsPlaying);

        // Disabling and enabling arms the button again but does not start the sound by itself;
        // that takes another push.
        looper.Enabled = false;
        looper.Enabled = true;
        Assert.False(source.IsPlaying);
        looper.OnPushButton();
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData("", "raisePlateau", "PBSound does not have a register configured.")]
    [InlineData("machine", "wheel", "Sound is not available: 'machine/wheel'")]
    [InlineData("engines", "raisePlateau", "Sound is not available: 'engines/raisePlateau'")]
    public void A_looper_naming_no_playable_group_says_so_and_stays_silent(string register, string sound, string message)
    {
        var looper = Looper(_ => { }, register, sound);
        world.RunFrame();

        Assert.True(log.Contains(message));
        // The source exists even when no group was found, so a bad name costs a log message and
        // silence, not an exception.
        Assert.False(looper.audioSources[0]!.IsPlaying);
    }

    [Fact]
    public void A_many_clip_sequence_takes_the_group_clips_in_turn()
    {
        Looper(l => l.newSoundsEveryLoop = true, sound: "tick");

        var left = Run(120_000);

        // Samples the middle of each half-second clip, at 21,600, 45,600, 69,600 and 93,600. The
        // clip levels 0.1, 0.2 and 0.3 are compared as ratios because the group's volume scales
        // them all, and the fourth clip matching the first shows the wrap-around.
        var middles = Enumerable.Range(0, 4).Select(k => left[9_600 + (24_000 * k) + 12_000]).ToArray();
        Assert.Equal(2f, middles[1] / middles[0], 0.001f);
        Assert.Equal(3f, middles[2] / middles[0], 0.001f);
        Assert.Equal(middles[0], middles[3]);
    }
}
