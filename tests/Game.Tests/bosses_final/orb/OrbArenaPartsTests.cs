/*
 * Checks the parts around the guardian in an OrbArena: the start trigger, the blackout with the
 * music layer, and the cable sparks. Each test moves a player or calls a part directly, runs the
 * world for a set time, and reads either the part's state or the timeline. The spark test shares
 * the Times helper of OrbBossTests to measure intervals.
 */
using System.Numerics;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class OrbArenaPartsTests
{
    [Fact]
    public void Two_player_entries_wake_the_guardian_once_and_a_scene_exit_arms_the_trigger_again()
    {
        using var a = new OrbArena();
        var player = a.Boss.Player(-30, -20);
        a.Boss.RunFrame();
        var start = a.Start.Entity.Position;
        player.Entity.Position = start;
        a.Boss.Run(0.1);
        // The player has to leave before each new entry, because staying inside the trigger would
        // not count as entering it again.
        player.Entity.Position = new Vector3(-30, -20, 0);
        a.Boss.Run(0.1);
        player.Entity.Position = start;
        a.Boss.Run(0.1);
        Assert.True(a.Orb.starting);
        Assert.False(a.Start.canTrigger);
        Assert.Single(a.Boss.Since(0, "gorb gorbAwaken"));

        // Both exits are needed: the trigger's own arms it again, and the guardian's clears
        // starting, so the last check can only pass through a new start.
        a.Start.OnSceneExit();
        a.Orb.OnSceneExit();
        Assert.True(a.Start.canTrigger);
        Assert.True(a.Start.Enabled);
        player.Entity.Position = new Vector3(-30, -20, 0);
        a.Boss.Run(0.1);
        player.Entity.Position = start;
        a.Boss.Run(0.1);
        Assert.True(a.Orb.starting);
    }

    [Theory]
    [MemberData(nameof(OrbArena.FrameLengths), MemberType = typeof(OrbArena))]
    public void The_blackout_reaches_full_alpha_about_2_s_after_the_start_and_the_music_layer_fades_up(long frame)
    {
        using var a = new OrbArena(frame);
        var material = a.Blackout.currentMat!;
        a.Boss.RunFrame();
        var start = a.Now;
        a.Orb.TryStart();
        Assert.False(a.Music.Entity.Get<BoxShape>()!.Enabled);
        a.Boss.RunFrame();
        Assert.True(material.Color.A < 0.1f);
        a.Boss.RunUntil(() => material.Color.A >= 1, 3, "full alpha");
        // The fade may end one frame early or late, which at 1/30 s allows 1.967 to 2.033 s.
        Assert.InRange(a.Now - start, 2 - a.Frame - 1e-6, 2 + a.Frame + 1e-6);
        Assert.True(a.Music.fadeIn);
        Assert.InRange(a.Music.currentVolume, 48 - 2, 48 + 2);

        a.Boss.RunUntil(() => !a.Music.fadeIn, 2.5, "the end of the music fade");
        Assert.True(a.Music.currentVolume >= a.Music.maxDecibel);

        a.Orb.OnSceneExit();
        Assert.Equal((0f, 0f, false), (material.Color.A, a.Music.currentVolume, a.Music.fadeIn));
    }

    [Fact]
    public void Each_spark_loop_fires_at_intervals_of_1_to_4_s_until_the_sparks_are_stopped()
    {
        using var a = new OrbArena();
        a.Sparks.SparkOn(1);
        a.Sparks.SparkOn(3);
        a.Boss.Run(40);

        foreach (var spark in new[] { "spark Spark1", "spark Spark3" })
        {
            var times = OrbBossTests.Times(a.Boss, spark, 0);
            // Intervals of at most 4 s fit ten times into the 40 s run. The 0.03 s margins below
            // cover the rounding to frames of 0.02 s.
            Assert.True(times.Count >= 10, spark + " fired " + times.Count + " times");
            Assert.InRange(times[0], 1, 4.03);
            for (var i = 1; i < times.Count; i++)
            {
                Assert.InRange(times[i] - times[i - 1], 1 - 0.03, 4 + 0.03);
            }
        }

        Assert.Empty(a.Boss.Since(0, "spark Spark2"));
        // The small offset leaves out a spark recorded at the very moment of the stop.
        var stop = a.Now + 1e-6;
        a.Sparks.StopAllSparks();
        a.Boss.Run(5);
        Assert.Empty(a.Boss.Since(stop, "spark Spark"));
    }

    [Fact]
    public void A_spark_for_a_cable_the_controller_lacks_is_a_clear_error()
    {
        using var a = new OrbArena();
        // The arena's three sparks are taken away after setup, so the request for cable 2 finds
        // nothing to play and must end in the log.
        a.Sparks.sparks = [];
        a.Sparks.SparkOn(2);
        Assert.True(a.Boss.Log.Contains("Orb sparks /Sparks have no spark for cable 2"));
    }
}
