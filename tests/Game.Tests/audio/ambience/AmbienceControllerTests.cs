/*
 * Tests how an ambience channel turns start, stop and volume commands into sources that fade,
 * pause and hand over to each other. A channel has two layers: the secondary one carries the loop,
 * and a one-shot on the primary one covers it until its time is up and the loop returns. Commands
 * go through the static AmbienceController.Command, the fixture advances the world in frames of
 * 0.01 s, and the tests then read the channel's name, layer and sources. Commands sent before the
 * channels exist wait in static caches until CreateChannels runs.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Persistence;
using Xunit;
using static Brassholm.Game.Tests.Audio.AmbienceFixture;

namespace Brassholm.Game.Tests.Audio;

public sealed class AmbienceControllerTests : IDisposable
{
    private const AmbiencePriority S = AmbiencePriority.Secondary;
    private const AmbiencePriority P = AmbiencePriority.Primary;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has a world and clips of its
    /// own; there are no channels until the test creates them.
    /// </summary>
    private readonly AmbienceFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looked up in the static channel list at each read, so CreateChannels has to run before this
    /// is used.
    /// </summary>
    private static AmbienceController A1 => Channel(AmbienceControllerIndex.A1);

    private static float Gain(float level) => SoundTool.DecibelToLinear(level);

    /// <summary>The pool's latest source started for the name: its gain while playing, "paused", "parked" or "-" for none.</summary>
    private static string Describe(AmbienceController channel, string name)
    {
        // If several sources carry the name, the last in the pool counts. A source whose name
        // entry is gone gives "-", even if it is still in the pool.
        var source = channel.audioSources!.pool.LastOrDefault(s => channel.ambienceNames.TryGetValue(s, out var n) && n == name);
        return source is null ? "-"
            : !source.Enabled ? "parked"
            : source.IsPlaying ? source.Volume.ToString("F2", CultureInfo.InvariantCulture)
            : source.IsPaused ? "paused"
            : "stopped";
    }

    [Fact]
    public void Channels_are_named_after_their_channel_and_numbered_in_creation_order()
    {
        var parent = f.CreateChannels();

        Assert.Same(parent, AmbienceControllerParent.parent);
        Assert.Equal(
            ["A1", "A2", "A3", "A4", "A5", "M1", "M2", "M3"],
            AmbienceController.controllers.Select(c => c.Entity.Name.Replace("[AmbienceController ", "", StringComparison.Ordinal).TrimEnd(']')));
        Assert.Equal("[AmbienceController A1]", A1.Entity.Name);
        // The numbers equal the values of AmbienceControllerIndex, which the fixture relies on
        // when it casts an index to find a channel in the list.
        Assert.Equal(Enumerable.Range(0, 8), AmbienceController.controllers.Select(c => c.channelNumber));
        Assert.All(AmbienceController.controllers, c => Assert.Same(parent.Entity, c.Entity.Parent));
        Assert.All(AmbienceController.controllers, c => Assert.True(c.audioSources!.manualCleaning && c.audioSources.createChildObjects));
    }

    [Fact]
    public void Channel_state_follows_the_command_table()
    {
        f.CreateChannels();
        // Each row is the state after the world has run to its time and its command, if any, was
        // sent. The bell starts at 2 s for 5 s, so the loop returns at 7 s and the two cross over
        // 2 s, at 0.50 each by 8 s. The second bell has no loop under it, so at 11 s the channel
        // drops to the secondary layer without a name while the bell fades until 13 s.
        var rows = new (double At, AmbienceTriggerCommand? Command, string Name, AmbiencePriority Layer, string Wind, string Bell)[]
        {
            (0, Start("wind", f.Wind, fade: 1), "wind", S, "0.00", "-"),
            (0.5, null, "wind", S, "0.50", "-"),
            (1, null, "wind", S, "1.00", "-"),
            (2, Start("bell", f.Bell, priority: P, fade: 0.5f, duration: 5), "bell", P, "1.00", "0.00"),
            (2.5, null, "bell", P, "paused", "1.00"),
            (3, Start("rain", f.Rain), "bell", P, "paused", "1.00"),
            (7, null, "wind", S, "0.00", "1.00"),
            (8, null, "wind", S, "0.50", "0.50"),
            (9, null, "wind", S, "1.00", "paused"),
            (9, Stop(fade: 1), "", S, "1.00", "-"),
            (10, null, "", S, "paused", "-"),
            (10, Start("bell", f.Bell, priority: P, duration: 1), "bell", P, "-", "1.00"),
            (11, null, "", S, "-", "1.00"),
            (13, null, "", S, "-", "paused"),
        };

        var now = 0.0;
        foreach (var row in rows)
        {
            // Rows hold absolute times, so only the difference is run. A row with the time of the
            // one before runs 0 frames and shows what its command changes at once, as at 9 s and
            // 10 s.
            f.Run(row.At - now);
            now = row.At;
            if (row.Command is { } command)
            {
                AmbienceController.Command(command);
            }

            var at = "at " + row.At.ToString(CultureInfo.InvariantCulture) + " s";
            Assert.True(row.Name == A1.currentName, at + ": playing '" + A1.currentName + "'");
            Assert.True(row.Layer == A1.currentPriority, at + ": layer " + A1.currentPriority);
            Assert.True(row.Wind == Describe(A1, "wind"), at + ": wind " + Describe(A1, "wind"));
            Assert.True(row.Bell == Describe(A1, "bell"), at + ": bell " + Describe(A1, "bell"));
            // The rain asks for the loop layer while a one-shot is in charge. It is dropped rather
            // than queued, which is why the wind returns at 7 s.
            Assert.True(Describe(A1, "rain") == "-", at + ": the dropped rain got a source");

            if (row.At == 2.5)
            {
                // Started at 0 s and silenced at 2.5 s by the bell's 0.5 s fade; the range leaves
                // room for one fade step of 50 ms.
                Assert.InRange(A1.stopTimes["wind"], 2.45, 2.51);
            }
        }

        // Paused at 2.5 s and brought back at 7 s, the loop had played 5.5 s when the stop silenced it at 10 s.
        Assert.InRange(A1.stopTimes["wind"], 5.45, 5.51);
        // The Stop helper sets no volume, so its command leaves 0 as the level of the loop layer.
        Assert.Equal(0f, A1.secondaryVolume);
    }

    /// <summary>
    /// A fade of 0.05 s is stretched to 0.1 s and takes 2 steps; one of 2 s takes 2 / 0.05 = 40.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.0, 0)]
    [InlineData(0.05f, 0.1, 2)]
    [InlineData(2f, 2.0, 40)]
    public void Fade_ins_are_immediate_below_15_ms_and_else_run_in_steps_of_50_ms_of_at_least_100_ms(float fade, double seconds, int steps)
    {
        f.CreateChannels();
        AmbienceController.Command(Start("wind", f.Wind, fade: fade));
        var source = A1.secondaryAudioSource!;
        var volumes = new List<float> { source.Volume };
        var elapsed = 0.0;
        // The bound of 3 s ends the loop if a fade never finishes; the longest row needs 2 s.
        while (A1.fadingSources.Contains(source) && elapsed < 3)
        {
            f.Run(Frame);
            elapsed += Frame;
            volumes.Add(source.Volume);
        }

        Assert.Equal(seconds, elapsed, 6);
        // The volume is sampled every frame but changes only once per step, so the distinct values
        // less the starting one give the number of steps.
        Assert.Equal(steps, volumes.Distinct().Count() - 1);
        Assert.Equal(Gain(96), source.Volume);
    }

    /// <summary>
    /// The gain at the stop decides the length: 0.03 cuts a 3 s fade to 1 s and 0.07 cuts it to 1.5
    /// s, while 0.5 keeps all of it. At 0.004 it takes 0.2 s, even though the command asks for 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.004f, 0.2)]
    [InlineData(3f, 0.03f, 1.0)]
    [InlineData(3f, 0.07f, 1.5)]
    [InlineData(3f, 0.5f, 3.0)]
    public void Fade_outs_of_quiet_sources_are_shortened(float fade, float gain, double seconds)
    {
        f.CreateChannels();
        AmbienceController.Command(Start("wind", f.Wind, volume: SoundTool.LinearToDecibel(gain)));
        var source = A1.secondaryAudioSource!;
        Assert.Equal(gain, source.Volume, 4);

        AmbienceController.Command(Stop(fade: fade));
        // Stopping one frame short and then running that frame pins the end of the fade to a
        // single frame.
        f.Run(seconds - Frame);
        Assert.True(source.IsPlaying);
        f.Run(Frame);
        Assert.True(source.IsPaused);
        Assert.Equal(0f, source.Volume);
    }

    /// <summary>
    /// The bell clip lasts 12 s. A duration of 5 s is kept, 20 s is cut to the clip's length, and 0
    /// means the whole clip.
    /// </summary>
    [Theory]
    [InlineData(5f, 5.0)]
    [InlineData(0f, 12.0)]
    [InlineData(20f, 12.0)]
    public void A_one_shot_hands_back_to_the_loop_after_its_duration_capped_by_the_clip(float duration, double seconds)
    {
        f.CreateChannels();
        AmbienceController.Command(Start("wind", f.Wind));
        AmbienceController.Command(Start("bell", f.Bell, priority: P, duration: duration));

        f.Run(seconds - Frame);
        Assert.Equal(P, A1.currentPriority);
        f.Run(Frame);
        Assert.Equal(S, A1.currentPriority);
        Assert.Equal("wind", A1.currentName);
        Assert.True(A1.secondaryAudioSource!.IsPlaying);
    }

    [Fact]
    public void A_start_without_a_clip_is_refused_with_a_warning()
    {
        f.CreateChannels();
        AmbienceController.Command(Start("fog", null!));

        Assert.Equal("Missing an ambience with the key 'fog'.", Assert.Single(f.Log.At(LogLevel.Warning)).Message);
        // Null shows that the name was never set; after a stop it is an empty string instead.
        Assert.Null(A1.currentName);
        Assert.Empty(A1.audioSources!.pool);
    }

    /// <summary>
    /// On A3 the rain replaces the waiting wind. The volume commands for M2 and M3 have slots of
    /// their own, so they neither displace a start nor each other.
    /// </summary>
    [Fact]
    public void Commands_for_missing_channels_wait_per_channel_and_kind_the_newest_winning()
    {
        AmbienceController.Command(Start("wind", f.Wind, channel: AmbienceControllerIndex.A3));
        AmbienceController.Command(Start("rain", f.Rain, channel: AmbienceControllerIndex.A3));
        AmbienceController.Command(Start("theme", f.Rain, channel: AmbienceControllerIndex.M1));
        AmbienceController.Command(new AmbienceVolumeCommand { controllerIndex = AmbienceControllerIndex.M2, value = 60 });
        // Here controllerIndex picks the channel and the member called channel picks the layer;
        // left out, as for M2, it means the secondary layer.
        AmbienceController.Command(new AmbienceVolumeCommand { controllerIndex = AmbienceControllerIndex.M3, value = 50, channel = P });

        f.CreateChannels();

        Assert.Equal("rain", Channel(AmbienceControllerIndex.A3).currentName);
        Assert.Equal("theme", Channel(AmbienceControllerIndex.M1).currentName);
        var m2 = Channel(AmbienceControllerIndex.M2);
        Assert.Equal((AmbienceControllerVolumeMode.None, 60f), (m2.secondaryVolumeMode, m2.secondaryVolumeTarget));
        var m3 = Channel(AmbienceControllerIndex.M3);
        Assert.Equal((AmbienceControllerVolumeMode.None, 50f), (m3.primaryVolumeMode, m3.primaryVolumeTarget));
        // Creating the channels must empty the slots as it applies them, so that no command stays
        // behind to be applied again.
        Assert.All(AmbienceController.triggerCommandCache, c => Assert.Null(c));
        Assert.All(AmbienceController.volumeCommandCache, c => Assert.Null(c));
    }

    [Fact]
    public void A_start_with_the_current_name_relevels_the_loop_on_its_own_source()
    {
        f.CreateChannels();
        AmbienceController.Command(Start("wind", f.Wind));
        var loop = A1.secondaryAudioSource!;
        f.Run(1);

        AmbienceController.Command(Start("wind", f.Wind, volume: 84, fade: 0.5f));
        f.Run(0.5);

        Assert.Same(loop, A1.secondaryAudioSource);
        Assert.Single(A1.audioSources!.pool);
        Assert.Equal(Gain(84), loop.Volume, 5);
        // The loop now sounds at level 84, but the layer still remembers the 96 of its first
        // start.
        Assert.Equal(96f, A1.secondaryVolume);
        // 1 s before the second start plus 0.5 s after it: the clip played on without a jump.
        Assert.InRange(loop.Time, 1.4, 1.6);
    }

    [Theory]
    [InlineData(false, 3.0)]
    [InlineData(true, 0.0)]
    public void A_stopped_loop_started_again_by_name_resumes_at_its_stop_time_unless_restarted(bool restart, double expected)
    {
        f.CreateChannels();
        AmbienceController.Command(Start("wind", f.Wind));
        f.Run(3);
        AmbienceController.Command(Stop());
        var stopped = A1.stopTimes["wind"];
        // Clears out idle sources, so that the resume position has to come from stopTimes.
        A1.audioSources!.CleanIdleSources();

        var again = Start("wind", f.Wind);
        again.restart = restart;
        AmbienceController.Command(again);

        Assert.InRange(stopped, 2.97, 3.0);
        // Without a restart the recorded stop time is compared instead of the round 3.0, because
        // it may fall up to 0.03 s short.
        Assert.Equal(restart ? expected : stopped, A1.secondaryAudioSource!.Time, 3);
        Assert.True(A1.secondaryAudioSource.IsPlaying);
    }

    /// <summary>
    /// The first start records the block, so the plain start after the stop is dropped and the name
    /// stays empty. The start with skipSaveCheck passes, and the saved list still holds the name
    /// just once.
    /// </summary>
    [Fact]
    public void An_only_once_ambience_is_blocked_in_the_saved_game_and_later_starts_are_dropped_unless_they_skip_the_check()
    {
        f.CreateChannels();
        var once = Start("wind", f.Wind);
        once.onlyOnce = true;
        AmbienceController.Command(once);
        AmbienceController.Command(Stop());

        AmbienceController.Command(Start("wind", f.Wind));
        Assert.Equal(string.Empty, A1.currentName);

        var skipping = Start("wind", f.Wind);
        skipping.skipSaveCheck = true;
        AmbienceController.Command(skipping);
        Assert.Equal("wind", A1.currentName);

        var blocked = Array.Empty<string>();
        SavedGame.Load(state => blocked = [.. state.blockedAmbiences]);
        Assert.Equal(["wind"], blocked);
    }

    [Fact]
    public void A_volume_command_holds_on_its_layer_through_fades_until_the_next_start()
    {
        f.CreateChannels();
        AmbienceController.Command(Start("wind", f.Wind));
        AmbienceController.Command(Start("bell", f.Bell, priority: P, duration: 1));
        var bell = A1.audioSources!.pool[1];

        // The command names no layer, so it sets the loop's level while the bell is in charge; the
        // bell must stay at 96. The 3 s that follow cover the bell's last second and the 2 s fade
        // back, which has to end at 60 and not at the loop's own 96.
        AmbienceController.Command(new AmbienceVolumeCommand { controllerIndex = AmbienceControllerIndex.A1, value = 60 });
        Assert.Equal(Gain(96), bell.Volume);
        f.Run(3);
        Assert.Equal(Gain(60), A1.secondaryAudioSource!.Volume, 6);

        AmbienceController.Command(Start("wind", f.Wind, volume: 90));
        Assert.Equal(Gain(90), A1.secondaryAudioSource.Volume, 6);
    }

    [Fact]
    public void A_stop_after_a_volume_command_fades_to_silence_rather_than_to_the_layer_target()
    {
        f.CreateChannels();
        AmbienceController.Command(Start("wind", f.Wind));
        AmbienceController.Command(new AmbienceVolumeCommand { controllerIndex = AmbienceControllerIndex.A1, value = 84 });
        var loop = A1.secondaryAudioSource!;
        // Level 84 is 12 below full, and each 6 halves the gain, so 0.25; halfway through the fade
        // to silence it is 0.125. A fade that aimed at the layer's held level would stay at 0.25.
        Assert.Equal(0.25f, loop.Volume, 5);

        AmbienceController.Command(Stop(fade: 1));
        f.Run(0.5);
        Assert.Equal(0.125f, loop.Volume, 5);
        f.Run(0.5);
        Assert.True(loop.IsPaused);
    }

    [Fact]
    public void The_shared_factors_rescale_their_own_channels_at_once_and_later_fades_end_scaled()
    {
        f.CreateChannels();
        var m1 = Channel(AmbienceControllerIndex.M1);
        AmbienceController.Command(Start("wind", f.Wind, volume: SoundTool.LinearToDecibel(0.8f)));
        AmbienceController.Command(Start("theme", f.Rain, volume: SoundTool.LinearToDecibel(0.8f), channel: AmbienceControllerIndex.M1));

        // The factor multiplies the gain of the A channels alone: 0.8 * 0.5 = 0.4 on A1, while M1
        // keeps 0.8.
        AmbienceController.ambienceVolume = 0.5f;
        Assert.Equal(0.4f, A1.secondaryAudioSource!.Volume, 5);
        Assert.Equal(0.8f, m1.secondaryAudioSource!.Volume, 5);

        AmbienceController.Command(Start("wind", f.Wind, fade: 1));
        f.Run(1);
        // This start is at level 96, so the fade ends at 1 * 0.5.
        Assert.Equal(0.5f, A1.secondaryAudioSource.Volume, 5);

        AmbienceController.musicVolume = 0.25f;
        Assert.Equal(0.2f, m1.secondaryAudioSource.Volume, 5);
        // M3 has played nothing, yet it already carries the music factor for its next start.
        Assert.Equal(0.25f, Channel(AmbienceControllerIndex.M3).ambienceVolumeProduct);
    }

    [Fact]
    public void Muting_plays_a_channel_at_one_percent_and_unmuting_restores_it()
    {
        f.CreateChannels();
        AmbienceController.Command(Start("wind", f.Wind, volume: SoundTool.LinearToDecibel(0.8f)));
        var loop = A1.secondaryAudioSource!;

        A1.mute = true;
        // Muting twice must not scale twice: that would give 0.00008 instead of 0.008, and
        // unmuting could not bring 0.8 back.
        A1.mute = true;
        Assert.Equal(0.008f, loop.Volume, 5);
        A1.mute = false;
        Assert.Equal(0.8f, loop.Volume, 5);
    }

    [Fact]
    public void A_pause_holds_the_channel_sources_with_their_fades_and_one_shot_timers()
    {
        var loader = f.World.CreateEntity("Menu").Add<MenuPrefabLoader>();
        f.CreateChannels();
        AmbienceController.Command(Start("wind", f.Wind, fade: 2));
        AmbienceController.Command(Start("bell", f.Bell, priority: P, fade: 2, duration: 3, channel: AmbienceControllerIndex.A2));
        f.Run(1);
        var loop = A1.secondaryAudioSource!;
        Assert.Equal(0.5f, loop.Volume, 5);

        loader.PauseGame();
        // 5 s would outlast both the 2 s fade and the 3 s one-shot if their time ran on during the
        // pause.
        f.Run(5);
        Assert.True(loop.IsPaused);
        Assert.Equal(0.5f, loop.Volume, 5);
        Assert.Equal(P, Channel(AmbienceControllerIndex.A2).currentPriority);

        loader.Unpause();
        Assert.True(loop.IsPlaying);
        // The fade has 1 s left and gets one frame more. The one-shot has 2 s left, so it is still
        // in charge here and gives way only during the next run.
        f.Run(1.01);
        Assert.Equal(Gain(96), loop.Volume);
        f.Run(2);
        Assert.Equal(S, Channel(AmbienceControllerIndex.A2).currentPriority);
    }

    [Fact]
    public void Fading_out_all_silences_every_channel_and_keeps_the_loop_to_return_to()
    {
        f.CreateChannels();
        AmbienceController.Command(Start("wind", f.Wind));
        AmbienceController.Command(Start("theme", f.Rain, channel: AmbienceControllerIndex.M1));
        var loop = A1.secondaryAudioSource!;

        AmbienceController.FadeOutAll();
        f.Run(2);

        // Channels that were never started have a null name, those faded out an empty one.
        Assert.All(AmbienceController.controllers, c => Assert.True(c.currentName is null or "" && c.currentPriority == S));
        Assert.True(loop.IsPaused);
        Assert.True(Channel(AmbienceControllerIndex.M1).secondaryAudioSource!.IsPaused);
        Assert.Same(loop, A1.secondaryAudioSource);
        // Unlike a stop command, which sets the layer's level to 0, fading out all leaves level
        // and source in place.
        Assert.Equal(96f, A1.secondaryVolume);
    }

    [Fact]
    public void A_one_shot_stays_in_charge_when_the_one_shot_before_it_finishes_fading_out()
    {
        f.CreateChannels();
        AmbienceController.Command(Start("bell", f.Bell, priority: P, duration: 1));
        f.Run(1.5);
        // The bell's second ended at 1 s, so it is still fading out when the chime takes the
        // layer. The end of that fade must not hand the channel back to the loop.
        AmbienceController.Command(Start("chime", f.Rain, priority: P, fade: 1, duration: 10));
        f.Run(1);

        // A loop start is dropped only while a one-shot is in charge, so this probes who holds the
        // channel.
        AmbienceController.Command(Start("wind", f.Wind));
        Assert.Equal(P, A1.currentPriority);
        Assert.Equal("chime", A1.currentName);
    }

    [Fact]
    public void Channel_sources_play_unpositioned_ignore_the_listener_volume_and_bypass_the_pause_reverb()
    {
        f.CreateChannels();
        AmbienceController.Command(Start("theme", f.Rain, channel: AmbienceControllerIndex.M3));
        var source = Channel(AmbienceControllerIndex.M3).secondaryAudioSource!;

        Assert.True(source.IgnoreListenerVolume && source.BypassEffects && source.Loop);
        // The priority comes from the command, and the Start helper sends the ambience one even to
        // a music channel.
        Assert.Equal((0f, SoundPriority.Ambience), (source.SpatialBlend, source.Priority));
        Assert.Equal("[AmbienceController M3]", source.Entity.Parent!.Name);
    }

    [Fact]
    public void A_second_parent_and_a_command_for_a_channel_beyond_the_eight_are_refused_with_a_warning()
    {
        f.CreateChannels();
        f.CreateChannels();
        // The valid indexes are 0 to 7; 9 must end in a warning and not in an index out of range.
        AmbienceController.Command(new AmbienceVolumeCommand { controllerIndex = (AmbienceControllerIndex)9, value = 50 });

        Assert.Equal(8, AmbienceController.controllers.Count);
        var warnings = f.Log.At(LogLevel.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("the ambience channels exist already", warnings[0].Message, StringComparison.Ordinal);
        Assert.Contains("channel 9", warnings[1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_loop_started_on_a_source_that_once_played_a_one_shot_fades_in_on_the_loop_layer()
    {
        f.CreateChannels();
        AmbienceController.Command(Start("bell", f.Bell, priority: P, duration: 1));
        var reused = A1.audioSources!.pool.Single();
        f.Run(3);
        Assert.True(reused.IsPaused);

        AmbienceController.Command(Start("wind", f.Wind, fade: 1));
        // Sent to the loop layer during the fade, so halfway through 1 s the source is at half the
        // gain of level 60. If the source still counted as the bell's, this level would pass it
        // by.
        AmbienceController.Command(new AmbienceVolumeCommand { controllerIndex = AmbienceControllerIndex.A1, value = 60 });
        f.Run(0.5);

        Assert.Same(reused, A1.secondaryAudioSource);
        Assert.Equal(Gain(60) / 2, reused.Volume, 5);
    }

    [Fact]
    public void A_loop_parked_by_fading_out_all_under_a_one_shot_does_not_come_back_and_nothing_is_refused()
    {
        f.CreateChannels();
        AmbienceController.Command(Start("wind", f.Wind));
        AmbienceController.Command(Start("bell", f.Bell, priority: P, duration: 1));
        f.Run(0.5);
        AmbienceController.FadeOutAll();
        f.Run(2);

        AmbienceController.Command(Start("chime", f.Bell, priority: P, duration: 1));
        // Covers the chime's 1 s and the 2 s fade after it, the moment at which a loop still
        // waiting underneath would start to play.
        f.Run(4);

        Assert.Equal((string.Empty, S), (A1.currentName, A1.currentPriority));
        Assert.DoesNotContain(A1.audioSources!.pool, s => s.IsPlaying);
    }
}
