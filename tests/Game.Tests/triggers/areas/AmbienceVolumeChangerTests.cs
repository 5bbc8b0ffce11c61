/*
 * Checks which levels and start commands a volume area sends as a player enters, crosses, leaves
 * or dies in it, and how a proxy scales a sound by the music setting. The area tests build an area
 * with Area, place a player body, run 10 ms frames and take the waiting command from slot 0 of the
 * controller's static caches through SentLevel or SentStart. Both readers empty the slot, so a
 * test that wants a later command must take the earlier one first. The ambience configuration is
 * static as well: the constructor fills it and Dispose clears it around every test.
 */
using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Game.Tests.Audio;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

/// <summary>
/// Volume areas over a unit box scaled to 4 × 4 (−2..2 around 0), crossed by a 1 × 1 player body; what they send is
/// read from the commands left waiting while no channel exists.
/// </summary>
public sealed class AmbienceVolumeChangerTests : IDisposable
{
    private readonly AreaFixture f = new(frameLength: 10_000_000);
    private readonly SoundClip wind = SoundFixtures.Clip("wind", 12);

    public AmbienceVolumeChangerTests()
    {
        // The default of 90 differs from the 96 the triggers use, so a level that came from the
        // database can be told by its number.
        var database = new AmbienceDatabase { keys = ["wind"], values = [new AmbienceSet { name = "Wind", defaultVolume = 90 }] };
        AmbienceConfig.config = new AmbienceConfig { database = database };
    }

    public void Dispose()
    {
        AmbienceConfig.config = null;
        f.Dispose();
    }

    /// <summary>
    /// Takes the waiting level and clears its slot, so a null from the next call means that nothing
    /// was sent in between.
    /// </summary>
    private static float? SentLevel()
    {
        var command = AmbienceController.volumeCommandCache[0];
        AmbienceController.volumeCommandCache[0] = null;
        return command?.value;
    }

    private static AmbienceTriggerCommand? SentStart()
    {
        var command = AmbienceController.triggerCommandCache[0];
        AmbienceController.triggerCommandCache[0] = null;
        return command;
    }

    /// <summary>
    /// By default the left side sounds at 96 and the right side is silent. Starting is switched
    /// off, so a test about start commands has to set dontStartAmbience to false before it runs
    /// frames.
    /// </summary>
    private AmbienceVolumeChanger Area(float start = 96, float end = 0)
    {
        var area = f.Area<AmbienceVolumeChanger>("Volume");
        area.startVolume = start;
        area.endVolume = end;
        area.dontStartAmbience = true;
        return area;
    }

    private AmbienceTrigger SideTrigger(string name, float volume)
    {
        var trigger = f.Object(name).Add<AmbienceTrigger>();
        trigger.ambienceName = "wind";
        trigger.clip = wind;
        trigger.volume = volume;
        return trigger;
    }

    /// <summary>
    /// With 96 at the start and 0 at the end, the place is (x + 2) / 4, or the same with y for
    /// BottomToTop. Logarithmic blends the levels themselves: y = 1 gives place 0.75 and 96 × 0.25
    /// = 24. Linear blends loudness, where half the amplitude costs 6: x = -1.5 gives place 0.125
    /// and 96 + 6 × log2(0.875) = 94.84. The BottomToTop row at x = 1.5 shows that the other axis
    /// has no say.
    /// </summary>
    [Theory]
    [InlineData(AmbienceVolumeChangerInterpolation.Logarithmic, AmbienceVolumeChangerDirection.LeftToRight, 0f, 0f, 48f)]
    [InlineData(AmbienceVolumeChangerInterpolation.Linear, AmbienceVolumeChangerDirection.LeftToRight, 0f, 0f, 90f)]
    [InlineData(AmbienceVolumeChangerInterpolation.Linear, AmbienceVolumeChangerDirection.LeftToRight, -1.5f, 0f, 94.84f)]
    [InlineData(AmbienceVolumeChangerInterpolation.Logarithmic, AmbienceVolumeChangerDirection.BottomToTop, 1.5f, 0f, 48f)]
    [InlineData(AmbienceVolumeChangerInterpolation.Logarithmic, AmbienceVolumeChangerDirection.BottomToTop, 0f, 1f, 24f)]
    public void The_player_place_along_the_axis_blends_the_two_levels(
        AmbienceVolumeChangerInterpolation interpolation, AmbienceVolumeChangerDirection direction, float x, float y, float level)
    {
        var area = Area();
        area.interpolation = interpolation;
        area.direction = direction;
        f.Body<Player>("P", x, y);
        f.Play("frames 3");

        Assert.Equal(level, SentLevel()!.Value, 2);
        Assert.Equal(level, area.lastVolumeValue, 2);
    }

    /// <summary>
    /// The loop covers 100 frames of 10 ms, one second, so a 25 ms pace allows at most 40 levels
    /// plus the one from the entry, hence the upper bound of 41. Since 25 ms is not a whole number
    /// of frames, the real count is lower.
    /// </summary>
    [Fact]
    public void Levels_are_sent_at_most_every_25_ms_and_only_while_positions_are_recorded()
    {
        Area();
        f.Body<Player>("P", -1.9f);
        var sentAt = new List<double>();
        for (var frame = 0; frame < 100; frame++)
        {
            // The last step is -1.9 + 99 × 0.03 = 1.07, so the player is still inside when the
            // loop ends.
            f.Move("P", -1.9f + (frame * 0.03f));
            f.World.RunFrame();
            if (SentLevel() is not null)
            {
                sentAt.Add(f.World.Clock.GameTime);
            }
        }

        f.Move("P", 10);
        f.Play("frames 20");
        // Taking this level empties the slot; without that, the null check after the next 20
        // frames would see the old command.
        var afterLeaving = SentLevel();
        f.Play("frames 20");

        // The entry's own level comes at once; from then on the tracking routine's ticks set the pace.
        Assert.InRange(sentAt.Count, 20, 41);
        // Starts at 2 because the gap between the entry's level and the first tick may be shorter
        // than 25 ms. The 1e-9 absorbs rounding in the clock values.
        for (var i = 2; i < sentAt.Count; i++)
        {
            Assert.True(sentAt[i] - sentAt[i - 1] >= 0.025 - 1e-9, "two levels within 25 ms at " + sentAt[i]);
        }

        Assert.NotNull(afterLeaving);
        Assert.Null(SentLevel());
    }

    /// <summary>
    /// At ±2.6 the player's near edge is at ±2.1, just outside the box. The start side is on the
    /// left at 96, so leaving there ends at 96 with no further command, while leaving on the right
    /// ends at 0 and sends a start command with volume 0, which is the stop.
    /// </summary>
    [Theory]
    [InlineData(-2.6f, false)]
    [InlineData(2.6f, true)]
    public void Leaving_at_the_silent_side_stops_the_sounding_trigger_and_leaving_at_the_sounding_side_keeps_the_level(float exitX, bool stops)
    {
        var area = Area();
        area.startTrigger = SideTrigger("StartTrigger", 96);
        area.dontStartAmbience = false;
        f.Body<Player>("P", 0);
        f.Play("frames 3");
        // This read also removes the entry's start command, so the one taken after the move can
        // only come from leaving.
        Assert.Equal(96f, SentStart()!.Value.volume);

        f.Play($"move P {exitX.ToString(System.Globalization.CultureInfo.InvariantCulture)} 0; frames 10");

        var stop = SentStart();
        Assert.Equal(stops, stop is not null);
        Assert.Equal(stops ? 0f : 96f, area.lastVolumeValue, 3);
        if (stop is { } sent)
        {
            Assert.Equal((0f, AmbiencePriority.Secondary), (sent.volume, sent.priority));
        }
    }

    /// <summary>
    /// The player dies at x = 1.5, near the sounding right side, where the level is far from
    /// silent. Walking out on a sounding side would keep the ambience, so the zero-volume command
    /// comes from the death and not from the level.
    /// </summary>
    [Fact]
    public void Dying_inside_stops_the_sounding_side_whatever_the_level()
    {
        var area = Area(start: 0, end: 96);
        area.endTrigger = SideTrigger("EndTrigger", 96);
        area.dontStartAmbience = false;
        f.Body<Player>("P", 1.5f);
        f.Play("frames 3");
        // Drops the entry's start command so that the read after the death does not return it.
        SentStart();

        f.Play("destroy P; frames 10");

        Assert.Equal(0f, SentStart()!.Value.volume);
    }

    /// <summary>
    /// The rows cover a trigger with volume 96, which is used; a trigger with volume 0, which
    /// starts nothing when the side takes its volume from the trigger; the same silent trigger with
    /// a database side, where the area starts the entry at its default of 90; and
    /// dontStartAmbience, which suppresses the start. A level is sent in all four.
    /// </summary>
    [Theory]
    [InlineData(96f, AmbienceVolumeChangerVolumeType.Custom, false, "trigger")]
    [InlineData(0f, AmbienceVolumeChangerVolumeType.FetchVolumeFromTrigger, false, "none")]
    [InlineData(0f, AmbienceVolumeChangerVolumeType.FetchVolumeFromDatabase, false, "own")]
    [InlineData(96f, AmbienceVolumeChangerVolumeType.Custom, true, "none")]
    public void Entry_starts_through_a_sounding_trigger_else_the_database_entry_itself(
        float triggerVolume, AmbienceVolumeChangerVolumeType startType, bool dontStart, string expected)
    {
        var area = Area(end: 0);
        var trigger = SideTrigger("StartTrigger", triggerVolume);
        trigger.volumeSource = AmbienceTriggerVolumeType.DatabaseDefault;
        area.startTrigger = trigger;
        area.startSideVolumeType = startType;
        area.startVolumeName = "wind";
        area.clip = wind;
        area.isMusic = true;
        area.panicFadeInTime = 0.7f;
        area.dontStartAmbience = dontStart;
        f.Body<Player>("P", 0);
        f.Play("frames 3");

        var start = SentStart();
        // The area's panicFadeInTime was set to 0.7 as a marker: a start carrying it was built by
        // the area itself, and another fade time means it went through the trigger.
        var seen = start is null ? "none" : start.Value.fadeInTime == 0.7f ? "own" : "trigger";
        Assert.Equal(expected, seen);
        if (expected == "own")
        {
            Assert.Equal(("wind", 90f, SoundPriority.Music, false), (start!.Value.name, start.Value.volume, start.Value.audioPriority, start.Value.restart));
        }

        Assert.NotNull(SentLevel());
    }

    /// <summary>
    /// The expected volume is the source's own 0.8 times the setting: 0.8 × 50 % = 0.4, then 0.8 ×
    /// 100 % = 0.8. Getting back to 0.8 shows that the proxy scales the first volume and not its
    /// last result.
    /// </summary>
    [Fact]
    public void The_music_volume_proxy_plays_its_source_at_the_music_setting_and_follows_it()
    {
        SettingsConfig.SaveMusicVolume(50);
        var holder = f.Object("Radio");
        // Kept inactive until the source has its volume, so the proxy does not start up against an
        // unset value.
        holder.SetActive(false);
        holder.Add<SoundSource>().Volume = 0.8f;
        holder.Add<MusicVolumeProxy>();
        holder.SetActive(true);
        f.Play("frames 2");
        var source = holder.Get<SoundSource>()!;
        Assert.Equal(0.4f, source.Volume, 5);

        SettingsConfig.SaveMusicVolume(100);
        // Gives the proxy 1.1 s of game time to pick up the changed setting.
        f.Play("frames 110");
        Assert.Equal(0.8f, source.Volume, 5);
    }
}
