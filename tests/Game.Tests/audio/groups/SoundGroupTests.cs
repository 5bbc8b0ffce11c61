/*
 * Checks the sound groups themselves, from their default settings and the order of their
 * references to what reset, unload and preload do, and then the component that loads a set's scene
 * when the player enters its trigger. The group tests read results from the sources, the
 * references or the log. The retainer test moves bodies about in a running world and watches the
 * component's flag and the list of loaded scenes.
 */
using System;
using System.Linq;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Game.Tests.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class SoundGroupTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public SoundGroupTests() => world = GameWorld.Create(log, frameLengthNanoseconds: 20_000_000);

    public void Dispose() => world.Dispose();

    [Fact]
    public void New_settings_hold_level_90_pitch_1_and_zero_ranges_delay_and_fade_times()
    {
        var plain = new SoundGroupConfig();
        var fadeAble = new SoundGroupFadeAbleConfig();

        Assert.Equal((90f, 0f, 1f, 0f, 0f), (plain.volume, plain.volumeRange, plain.pitch, plain.pitchRange, plain.delay));
        Assert.Equal((90f, 1f, 0f, 0f), (fadeAble.volume, fadeAble.pitch, fadeAble.fadeInTime, fadeAble.fadeOutTime));
    }

    [Fact]
    public void Groups_walk_their_references_in_their_own_order()
    {
        var (p, n, z) = (SoundFixtures.Ref(1), SoundFixtures.Ref(2), SoundFixtures.Ref(3));

        // The order is positive, negative, neutral, whatever the order of assignment. A many-clip
        // group keeps its list as it stands, with repeats.
        Assert.Equal([p, n, z], new SoundGroupTriPolarized { positive_ref = p, negative_ref = n, neutral_ref = z }.AllClipLinkRefs());
        Assert.Equal([p, n], new SoundGroupPolarized { positive_ref = p, negative_ref = n }.AllClipLinkRefs());
        Assert.Empty(new SoundGroupMany().AllClipLinkRefs());
        Assert.Equal([n, n, p], new SoundGroupManyFadeAble { sound_ref = [n, n, p] }.AllClipLinkRefs());
    }

    [Fact]
    public void Reset_keeps_the_round_robin_position_and_unload_logs_once_per_reference()
    {
        var table = new ClipTable();
        var group = new SoundGroupMany { sound_ref = [SoundFixtures.Add(table, "a"), SoundFixtures.Add(table, "b"), SoundFixtures.Add(table, "c")] };
        var store = table.CreateStore(world);
        var pool = AudioSourcePool.On(world.CreateEntity("Owner"));
        SoundConfig.play(pool.GetIdle(), group, 97, store);
        SoundConfig.play(pool.GetIdle(), group, 97, store);

        // Two plays have used "a" and "b". If reset rewound the group, the next play would give
        // "a" again instead of "c".
        group.Reset();
        var third = pool.GetIdle();
        SoundConfig.play(third, group, 97, store);
        Assert.Equal("c", third.Clip!.Name);

        group.Unload();
        Assert.Equal(3, log.At(LogLevel.Error).Count(entry => entry.Message.StartsWith("UNLOAD ATTEMPT DETECTED! ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Preloading_persistent_sounds_loads_nothing_for_references_kept_in_scenes()
    {
        var reference = SoundFixtures.Ref(4);
        new SoundGroupOne { sound_ref = reference }.PreloadPersistentSounds();
        // The link stays null, so preloading skipped this reference, which is not marked
        // persistent.
        Assert.Null(reference.clipLink);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Retainer_loads_its_scene_once_at_the_player_own_entry()
    {
        // Registers an empty scene under the group's name, so that the retainer has something to
        // load.
        world.Scenes.Register("BoxSounds", static _ => { });
        var retainer = world.CreateEntity("Retainer");
        retainer.Add<BoxShape>().trigger = true;
        var component = retainer.Add<SoundGroupRetainer>();
        component.soundGroup.name = "BoxSounds";
        var box = Body("Box", new Vector3(10, 0, 0));
        var player = TestPlayer.Create(world, new Vector3(-10, 0, 0));
        player.Entity.Add<PhysicsBody>().UseGravity = false;
        player.Entity.Add<BoxShape>();
        // A child of the player with a shape of its own that enters the trigger along with the
        // player. It must not cause a second load.
        world.CreateEntity("Hand", player.Entity).Add<BoxShape>();
        world.RunFrame();

        // The box enters first and alone, which shows that a body other than the player does not
        // set off the load.
        box.Position = Vector3.Zero;
        world.RunFrames(3);
        Assert.False(component.retaining);

        player.Entity.Position = Vector3.Zero;
        world.RunFrames(3);
        Assert.True(component.retaining);
        // Leaves and enters again. The flag stays set after the exit, and the second entry must
        // not load the scene once more.
        player.Entity.Position = new Vector3(-10, 0, 0);
        world.RunFrames(3);
        player.Entity.Position = Vector3.Zero;
        world.RunFrames(3);

        Assert.True(component.retaining);
        Assert.Single(world.Scenes.Loaded, scene => scene.Name == "BoxSounds");

        // A second retainer of the set, as a level loaded again brings, finds the set's scene loaded.
        var again = world.CreateEntity("RetainerAgain");
        // Placed away from the player, who stands at the origin, so the entry happens when the
        // player is moved here.
        again.Position = new Vector3(-10, 0, 0);
        again.Add<BoxShape>().trigger = true;
        var second = again.Add<SoundGroupRetainer>();
        second.soundGroup.name = "BoxSounds";
        player.Entity.Position = new Vector3(-10, 0, 0);
        world.RunFrames(3);

        // The flag is set although no new load took place, so it tells that the set is held, not
        // that this component loaded it.
        Assert.True(second.retaining);
        Assert.Single(world.Scenes.Loaded, scene => scene.Name == "BoxSounds");
    }

    private Entity Body(string name, Vector3 position)
    {
        var entity = world.CreateEntity(name);
        entity.Position = position;
        // Without gravity the body stays where the test puts it and does not fall out of line with
        // the trigger.
        entity.Add<PhysicsBody>().UseGravity = false;
        entity.Add<BoxShape>();
        return entity;
    }
}
