/*
 * Tests zones and colliders that kill whatever carries a component of a listed type, and the sound
 * emitter that a zone moves along its box. Zone() and Victim() build their entities inactive, set
 * the fields and then activate them. Victims carry a MortalProbe that writes each death into a
 * list, which shows the order of kills and whether the victim was already doomed. Some tests move
 * a victim into the trigger, others call the zone directly.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Framework;
using Brassholm.Game.Tests.Players;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class KillZoneTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly PlayerSoundsFixture sounds;

    public KillZoneTests()
    {
        world = PlayerFixture.World(log);
        sounds = new PlayerSoundsFixture(world);
    }

    public void Dispose()
    {
        sounds.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// A listed component that can't die, such as PhysicsBody, gets its entity destroyed, but only
    /// later. With PhysicsBody first the probe is therefore still asked to die and reports
    /// "doomed"; with the probe first it reports "standing". Heavy carries a class derived from the
    /// listed one, and an unknown name matches nothing.
    /// </summary>
    public static TheoryData<string[], string, string[], bool> Orders => new()
    {
        { ["MortalProbe", "PhysicsBody"], "Victim", ["Victim died of KillZone while standing"], true },
        { ["PhysicsBody", "MortalProbe"], "Victim", ["Victim died of KillZone while doomed"], true },
        { ["MortalProbe"], "Heavy", ["Heavy died of KillZone while standing"], false },
        { ["Player", "NoSuchComponent"], "Victim", [], false },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void An_entry_kills_each_listed_type_found_on_the_entering_object_in_list_order_derived_types_included(string[] types, string victimName, string[] deaths, bool destroyed)
    {
        var zone = Zone(types, usesAudioSources: false);
        var died = new List<string>();
        var victim = Victim(victimName, new Vector3(-5f, 0f, 0f), died);
        // The victim spends two frames outside, so the move that follows is a real entry.
        world.RunFrames(2);

        victim.Position = zone.Entity.Position;
        world.RunFrames(2);

        Assert.Equal(deaths, died);
        Assert.Equal(destroyed, !victim.IsAlive);
    }

    public static TheoryData<string[], bool> PlayerLists => new()
    {
        { ["Player"], true },
        { ["Brassholm.Players.Player", "MortalProbe"], true },
        { ["MortalProbe"], false },
        { [], false },
    };

    [Theory]
    [MemberData(nameof(PlayerLists))]
    public void A_zone_kills_the_player_exactly_when_its_list_names_the_player_class(string[] types, bool kills)
    {
        var zone = Zone(types, usesAudioSources: false);
        world.RunFrame();
        Assert.Equal(kills, zone.KillsPlayer);
    }

    /// <summary>
    /// The box covers x from 1 to 5. The rows put the player just clear of the left edge, slightly
    /// over it, well inside, and clear of the right edge.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.6f, true)]
    [InlineData(4f, true)]
    [InlineData(5.5f, false)]
    public void After_a_blink_only_a_zone_the_player_really_overlaps_kills_it(float x, bool dies)
    {
        PlayerFixture.Floor(world, top: -0.5f);
        var player = PlayerFixture.Player(world, new Vector3(x, 0f, 0f));
        var zone = Zone(["Player"]);
        // With the collider off the trigger can't kill the player during the frames below, so a
        // death has to come from the direct call.
        zone.Entity.Get<BoxShape>()!.Enabled = false;
        world.RunFrames(2);

        zone.OnPlayerEnter(player);

        Assert.Equal(dies, player.dying);
        Assert.Equal(dies ? ["trapLaserZap"] : [], PlayerSoundsFixture.Played(zone.audioSources));
    }

    [Fact]
    public void The_emitter_follows_the_player_along_the_box_and_hums_within_twenty_units_only()
    {
        var zone = Zone(["Player"]);
        // The player is 25 units from the box's right edge at x = 5, too far for the emitter to be
        // on.
        var player = TestPlayer.Create(world, new Vector3(30f, 1.5f, 0f));
        world.RunFrames(2);
        var emitter = zone.emitterSoundTransform!;
        Assert.False(emitter.ActiveSelf);

        player.Entity.Position = new Vector3(5f + 19.9f, 1.5f, 0f);
        world.RunFrames(2);
        Assert.True(emitter.ActiveSelf);
        // The nearest point of the box to the player is (5, 1.5), which is (2, 0.5) from the
        // zone's centre at (3, 1).
        Assert.Equal(new Vector3(2f, 0.5f, 0f), emitter.LocalPosition);
        Assert.True(zone.emitterSoundSource!.Loop);
        Assert.Equal("electricArc", zone.emitterSoundSource.Clip?.Name);
        world.RunFrames(12);
        Assert.Equal(142, zone.emitterSoundSource.Priority);

        // Two units above the box's top left corner, so the emitter is held at that corner, local
        // (-2, 1).
        player.Entity.Position = new Vector3(1f, 4f, 0f);
        world.RunFrames(12);
        Assert.Equal(new Vector3(-2f, 1f, 0f), emitter.LocalPosition);
        Assert.Equal(140, zone.emitterSoundSource.Priority);

        // Exactly 20 units from the edge already counts as out of range.
        player.Entity.Position = new Vector3(25f, 1.5f, 0f);
        world.RunFrames(2);
        Assert.False(emitter.ActiveSelf);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Death_sounds_come_from_the_point_of_the_box_nearest_the_player_at_the_zones_world_depth()
    {
        var zone = Zone(["MortalProbe"], z: 2f);
        TestPlayer.Create(world, new Vector3(10f, -4f, 0f));
        var victim = Victim("Victim", new Vector3(-5f, 0f, 0f), []);
        world.RunFrames(2);

        // Calling the kill directly leaves the victim outside, so the sound's place can depend
        // only on the player. The point of the box nearest to (10, -4) is (5, 0), local (2, -1).
        zone.KillMatching(victim);

        var source = zone.audioSources.pool[0];
        Assert.Equal("trapLaserZap", source.Clip?.Name);
        // The clip plays on a separate entity, because the zone's own stays at the centre of the
        // box.
        Assert.NotSame(zone.Entity, source.Entity);
        Assert.Equal(new Vector3(2f, -1f, 2f), source.Entity.LocalPosition);
        Assert.Equal(new Vector3(2f, -1f, 2f), zone.emitterSoundTransform!.LocalPosition);
    }

    [Fact]
    public void Disabling_a_zone_silences_only_the_emitters_source_and_freezes_the_emitter_until_it_is_enabled()
    {
        var zone = Zone(["Player"]);
        var player = TestPlayer.Create(world, new Vector3(5f, 1f, 0f));
        world.RunFrames(2);
        var emitter = zone.emitterSoundTransform!;
        Assert.True(emitter.ActiveSelf);

        zone.Enabled = false;
        // At 60 the player is far out of range, yet the emitter must stay active and in place,
        // since a disabled zone no longer updates it.
        player.Entity.Position = new Vector3(60f, 1f, 0f);
        world.RunFrames(3);
        Assert.False(zone.emitterSoundSource!.Enabled);
        Assert.True(emitter.ActiveSelf);
        Assert.Equal(new Vector3(2f, 0f, 0f), emitter.LocalPosition);

        zone.Enabled = true;
        // The source is back at once, while the emitter goes off only after the zone has updated
        // again.
        Assert.True(zone.emitterSoundSource.Enabled);
        world.RunFrames(2);
        Assert.False(emitter.ActiveSelf);
    }

    [Fact]
    public void A_silent_zone_makes_no_emitter_and_no_pool()
    {
        var zone = Zone(["MortalProbe"], usesAudioSources: false);
        // The player stands inside the box, where a zone with sound would have its emitter on.
        TestPlayer.Create(world, new Vector3(4f, 1f, 0f));
        world.RunFrames(3);

        Assert.Null(zone.emitterSoundTransform);
        Assert.Empty(zone.Entity.Children);
        Assert.Null(zone.Entity.Get<AudioSourcePool>());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_kill_collider_kills_through_the_striking_rigid_body_and_a_contact_without_one_kills_nothing(bool victimFalls, bool dies)
    {
        var died = new List<string>();
        var block = world.CreateEntity("Block");
        block.SetActive(false);
        // Whichever of the two falls is placed above and has the rigid body. In the second case
        // the victim has none, so the contact offers nothing to kill through.
        block.Position = victimFalls ? Vector3.Zero : new Vector3(0f, 2f, 0f);
        if (!victimFalls)
        {
            block.Add<PhysicsBody>().FreezeRotation = true;
        }

        block.Add<BoxShape>();
        block.Add<KillCollider>().triggingTypes = ["MortalProbe"];
        block.SetActive(true);
        var victim = Victim("Victim", victimFalls ? new Vector3(0f, 2f, 0f) : Vector3.Zero, died, body: victimFalls, gravity: true);

        world.RunFrames(60);

        // A single entry is expected although the frames go on after the first contact.
        Assert.Equal(dies ? ["Victim died of KillZone while standing"] : [], died);
        Assert.True(victim.IsAlive);
    }

    private KillZone Zone(string[] types, bool usesAudioSources = true, float z = 0f)
    {
        var entity = world.CreateEntity("Zone");
        // Stays inactive until the fields are set, so the zone does not start up with an empty
        // type list or the wrong sound setting.
        entity.SetActive(false);
        // With a 4 by 2 box this centre gives x from 1 to 5 and y from 0 to 2, the edges that the
        // tests' distances are measured from.
        entity.Position = new Vector3(3f, 1f, z);
        var box = entity.Add<BoxShape>();
        (box.size, box.trigger) = (new Vector2(4f, 2f), true);
        var zone = entity.Add<KillZone>();
        zone.triggingTypes = [.. types];
        zone.usesAudioSources = usesAudioSources;
        entity.SetActive(true);
        return zone;
    }

    private Entity Victim(string name, Vector3 at, List<string> died, bool body = true, bool gravity = false)
    {
        var entity = world.CreateEntity(name);
        entity.SetActive(false);
        entity.Position = at;
        if (body)
        {
            var rigid = entity.Add<PhysicsBody>();
            (rigid.UseGravity, rigid.FreezeRotation) = (gravity, true);
        }

        entity.Add<BoxShape>().size = new Vector2(0.5f, 0.5f);
        // The name picks the class: "Heavy" gets the derived probe, other names the base one.
        var probe = name == "Heavy" ? entity.Add<HeavyMortalProbe>() : entity.Add<MortalProbe>();
        // Replaces the probe's own list with the caller's, so the test can read the deaths.
        probe.died = died;
        entity.SetActive(true);
        return entity;
    }
}

/// <summary>A killable test component that records each death it is asked for.</summary>
internal class MortalProbe : Behavior, IVulnerable
{
    public List<string> died = [];

    /// <summary>
    /// Returns true to accept the death but destroys nothing, so the entity lives on unless another
    /// listed type dooms it. The pending flag is read at the moment of the call, which is what
    /// exposes the order.
    /// </summary>
    public bool Die(CauseOfDeath cause, bool force)
    {
        died.Add(Entity.Name + " died of " + cause + (Entity.IsPendingDestruction ? " while doomed" : " while standing"));
        return true;
    }

    public bool Die(CauseOfDeath cause) => Die(cause, false);
}

/// <summary>A class derived from a listed one.</summary>
internal sealed class HeavyMortalProbe : MortalProbe
{
}
