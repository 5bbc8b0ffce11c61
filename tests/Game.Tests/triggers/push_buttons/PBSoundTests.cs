/*
 * Checks that a PBSound receiver finds its sound group by two names, the set and the group within
 * it, and plays it from its entity's source pool on a push. The constructor fills the shared
 * SoundConfig.config with a machine set and builds a clip store; Sound then makes a receiver
 * beneath that store. The rest covers names that lead nowhere, an empty register, a busy pool and
 * a missing store, told apart by log level and message.
 */
using System;
using System.Linq;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Game.Tests.Audio;
using Brassholm.SoundSets;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

/// <summary>Sound receivers under a clip store, the machines' set holding a one-clip and a many-clip group.</summary>
public sealed class PBSoundTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly SceneSounds store;

    public PBSoundTests()
    {
        world = GameWorld.Create(log);
        var table = new ClipTable();
        // The config is static and outlives the test, which is why Dispose sets it back to null.
        SoundConfig.config = new SoundConfig
        {
            machine = new MachineSounds
            {
                start = new SoundGroupOne { sound_ref = SoundFixtures.Add(table, "start") },
                tick = SoundFixtures.Group(table, "tick"),
            },
        };
        // Made after both groups have added their clips to the table.
        store = table.CreateStore(world, "Works");
    }

    public void Dispose()
    {
        SoundConfig.config = null;
        world.Dispose();
    }

    /// <summary>
    /// The entity is inactive while it is put together, because the receiver looks up its group on
    /// waking and needs both names by then. Without a parent given, it goes under the clip store.
    /// </summary>
    private PBSound Sound(string register, string sound, Entity? parent = null, int busyThreshold = 7)
    {
        var entity = world.CreateEntity("Speaker", parent ?? store.Entity);
        entity.SetActive(false);
        entity.Add<AudioSourcePool>().busyThreshold = busyThreshold;
        var receiver = entity.Add<PBSound>();
        (receiver.register, receiver.soundName) = (register, sound);
        entity.SetActive(true);
        return receiver;
    }

    private static bool Playing(PBSound receiver, string clip)
    {
        // Compares clip names, and a source without a clip simply does not match.
        foreach (var source in receiver.audioSources!.EachPlaying())
        {
            if (source.Clip?.Name == clip)
            {
                return true;
            }
        }

        return false;
    }

    [Theory]
    [InlineData("start")]
    [InlineData("tick")]
    public void A_push_plays_the_group_named_by_the_set_field_and_the_group_field(string group)
    {
        var receiver = Sound("machine", group);

        receiver.OnPushButton();

        Assert.True(Playing(receiver, group));
        Assert.Same(store, receiver.sceneSounds);
    }

    /// <summary>
    /// The fixture fills just the machine set with start and tick. The last row asks for start, a
    /// name that exists there, but under another register.
    /// </summary>
    [Theory]
    [InlineData("player", "punchHitCharge")]
    [InlineData("machine", "nothing")]
    [InlineData("engine", "start")]
    public void A_group_without_a_play_form_is_reported_once_at_wake_and_never_plays(string register, string group)
    {
        var receiver = Sound(register, group);
        receiver.OnPushButton();
        receiver.OnPushButton();

        Assert.True(receiver.disabled);
        Assert.Empty(receiver.audioSources!.EachPlaying());
        // Two pushes and still one line, so the report belongs to waking and not to the push.
        var line = Assert.Single(log.Entries, e => e.Message.StartsWith("Sound is not available", StringComparison.Ordinal));
        Assert.Equal("Sound is not available: '" + register + "/" + group + "'", line.Message);
        Assert.Equal(LogLevel.Info, line.Level);
    }

    [Fact]
    public void A_receiver_without_a_register_warns_and_stays_silent()
    {
        // An empty register gets a warning of its own in place of the Info line for an unknown
        // group.
        var receiver = Sound(string.Empty, "start");
        receiver.OnPushButton();

        Assert.Empty(receiver.audioSources!.EachPlaying());
        Assert.Equal(["PBSound does not have a register configured."], log.At(LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void A_push_on_a_busy_pool_is_dropped_without_a_message()
    {
        // With a threshold of 0 the pool counts as busy before anything plays. The same group
        // plays at the default of 7, so the silence comes from the pool.
        var receiver = Sound("machine", "start", busyThreshold: 0);

        receiver.OnPushButton();

        Assert.Empty(receiver.audioSources!.EachPlaying());
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Without_a_clip_store_every_push_reports_it_and_still_plays()
    {
        // The store is still in the world, but the receiver is not beneath it and so does not find
        // it.
        var bare = world.CreateEntity("Bare");
        var receiver = Sound("machine", "start", bare);

        receiver.OnPushButton();
        receiver.OnPushButton();

        // A source in the pool shows that the push went on to playing despite the error.
        Assert.NotEmpty(receiver.audioSources!.pool);
        Assert.Equal(["No scenesounds detected! Speaker", "No scenesounds detected! Speaker"], log.At(LogLevel.Error).Select(e => e.Message));
    }
}
