/*
 * Tests the scene objects that ask for ambience: areas that react to a player, and scenes that
 * react to being entered or left. The area tests place a body, run short scripts of moves and
 * frames, and then take the command out of the static waiting slot of a channel. Scene ambience
 * either sends such a command or plays on sources of its own, and in that case the tests watch the
 * sources' volume and state. The ambience configuration is static too: the constructor sets it and
 * Dispose clears it.
 */
using System;
using System.Linq;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Game.Tests.Triggers;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

/// <summary>
/// Triggers, stoppers, revivers, disablers and scene ambience, read through the commands they leave waiting while no
/// channel exists (each channel keeps its newest one).
/// </summary>
public sealed class AmbienceTriggerTests : IDisposable
{
    private readonly AreaFixture f = new();
    private readonly SoundClip wind = SoundFixtures.Clip("wind", 12);

    public AmbienceTriggerTests()
    {
        // The default level 90 differs from the 96 that the Trigger helper sets, so a test can
        // tell which of the two was used.
        var database = new AmbienceDatabase { keys = ["wind"], values = [new AmbienceSet { name = "Wind", defaultVolume = 90 }] };
        AmbienceConfig.config = new AmbienceConfig { database = database };
    }

    public void Dispose()
    {
        AmbienceConfig.config = null;
        f.Dispose();
    }

    /// <summary>The command waiting for the channel, taken out of its slot.</summary>
    private static AmbienceTriggerCommand? Take(AmbienceControllerIndex channel = AmbienceControllerIndex.A1)
    {
        var command = AmbienceController.triggerCommandCache[(int)channel];
        // With the slot emptied, a later null means that nothing was sent since the last call.
        AmbienceController.triggerCommandCache[(int)channel] = null;
        return command;
    }

    private AmbienceTrigger Trigger(float x = 0, float volume = 96)
    {
        var trigger = f.Area<AmbienceTrigger>("Trigger", x: x);
        trigger.ambienceName = "wind";
        trigger.clip = wind;
        trigger.volume = volume;
        return trigger;
    }

    [Fact]
    public void A_trigger_fires_once_per_visit_and_again_after_the_player_left_or_the_stored_player_was_destroyed()
    {
        Trigger();
        f.Body<Player>("P", 10);
        f.Play("frames 2; move P 0 0; frames 5");
        Assert.Equal("wind", Take()?.name);
        f.Play("frames 20");
        Assert.Null(Take());

        // Leaving ends the visit, so coming back fires again.
        f.Play("move P 10 0; frames 2; move P 0 0; frames 2");
        Assert.NotNull(Take());

        // The destroyed player never walks out. Q appears inside the area and must still count as
        // a new visit.
        f.Play("destroy P; frames 2");
        f.Body<Player>("Q", 0);
        f.Play("frames 2");
        Assert.NotNull(Take());
    }

    /// <summary>
    /// A stop names a single layer: Primary for KillPrimary, Secondary for KillBoth. In the last
    /// row the call comes as a volume changer, which overrides both the trigger's restart flag and
    /// its KillPrimary.
    /// </summary>
    [Theory]
    [InlineData(false, AmbienceStopperAction.KillPrimary, true, AmbiencePriority.Primary)]
    [InlineData(false, AmbienceStopperAction.KillBoth, true, AmbiencePriority.Secondary)]
    [InlineData(true, AmbienceStopperAction.KillPrimary, false, AmbiencePriority.Secondary)]
    public void A_volume_area_call_never_restarts_and_always_stops_both_layers(
        bool asVolumeChanger, AmbienceStopperAction action, bool restarts, AmbiencePriority stops)
    {
        var trigger = Trigger();
        trigger.restart = true;
        trigger.stopperAction = action;
        trigger.cancelFadeOutTime = 1.5f;
        trigger.isMusic = true;

        trigger.Trig(asVolumeChanger);
        var start = Take()!.Value;
        trigger.TrigStop(asVolumeChanger);
        var stop = Take()!.Value;

        Assert.Equal((restarts, "wind", 96f, SoundPriority.Music), (start.restart, start.name, start.volume, start.audioPriority));
        Assert.Same(wind, start.clip);
        Assert.Equal((0f, stops, 1.5f, string.Empty), (stop.volume, stop.priority, stop.cancelFadeOutTime, stop.name));
    }

    /// <summary>
    /// The database's 90 replaces the trigger's own 0. The key "fog" is not in the database, so the
    /// trigger's own 40 stays. A custom 0 is still sent, as a command at level 0.
    /// </summary>
    [Theory]
    [InlineData(AmbienceTriggerVolumeType.DatabaseDefault, "wind", 0f, 90f)]
    [InlineData(AmbienceTriggerVolumeType.DatabaseDefault, "fog", 40f, 40f)]
    [InlineData(AmbienceTriggerVolumeType.Custom, "wind", 0f, 0f)]
    public void The_active_level_comes_from_the_database_when_asked_and_found_and_a_silent_trigger_stops(
        AmbienceTriggerVolumeType source, string name, float own, float expected)
    {
        var trigger = Trigger(volume: own);
        trigger.volumeSource = source;
        trigger.ambienceName = name;

        trigger.Trig();

        Assert.Equal(expected, trigger.activeVolume);
        Assert.Equal(expected, Take()!.Value.volume);
    }

    /// <summary>
    /// Bit n of the mask stands for the channel with index n, so 0b100001 is A1 (0) and M1 (5). The
    /// single channel A2 is added unless usingControllers is set, and with an empty mask it stands
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(false, 0, new[] { AmbienceControllerIndex.A2 })]
    [InlineData(false, 0b100001, new[] { AmbienceControllerIndex.A1, AmbienceControllerIndex.A2, AmbienceControllerIndex.M1 })]
    [InlineData(true, 0b100001, new[] { AmbienceControllerIndex.A1, AmbienceControllerIndex.M1 })]
    public void A_stopper_stops_the_channels_of_its_mask_with_the_older_single_channel_folded_in_once(
        bool usingControllers, int mask, AmbienceControllerIndex[] stopped)
    {
        var stopper = f.Area<AmbienceStopper>("Stopper");
        stopper.controller = AmbienceControllerIndex.A2;
        stopper.controllers = mask;
        stopper.usingControllers = usingControllers;
        f.Body<Player>("P", 0);
        f.Play("frames 2");

        // The query is lazy and Take empties the slots, so it runs inside the assertion below and
        // must be enumerated just once. The level 0 and the 3 s fade let through only the
        // stopper's own commands.
        var sent = Enum.GetValues<AmbienceControllerIndex>().Where(c => Take(c) is { } c2 && c2.volume == 0 && c2.cancelFadeOutTime == 3f);
        Assert.Equal(stopped, sent);
        Assert.Equal(string.Join(",", stopped), stopper.displayLabel);
    }

    [Fact]
    public void A_reviver_lifts_the_block_of_its_ambience()
    {
        // The block has to be in the saved game before the player appears in the area, or there
        // would be nothing to lift.
        SavedGame.SetAmbienceBlocked("wind", true);
        f.Area<AmbienceReviver>("Reviver").ambienceName = "wind";
        f.Body<Player>("P", 0);
        f.Play("frames 2");

        var blocked = Array.Empty<string>();
        SavedGame.Load(state => blocked = [.. state.blockedAmbiences]);
        Assert.Empty(blocked);
    }

    [Fact]
    public void A_disabler_area_keeps_its_trigger_silent_and_leaving_it_rearms_the_trigger_for_the_next_entry()
    {
        var disabler = f.Area<AmbienceTriggerDisablerArea>("Disabler");
        var trigger = Trigger(x: 3);
        disabler.target = trigger;
        f.Body<Player>("P", 1.5f);

        f.Play("frames 3");
        Assert.True(trigger.disabled);
        // At 3.5 the player is out of the disabler, so the trigger is enabled again, yet 10 frames
        // there send nothing. It takes a way out to 10 and back for it to fire.
        f.Play("move P 3.5 0; frames 10");
        Assert.False(trigger.disabled);
        Assert.Null(Take());

        f.Play("move P 10 0; frames 2; move P 3.5 0; frames 2");
        Assert.Equal("wind", Take()?.name);
    }

    /// <summary>
    /// The mode is left at its default, in which the scene plays the listed clips on its own
    /// sources instead of sending commands to a channel.
    /// </summary>
    private SceneAmbience Independent(params SceneSoundClip[] ambiance)
    {
        var scene = f.Object("Scene").Add<SceneAmbience>();
        scene.ambiance = [.. ambiance];
        return scene;
    }

    [Fact]
    public void Independent_scene_ambience_fades_in_over_100_steps_and_out_in_the_share_it_reached()
    {
        var scene = Independent(new SceneSoundClip { clip = wind, volume = 90 });
        scene.OnSceneEnter();
        var source = scene.audioSources!.pool.Single();
        Assert.True(source.IsPlaying && source.Loop);

        f.Play("frames 101");
        Assert.Equal(SoundTool.DecibelToLinear(90), source.Volume, 6);

        var halfWay = Independent(new SceneSoundClip { clip = wind, volume = 90 });
        halfWay.OnSceneEnter();
        var half = halfWay.audioSources!.pool.Single();
        // 50 of 100 steps bring the volume halfway, so the fade out needs about 50 steps too:
        // still playing after 45 frames, silent after 51.
        f.Play("frames 50");
        halfWay.OnSceneExit();
        f.Play("frames 45");
        Assert.True(half.IsPlaying);
        f.Play("frames 6");
        Assert.False(half.IsPlaying);
    }

    /// <summary>
    /// The length is 100 steps times the source's level over the entry's level: 45 / 90 gives 50.
    /// An entry level of 0 gives a full 100 and a negative one gives 0, so the result stays within
    /// 0 to 100. The unlisted clip is measured against 96: 48 / 96 gives 50.
    /// </summary>
    [Theory]
    [InlineData(90f, 45f, true, 50)]
    [InlineData(0f, 45f, true, 100)]
    [InlineData(-10f, 45f, true, 0)]
    [InlineData(90f, 48f, false, 50)]
    public void A_scene_fade_out_is_kept_within_a_full_fade_and_unlisted_clips_count_as_level_96(float entryLevel, float level, bool listed, int steps)
    {
        var other = SoundFixtures.Clip("other", 12);
        var scene = Independent(new SceneSoundClip { clip = wind, volume = entryLevel });
        // The source is set up by hand instead of through OnSceneEnter, so the fade out starts
        // from exactly the given level.
        var source = scene.audioSources!.GetIdle();
        source.Clip = listed ? wind : other;
        source.Volume = SoundTool.DecibelToLinear(level);
        source.Play();

        scene.OnSceneExit();
        f.Play("frames " + steps);
        // The source still plays after the last counted step and stops on the frame after it, even
        // with 0 steps.
        Assert.True(source.IsPlaying);
        f.Play("frames 1");
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// At a level other than 0 a start goes out with the clip and audio priority 80, or 72 for
    /// music. Level 0 makes it a stop without a clip, on the layer that stopperAction picks, here
    /// Primary, and with no fade time.
    /// </summary>
    [Theory]
    [InlineData(96f, false, AmbiencePriority.Secondary, 80)]
    [InlineData(96f, true, AmbiencePriority.Secondary, 72)]
    [InlineData(0f, false, AmbiencePriority.Primary, 0)]
    public void Channel_scene_ambience_sends_its_clip_with_its_start_and_a_cutting_stop_at_level_0(
        float volume, bool isMusic, AmbiencePriority priority, int audioPriority)
    {
        var scene = f.Object("Scene").Add<SceneAmbience>();
        scene.mode = SceneAmbienceMode.AmbienceControllers;
        scene.controller = AmbienceControllerIndex.M2;
        scene.ambienceName = "theme";
        scene.clip = wind;
        scene.volume = volume;
        scene.isMusic = isMusic;
        scene.stopperAction = AmbienceStopperAction.KillPrimary;

        scene.OnSceneEnter();
        var sent = Take(AmbienceControllerIndex.M2)!.Value;

        Assert.Equal((volume, priority, audioPriority, 0f), (sent.volume, sent.priority, sent.audioPriority, sent.cancelFadeOutTime));
        Assert.Equal(volume != 0 ? wind : null, sent.clip);
        Assert.True(scene.Enabled);
    }
}
