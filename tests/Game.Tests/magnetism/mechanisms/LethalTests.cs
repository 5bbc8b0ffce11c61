/*
 * Tests the killing logic of Lethal through TestKillZone, a small subclass that passes whatever
 * enters its trigger to KillMatching. That method finds components of the listed types and asks
 * those that can die to do so; a victim without that ability is destroyed and the listeners are
 * told. The listeners write into one shared list, so the tests can check who was told, in what
 * order and in what state the victim was.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Players;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class LethalTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly PlayerSoundsFixture sounds;
    private readonly List<string> told = [];

    public LethalTests()
    {
        world = PlayerFixture.World(log);
        sounds = new PlayerSoundsFixture(world);
        PlayerFixture.Floor(world);
    }

    public void Dispose()
    {
        sounds.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Short and full class names both work. An unknown name matches nothing and does not stop a
    /// later name from matching.
    /// </summary>
    public static TheoryData<string[], bool> Names => new()
    {
        { [], false },
        { ["Player"], true },
        { ["Brassholm.Players.Player"], true },
        { ["NoSuchComponent"], false },
        { ["Brassholm.NoSuchComponent", "Player"], true },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Trigging_type_names_resolve_to_component_classes_and_unknown_ones_silently_match_nothing(string[] names, bool kills)
    {
        var player = PlayerFixture.Player(world, new Vector3(-5, 0.5f, 0));
        var zone = Zone(names);
        world.RunFrames(3);

        player.Entity.Position = zone.Entity.Position;
        world.RunFrames(2);

        // An unresolved name keeps its place in the resolved array, so the lengths agree.
        Assert.Equal(names.Length, zone._triggingTypes.Length);
        Assert.Equal(kills, player.dying);
        Assert.Equal(kills, zone.Kills(typeof(Player)));
        if (kills)
        {
            // With no custom cause set, the player dies with the kill zone animation.
            Assert.Same(Player.Animations.death_killzone, player.currentAnimation);
        }
    }

    [Fact]
    public void A_killable_victim_dies_of_the_custom_cause()
    {
        var player = PlayerFixture.Player(world, new Vector3(0, 0.5f, 0));
        var zone = Zone(["Player"]);
        // Set after the zone is active, so the cause has to be read when the kill happens.
        zone.customCauseOfDeath = CauseOfDeath.Hit;
        world.RunFrames(3);

        zone.KillMatching(player.Entity);

        Assert.True(player.dying);
        Assert.Same(Player.Animations.death_hit, player.currentAnimation);
        Assert.Equal(["trapLaserZap"], PlayerSoundsFixture.Played(zone.audioSources));
    }

    [Fact]
    public void A_victim_that_refuses_to_die_stays_alive_and_nothing_is_played_or_told()
    {
        var player = PlayerFixture.Player(world, new Vector3(0, 0.5f, 0));
        var zone = Zone(["Player"]);
        zone.listeners.Add(Listener("Boss"));
        world.RunFrames(3);
        // A blinking player refuses to die, and the refusal must also hold back the sound and the
        // listeners.
        player.blinking = true;

        zone.KillMatching(player.Entity);
        // The extra frames give a delayed death, sound or listener call time to show up.
        world.RunFrames(20);

        Assert.True(player.IsAlive);
        Assert.False(player.dying);
        Assert.Empty(told);
        Assert.Empty(PlayerSoundsFixture.Played(zone.audioSources));
    }

    [Theory]
    [InlineData(LethalSound.Electricity, "trapLaserZap")]
    [InlineData(LethalSound.Fire, "fireKill")]
    public void A_victim_that_cannot_die_is_destroyed_and_the_listeners_are_told_in_order_with_the_doomed_object(LethalSound sound, string clip)
    {
        // The crate's PhysicsBody is a match that can't die, which leads to destruction and not to
        // a Die call.
        var zone = Zone(["PhysicsBody"]);
        zone.sound = sound;
        var first = Listener("First");
        var skipped = Listener("Skipped");
        var second = Listener("Second");
        zone.listeners.AddRange([first, skipped, second]);
        var crate = Crate();
        world.RunFrames(2);
        // Switched off before the kill, this listener must be passed over without upsetting the
        // order of the other two.
        skipped.Entity.SetActive(false);

        zone.KillMatching(crate);

        // Destruction is put off until the frame runs, so the listeners can still read the
        // victim's name and state.
        Assert.True(crate.IsAlive);
        // Each routine has already run up to its first wait when KillMatching returns, with no
        // frame in between.
        Assert.Equal(["First saw Crate alive", "Second saw Crate alive"], told);
        Assert.Equal([clip], PlayerSoundsFixture.Played(zone.audioSources));

        // Each routine runs on its own listener: switching the first off ends only its own.
        first.Entity.SetActive(false);
        // This one frame both removes the crate and resumes the second listener's routine.
        world.RunFrame();
        Assert.False(crate.IsAlive);
        Assert.Equal(["First saw Crate alive", "Second saw Crate alive", "Second resumed"], told);
    }

    [Fact]
    public void A_silent_lethal_kills_without_ever_making_a_source_pool()
    {
        var zone = Zone(["PhysicsBody"]);
        zone.usesAudioSources = false;
        var crate = Crate();
        world.RunFrames(2);

        zone.KillMatching(crate);
        world.RunFrame();

        Assert.False(crate.IsAlive);
        // Checked after the kill, so a pool made only when the first sound is needed would be
        // found too.
        Assert.Null(zone.Entity.Get<AudioSourcePool>());
    }

    private TestKillZone Zone(string[] names)
    {
        var entity = world.CreateEntity("Zone");
        // The entity is kept inactive until the names are set, since they are resolved into types
        // when the zone starts up.
        entity.SetActive(false);
        entity.Position = new Vector3(3, 1, 0);
        entity.Add<BoxShape>().trigger = true;
        var zone = entity.Add<TestKillZone>();
        zone.triggingTypes = [.. names];
        entity.SetActive(true);
        return zone;
    }

    private Entity Crate()
    {
        var crate = world.CreateEntity("Crate");
        crate.Position = new Vector3(-3, 0.5f, 0);
        // Without gravity the crate stays where it is put, and it carries no component that could
        // accept a death.
        crate.Add<PhysicsBody>().UseGravity = false;
        crate.Add<BoxShape>();
        return crate;
    }

    private RecordingListener Listener(string name)
    {
        var listener = world.CreateEntity(name).Add<RecordingListener>();
        // All listeners made here share the fixture's list, which keeps their entries in the order
        // they happened.
        listener.told = told;
        return listener;
    }

    /// <summary>A kill zone's stand-in: kills what enters its trigger.</summary>
    private sealed class TestKillZone : Lethal
    {
        /// <summary>
        /// Hands over the entity that entered, so a real entry and a direct KillMatching call take
        /// the same path.
        /// </summary>
        protected override void OnTriggerEnter(TriggerReport report) => KillMatching(report.OtherEntity);
    }

    private sealed class RecordingListener : LethalListener
    {
        public List<string> told = [];

        /// <summary>
        /// An iterator: the first entry is written when the routine is started, the second only if
        /// the listener is still running it a frame later. Recording whether the victim is alive
        /// shows that the listener is told before the destruction.
        /// </summary>
        public override IEnumerator<Wait> OnKill(Entity victim)
        {
            told.Add(Entity.Name + " saw " + victim.Name + (victim.IsAlive ? " alive" : " gone"));
            yield return Wait.NextFrame;
            told.Add(Entity.Name + " resumed");
        }
    }
}
