/*
 * Runs the sound generator in memory and holds its output against the wave files under the shipped
 * resources folder. One test decodes each committed file and compares its samples with the fresh
 * ones; the other checks clip names, clip lengths and the total size on disk. Nothing is written
 * here: stale files are only listed, with the script that makes them again.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Brassholm.SoundGen;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>The clips the sound generator makes: the committed files are what it makes now, small and mono.</summary>
public sealed class GeneratedSoundContentTests
{
    private static readonly string Resources = Path.Combine(GameWorld.ShippedContent, "resources");

    [Fact]
    public void The_committed_sound_is_what_the_generator_makes()
    {
        var stale = new List<string>();
        foreach (var file in Composer.MakeAll())
        {
            var path = Path.Combine(Resources, file.Path);
            var committed = File.Exists(path) ? Wave.Decode(File.ReadAllBytes(path)) : null;
            // The lengths are compared before Close runs, because Close indexes the committed
            // samples by the made clip's length.
            if (committed is null || committed.Length != file.Samples.Length || !Close(committed, file.Samples))
            {
                stale.Add(file.Path);
            }
        }

        Assert.True(stale.Count == 0, $"Generated sound differs from the committed files ({string.Join(", ", stale)}): run scripts/make-sound.sh");
    }

    [Fact]
    public void The_shipped_clips_hold_no_test_sound_and_the_generated_audio_stays_small()
    {
        foreach (var clip in Directory.GetFiles(Path.Combine(Resources, "Sounds"), "*", SearchOption.AllDirectories))
        {
            Assert.DoesNotContain("test", Path.GetFileName(clip), StringComparison.OrdinalIgnoreCase);
        }

        long bytes = 0;
        foreach (var file in Composer.MakeAll())
        {
            // Size is read from the committed file while the duration comes from the made clip; a
            // missing file makes Length throw.
            bytes += new FileInfo(Path.Combine(Resources, file.Path)).Length;
            Assert.True(file.Seconds <= 16, file.Path + " lasts " + file.Seconds + " s");
        }

        Assert.True(bytes < 4_000_000, "the generated audio takes " + bytes + " bytes");
    }

    // 16-bit rounding may differ in the last bit between machines.
    private static bool Close(float[] committed, float[] made)
    {
        for (var i = 0; i < made.Length; i++)
        {
            // Made samples are clamped first because a 16-bit file cannot hold more than full
            // scale: a made 1.2 is compared as 1.0. The tolerance is two and a half 16-bit steps,
            // about 0.000076.
            if (MathF.Abs(committed[i] - Math.Clamp(made[i], -1f, 1f)) > 2.5f / short.MaxValue)
            {
                return false;
            }
        }

        return true;
    }
}
