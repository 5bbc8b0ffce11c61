/*
 * Starts each sound through the game object that owns it and then looks at the sources in that
 * object's pool. The cases differ in where the source comes from: the lever leases a managed one,
 * the field uses shared ones, and the flower holds an exclusive one. Where a test supplies its own
 * sounds, it fills a clip table, registers a SoundConfig under its asset path and creates the clip
 * store before the object runs. The punches go through the player fixture, which reports the names
 * of the clips played.
 */
using System.Linq;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Framework;
using Brassholm.Game.Tests.Magnetism;
using Brassholm.Game.Tests.Players;
using Brassholm.Magnetism;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

/// <summary>The sound calls of the game's looping, charge and punch sounds, seen on the sources they play on.</summary>
public sealed class SoundCallTests
{
    [Fact]
    public void The_lever_engine_loop_takes_one_lease_that_loops_as_it_plays()
    {
        using var f = new LeverFixture(("Lever", ["T1"]));
        var lever = f["Lever"];

        SceneNeighbourController.Load(lever);
        f.World.RunFramesUntil(() => LeverFixture.Engine(lever) is { IsPlaying: true }, 50);

        var pool = lever.audioSources!;
        // A single entry shows that the lever keeps its lease while the loop runs and does not
        // take another each frame. The check on the shared pool below rules out a second copy of
        // the sound there.
        var engine = Assert.Single(pool.managedPool).audioSource;
        Assert.Equal("engineRun", engine.Clip!.Name);
        Assert.True(engine.Loop);
        Assert.DoesNotContain(pool.pool, s => s.Clip?.Name == "engineRun");
    }

    [Fact]
    public void A_field_between_the_two_sizes_takes_one_looping_source_for_each_hum()
    {
        using var w = new MagnetWorld();
        var table = new ClipTable();
        w.World.Resources.Add(SoundConfig.AssetPath, new SoundConfig
        {
            otherFrequent = new ObjectFrequentSounds
            {
                fieldSmall = new SoundGroupOne { sound_ref = SoundFixtures.Add(table, "fieldSmall", 30) },
                fieldLarge = new SoundGroupOne { sound_ref = SoundFixtures.Add(table, "fieldLarge", 30) },
            },
        });
        var store = table.CreateStore(w.World, "Clips");
        var entity = w.World.CreateEntity("Field", store.Entity);
        // Kept inactive while it is put together, so that the shape, the pool and usesAudioSources
        // are all in place when the field starts.
        entity.SetActive(false);
        // A width of 7 lies between the small and the large size, so both hums are expected at
        // once.
        entity.LocalScale = new Vector3(7, 1, 1);
        entity.Add<BoxShape>();
        entity.Add<AudioSourcePool>();
        var field = entity.Add<Field>();
        field.usesAudioSources = true;
        entity.SetActive(true);

        w.Run(1);

        var sources = field.audioSources!.pool;
        // Sorted by name, so the order in which the hums took their sources does not matter; a
        // third source would still fail.
        Assert.Equal(["fieldLarge", "fieldSmall"], sources.Select(s => s.Clip!.Name).Order());
        Assert.All(sources, s => Assert.True(s.Loop && s.IsPlaying));
    }

    [Fact]
    public void The_flower_idle_loop_plays_at_exactly_the_group_volume_and_pitch_at_once_on_a_source_of_its_own()
    {
        using var w = new MagnetWorld();
        var table = new ClipTable();
        // The ranges and the delay are set so that using them would show: volume could stray by 10
        // from 80, pitch by 0.5 from 2, and the start could be put off.
        var idle = new SoundGroupPolarized
        {
            positive_ref = SoundFixtures.Add(table, "idle Positive"),
            negative_ref = SoundFixtures.Add(table, "idle Negative"),
            config = new SoundGroupConfig { volume = 80f, volumeRange = 10f, pitch = 2f, pitchRange = 0.5f, delay = 1f },
        };
        w.World.Resources.Add(SoundConfig.AssetPath, new SoundConfig { flower = new FlowerSounds { idleCharge = idle } });
        var store = table.CreateStore(w.World, "Clips");
        var flower = w.World.CreateEntity("Flower", store.Entity).Add<Flower>();

        w.Run(1);
        w.World.Audio.UseOfflineOutput();
        // Rendering moves the playback position, which the last check needs above 0; 4,800 frames
        // are a tenth of a second.
        w.World.Audio.Render(4800);

        // The loop sits in the exclusive list and the shared pool stays empty, so other sounds
        // cannot be given its source.
        var source = Assert.Single(flower.audioSources!.exclusiveAudioSources);
        Assert.Empty(flower.audioSources.pool);
        // The flower's charge is not set here, and in that state it picks the negative clip.
        Assert.Equal("idle Negative", source.Clip!.Name);
        Assert.True(source.Loop);
        // Compared without a tolerance, so a random offset from either range would fail. The
        // group's pitch of 2 reaches the source as 0.5.
        Assert.Equal(SoundTool.DecibelToLinear(80f), source.Volume);
        Assert.Equal(0.5f, source.Pitch);
        Assert.True(source.Time > 0, "the loop started without the group's delay");
    }

    [Theory]
    [InlineData("hit", Charge.Positive, "punchHitCharge Positive")]
    [InlineData("hit", Charge.Negative, "punchHitCharge Negative")]
    [InlineData("hit", Charge.Neutral, null)]
    [InlineData("up", Charge.Neutral, "punchUp Neutral")]
    [InlineData("forward", Charge.Neutral, "punchForward Neutral")]
    [InlineData("down", Charge.Neutral, "punchDown Neutral")]
    public void A_punch_sounds_the_charge_of_its_hand_and_its_hit_with_neutral_silent_only_on_the_hit(string call, Charge charge, string? clip)
    {
        using var f = new AbilityFixture();
        var player = f.Player;
        // The hit also receives the charge as an argument, while the punch calls take none and
        // depend on this field.
        player.handsCharge = charge;

        switch (call)
        {
            case "hit":
                player.OnPunchHit(charge);
                break;
            case "up":
                player.beginPunchUp();
                break;
            case "forward":
                player.beginPunchForward();
                break;
            default:
                player.beginPunchDown();
                break;
        }

        // The whole list is compared, so an extra sound fails as much as a missing one, and null
        // expects no sound at all.
        Assert.Equal(clip is null ? [] : [clip], f.Played());
    }
}
