/*
 * Tests the pieces that surround the gun-fight boss one by one: kill-field stages, a gate, a spark
 * loop, the music switch, the start triggers, a cannon and a neutral bullet. Each test builds just
 * the entities it needs in a BossWorld, lets time run, and checks state directly or through lines
 * that probes put on the timeline. The constructor installs a static sound configuration that the
 * kill-field stages play from, and Dispose removes it again, so both halves must stay in step.
 */
using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Audio;
using Brassholm.Persistence;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.BossesFirst;

public sealed class NikolasPiecesTests : IDisposable
{
    private readonly BossWorld boss = new();
    private readonly SceneSounds store;

    public NikolasPiecesTests()
    {
        var table = new ClipTable();
        // The configuration is static and therefore outlives a test; it has to be in place before
        // a stage plays a sound.
        SoundConfig.config = new SoundConfig
        {
            vereroz = new VererozSounds
            {
                killfieldOn = new SoundGroupMany { sound_ref = [SoundFixtures.Add(table, "on")] },
                killfieldOff = new SoundGroupOneFadeAble { sound_ref = SoundFixtures.Add(table, "off") },
            },
        };
        // Created once both clips are in the table. Its entity is the parent of the stages built
        // by Fields.
        store = table.CreateStore(boss.World, "Foundry");
    }

    public void Dispose()
    {
        // Cleared so that a later test does not play from clips belonging to this test's world.
        SoundConfig.config = null;
        boss.Dispose();
    }

    /// <summary>
    /// Builds a stage with the given number of left and right fields and puts its switching on the
    /// timeline. The entity is inactive while the lists are filled, so the stage wakes with its
    /// full rows. Only the left field of a pair is probed; tests check the right ones themselves.
    /// </summary>
    private NicoStageTwo Fields(int pairs)
    {
        var entity = boss.World.CreateEntity("StageTwo", store.Entity);
        entity.SetActive(false);
        entity.Add<AudioSourcePool>();
        var stage = entity.Add<NicoStageTwo>();
        for (var i = 0; i < pairs; i++)
        {
            stage.killFieldsLeft.Add(boss.World.CreateEntity("Left" + i, entity));
            stage.killFieldsRight.Add(boss.World.CreateEntity("Right" + i, entity));
        }

        entity.SetActive(true);
        // Every field is taken as off at first, so one found active by the first probe is logged
        // as "on".
        var on = new bool[pairs];
        boss.Probe(() =>
        {
            var changes = new List<string>();
            for (var i = 0; i < pairs; i++)
            {
                if (stage.killFieldsLeft[i].ActiveSelf != on[i])
                {
                    on[i] = !on[i];
                    changes.Add("field" + i + (on[i] ? " on" : " off"));
                }
            }

            // Fields that change between the same two probes share one line, such as "field0 on,
            // field1 on".
            return changes.Count == 0 ? null : string.Join(", ", changes);
        });
        return stage;
    }

    [Fact]
    public void The_third_stage_logs_its_activation_at_information_level_and_switches_its_pairs_on_a_second_apart()
    {
        var stage = boss.World.CreateEntity("StageThree").Add<NicoStageThree>();
        stage.killFieldOneRight = boss.World.CreateEntity("One");
        stage.killFieldTwoRight = boss.World.CreateEntity("Two");
        stage.killFieldOneRight.SetActive(false);
        stage.killFieldTwoRight.SetActive(false);
        boss.RunFrame();

        stage.StageActivator();
        boss.RunFrame();
        Assert.True(stage.killFieldOneRight.ActiveSelf);
        // One frame after activation only the first field may be on; the second follows within the
        // next second.
        Assert.False(stage.killFieldTwoRight.ActiveSelf);
        boss.Run(1.0);

        Assert.True(stage.killFieldTwoRight.ActiveSelf);
        var line = Assert.Single(boss.Log.Entries, e => e.Message == "Activating");
        Assert.Equal(LogLevel.Info, line.Level);
    }

    [Fact]
    public void The_quick_switch_off_of_five_pairs_takes_one_every_fifth_of_a_second_with_five_off_sounds()
    {
        var stage = Fields(5);
        boss.RunFrame();
        foreach (var field in stage.killFieldsLeft)
        {
            field.SetActive(true);
        }

        foreach (var field in stage.killFieldsRight)
        {
            field.SetActive(true);
        }

        // This frame lets the probe log the five fields as on before the start time is taken, so
        // that only the switching off falls into the measured span.
        boss.RunFrame();
        var start = boss.Now;
        stage.StageQuickDeactivator();
        boss.Run(1.0);
        // Five pairs at 0.2 s apart end at 0.8, inside the second that was run.
        boss.AssertAt(start, (0, "field0 off"), (0.2, "field1 off"), (0.4, "field2 off"), (0.6, "field3 off"), (0.8, "field4 off"));
        Assert.All(stage.killFieldsRight, f => Assert.False(f.ActiveSelf));
        Assert.Equal(5, Sounds(stage));
    }

    [Fact]
    public void An_empty_row_switches_nothing_and_plays_nothing_and_leaving_mid_activation_leaves_every_field_off()
    {
        var empty = Fields(0);
        // The routine is started directly with no fields at all; it has to finish without a sound
        // or an error.
        empty.StartRoutine(empty.SetStageState(true, 0.5f));
        boss.Run(0.5);
        Assert.Equal(0, Sounds(empty));

        var stage = Fields(3);
        boss.RunFrame();
        stage.StageActivator();
        boss.Run(0.6);
        // The second pair being on proves that the activation is under way when the scene is left.
        // The two seconds after the exit would reveal a later pair still being switched on.
        Assert.True(stage.killFieldsLeft[1].ActiveSelf);
        stage.OnSceneExit();
        boss.Run(2);
        Assert.All(stage.killFieldsLeft, f => Assert.False(f.ActiveSelf));
        Assert.All(stage.killFieldsRight, f => Assert.False(f.ActiveSelf));
    }

    [Fact]
    public void A_gate_opens_once_closes_every_time_and_opens_on_a_signal_outside_the_fight()
    {
        var entity = boss.World.CreateEntity("Gate");
        var gate = entity.Add<ZuvaProtectiveGate>();
        gate.topGate = BossWorld.Clips(boss.World.CreateEntity("Top", entity), BossWorld.Clip("ProtGateTopDown", 0.5), BossWorld.Clip("ProtGateTopUp", 0.5));
        gate.botGate = BossWorld.Clips(boss.World.CreateEntity("Bot", entity), BossWorld.Clip("ProtGateBotDown", 0.5), BossWorld.Clip("ProtGateBotUp", 0.5));
        boss.Watch(gate.topGate, "top");
        ((IPBListener)gate).OnPushButton();
        // The signal above opens the gate, and a full second lets the clips of 0.5 s finish before
        // the next call.
        boss.Run(1);
        Assert.True(gate.isOpen);
        gate.SetOpen();
        boss.Run(1);
        gate.SetClosed();
        boss.Run(1);
        gate.SetClosed();
        boss.Run(1);
        // Down is the opening clip and Up the closing one. The SetOpen on an open gate leaves no
        // entry, while both SetClosed calls do, which makes three entries from four calls.
        Assert.Equal(["top ProtGateTopDown", "top ProtGateTopUp", "top ProtGateTopUp"], boss.Since(0, "top"));
    }

    [Fact]
    public void A_spark_loop_whose_light_delay_outlasts_the_emitter_runs_one_cycle_per_frame_at_most()
    {
        var entity = boss.World.CreateEntity("Sparks");
        entity.SetActive(false);
        var particles = entity.Add<ParticleSpawner>();
        particles.PlayOnStart = false;
        // The emitter is finished after 0.05 s, before the light's delay of 0.1 s has passed.
        particles.Duration = 0.05f;
        var loop = entity.Add<ZuvaSparkLoop>();
        loop.particles = particles;
        loop.delayToLightStart = 0.1f;
        loop.sparkLight = BossWorld.Clips(boss.World.CreateEntity("Light", entity), BossWorld.Clip("flash", 1));
        loop.sparkLight.DefaultClip = "flash";
        entity.SetActive(true);
        var flashes = 0;
        boss.Probe(() =>
        {
            if (!loop.sparkLight.IsPlayingClip("flash"))
            {
                return null;
            }

            // The flash clip lasts a second, longer than a cycle. Stopping it here makes the next
            // one count as a new flash, where a clip left playing would be counted again by every
            // probe.
            loop.sparkLight.Stop();
            flashes++;
            return "flash";
        });
        boss.Run(1);

        // 0.1 s to the light, then one frame: a cycle every 0.12 s.
        Assert.InRange(flashes, 7, 9);
    }

    [Fact]
    public void The_music_enabler_signals_its_group_on_every_entry_by_the_saved_defeat()
    {
        var entity = boss.World.CreateEntity("Music");
        entity.SetActive(false);
        var enabler = entity.Add<ZuvaMusicEnabler>();
        var before = boss.World.CreateEntity("Before");
        var after = boss.World.CreateEntity("After");
        var notDefeated = before.Add<CountingListener>();
        var defeated = after.Add<CountingListener>();
        enabler.notDefeatedTarget = before;
        enabler.defeatedTarget = after;
        entity.SetActive(true);
        enabler.OnSceneEnter();
        enabler.OnSceneEnter();
        Assert.Equal(2, notDefeated.count);
        // Saving the defeat is the only change between the entries, so the enabler must look it up
        // on each entry and not just once on waking.
        SavedGame.SaveBossDefeat(Boss.Didurez);
        enabler.OnSceneEnter();
        Assert.Equal(1, defeated.count);
        Assert.Equal(2, notDefeated.count);
    }

    [Fact]
    public void The_player_entering_both_start_triggers_starts_the_fight_once_and_the_lever_reaches_the_boss_once()
    {
        var rig = new NikolasRig(boss);
        // The player starts left of both triggers, which stand at x = -20 and x = -24, and is then
        // put into one after the other.
        var player = boss.Player(-40f, 0f);
        boss.RunFrame();
        foreach (var trigger in rig.Triggers)
        {
            player.Entity.Position = trigger.Entity.Position;
            boss.Run(0.1);
        }

        boss.Run(1.1);
        Assert.True(rig.Nikolas.bossFightStarted);
        Assert.Equal(["boss idle_JuryRigging_Tween"], StartPlays(rig));
        Assert.Single(boss.Since(0, "chase"));
        // Entering the first trigger has to disarm its partner too, or the second entry would
        // start the fight again.
        Assert.False(rig.Triggers[0].isActive || rig.Triggers[1].isActive);
        // A negative x scale means the start figure has been mirrored.
        Assert.True(rig.Start.Entity.LocalScale.X < 0f);
    }

    [Fact]
    public void A_cannon_stopped_and_started_within_one_wait_fires_from_two_chains_and_a_neutral_bullet_may_explode_twice()
    {
        var arena = boss.World.CreateEntity("Yard");
        var template = boss.World.CreateEntity("Ball", arena);
        template.SetActive(false);
        template.Add<PhysicsBody>().UseGravity = false;
        template.Add<BoxShape>().size = new System.Numerics.Vector2(0.2f, 0.2f);
        var entity = boss.World.CreateEntity("Cannon", arena);
        entity.SetActive(false);
        var cannon = entity.Add<NicoCannon>();
        cannon.bullet = template;
        cannon.bulletSpawnPoint = entity;
        cannon.bulletFrequency = 1f;
        entity.SetActive(true);
        boss.Run(1.5);
        Assert.Equal(1, Balls(arena));
        // Firing is on again at 1.7 s, before the first chain's wait ends at 2 s, so that chain
        // never notices the stop and carries on beside the new one.
        cannon.StopFiring();
        boss.Run(0.2);
        cannon.StartFiring();
        boss.Run(1.9);

        // By 3.6 s the old chain has fired at 2 and 3 as well, and the new one, started at 1.7, at 2.7.
        Assert.Equal(4, Balls(arena));

        var neutral = boss.World.CreateEntity("Neutral", arena);
        neutral.Add<PhysicsBody>().UseGravity = false;
        var bullet = neutral.Add<TrollBulletNeutral>();
        // An impact followed at once by an explosion must be harmless and still end with the
        // bullet gone.
        bullet.Impact();
        bullet.Explode();
        boss.Run(0.5);
        Assert.False(neutral.Exists());
    }

    /// <summary>
    /// Counts the balls fired into the yard. The template is a child with the same name, but it is
    /// inactive and so left out.
    /// </summary>
    private static int Balls(Entity arena)
    {
        var count = 0;
        foreach (var child in arena.Children)
        {
            count += child.Name.StartsWith("Ball", StringComparison.Ordinal) && child.ActiveSelf ? 1 : 0;
        }

        return count;
    }

    /// <summary>
    /// Reads the clip the start figure holds at this moment, not a history of plays, so the list
    /// has one entry or none.
    /// </summary>
    private List<string> StartPlays(NikolasRig rig)
    {
        var plays = new List<string>();
        if (rig.Start.State is { } state)
        {
            plays.Add("boss " + state.Clip.Name);
        }

        return plays;
    }

    /// <summary>
    /// Gives the number of sources in the pool, which equals the number of sounds played as long as
    /// no source is used twice.
    /// </summary>
    private static int Sounds(NicoStageTwo stage) => stage.Entity.Get<AudioSourcePool>()!.pool.Count;

    /// <summary>
    /// Counts the signals that reach its entity; the interface's SkipDelay has no part in that and
    /// does nothing.
    /// </summary>
    private sealed class CountingListener : Behavior, IPBListener
    {
        public int count;

        public void OnPushButton() => count++;

        public void SkipDelay(float seconds)
        {
        }
    }
}
