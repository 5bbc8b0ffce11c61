/*
 * Plays the Nikolas fight in a simulated world and checks it against the timeline of named events
 * that BossWorld records. A test builds its rig, starts the fight, waits for the chase to exist,
 * then ends the chase with OnPushButton so that the shooting stage begins. Hits from the rig move
 * the fight on to the next chase or to the defeat. Event checks are made relative to a moment
 * saved from boss.Now just before the action, so that action must come after the save. Tests about
 * turning replace the boss's random source after the rig has seeded it, and before the fight
 * starts.
 */
using System;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.BossesFirst;

public sealed class NikolasTests : IDisposable
{
    private readonly BossWorld boss = new();

    public void Dispose() => boss.Dispose();

    /// <summary>
    /// Builds the rig, lets one frame pass and then seeds it, so a test that wants its own random
    /// source has to assign it after this call returns.
    /// </summary>
    private NikolasRig Rig(double attackLength = NikolasRig.Attack)
    {
        var rig = new NikolasRig(boss, attackLength);
        boss.RunFrame();
        rig.Seed(1, 2);
        return rig;
    }

    [Fact]
    public void Two_hits_of_its_own_shots_end_the_fight_through_a_red_stage_a_second_chase_and_a_blue_stage()
    {
        var rig = Rig();
        var nico = rig.Nikolas;
        nico.StartBossFight();
        // The second start must have no effect: the single "chase" entry checked below would
        // otherwise become two.
        nico.StartBossFight();
        boss.RunUntil(() => nico.activeChaseMode is not null, 2, "the first chase");
        Assert.Single(boss.Since(0, "chase"));
        Assert.Same(rig.Arena, nico.activeChaseMode!.Parent);
        Assert.NotNull(nico.activeChaseModeVereroz);
        Assert.Equal(Nikolas.Stage.zero, nico.stageState);

        // The first pull switches the extraordinary animation on. Once that has been ended by
        // hand, a second pull in the same chase must leave it off.
        nico.StartLevelPulled(null);
        Assert.True(nico.activeChaseModeVereroz!.extraordinary_animation);
        nico.activeChaseModeVereroz.endExtraordinaryAnimation();
        nico.StartLevelPulled(null);
        Assert.False(nico.activeChaseModeVereroz.extraordinary_animation);

        var chaseEnd = boss.Now;
        nico.OnPushButton();
        boss.Run(8);
        // Offsets count from the button push: the chase ends at 0, the boss stops one step later
        // at 0.02, and picks up the gun half a second after that, at 0.52.
        boss.AssertAt(chaseEnd, (0, "chase end"), (0.02, "boss stop"), (0.52, "boss GunPickUp"));
        Assert.Equal(Nikolas.Stage.one, nico.stageState);
        Assert.NotEmpty(boss.Since(chaseEnd, "shot"));
        // Stage one must shoot without blue and leave the spawners alone, while stage two below
        // must shoot without red and start them. The pair of checks tells the two stages apart.
        Assert.DoesNotContain("shot blue", boss.Since(chaseEnd, "shot"));
        Assert.Empty(boss.Since(chaseEnd, "spawner"));
        Assert.Contains("gate0 ProtGateTopUp", boss.Since(chaseEnd, "gate0"));

        var hurt = boss.Now;
        // Both hits land in the same step, yet the expected boss events below hold one "boss
        // damaged", so the second hit is swallowed by the hurt sequence.
        rig.Hit();
        rig.Hit();
        boss.RunUntil(() => nico.activeChaseMode is not null, 3, "the second chase");
        Assert.Equal(["spawner0 stop", "spawner1 stop"], boss.Since(hurt, "spawner"));
        Assert.Contains("gate0 ProtGateTopDown", boss.Since(hurt, "gate0"));
        Assert.Equal(["boss damaged", "boss GunDrop", "boss Electrocuted"], boss.Since(hurt, "boss"));
        Assert.Empty(nico.shots);
        // The means of ending the second chase is withheld at first: chaseEnder is inactive when
        // the chase appears and active 5.1 s later.
        Assert.False(nico.chaseEnder!.ActiveSelf);
        boss.Run(5.1);
        Assert.True(nico.chaseEnder.ActiveSelf);

        var second = boss.Now;
        nico.OnPushButton();
        boss.Run(8);
        Assert.Equal(Nikolas.Stage.two, nico.stageState);
        Assert.Contains("boss GunGrab", boss.Since(second, "boss"));
        Assert.Equal(["spawner0 start", "spawner1 start"], boss.Since(second, "spawner"));
        // Compared after rounding to one decimal, so the second spawner has to start about 2.0 s
        // after the button push.
        Assert.Equal(2, boss.TimeOf("spawner1 start", second) - second, 1);
        Assert.True(nico.stage_two!.killFieldsLeft[1].ActiveSelf && nico.stage_two.killFieldsRight[1].ActiveSelf);
        Assert.NotEmpty(boss.Since(second, "shot"));
        Assert.DoesNotContain("shot red", boss.Since(second, "shot"));

        var death = boss.Now;
        rig.Hit();
        boss.Run(3);
        // The defeat runs in half-second steps after the first 0.02: damaged, electrocuted at
        // 0.52, hit at 1.02, and the save at 1.52. A 3 s run therefore covers the whole sequence.
        boss.AssertAt(death, (0.02, "boss damaged"), (0.52, "boss Electrocuted"), (1.02, "boss Hit"), (1.52, "save " + Boss.Didurez));
        Assert.True(nico.isDefeated);
        Assert.False(nico.stage_two.killFieldsLeft[0].ActiveSelf);
        // Another hit on the beaten boss must not write the defeat a second time, so the count of
        // saves since the death stays at one.
        rig.Hit();
        boss.Run(1);
        Assert.Single(boss.Since(death, "save"));
    }

    [Fact]
    public void With_its_shots_at_the_limit_the_boss_keeps_deciding_without_attacking_and_attacks_again_when_one_is_gone()
    {
        var rig = Rig();
        var nico = rig.Nikolas;
        // Both fields are lowered to 1 before the fight starts, so that a single live shot already
        // fills the limit.
        nico.maxActiveShots = 1;
        nico.originalMaxBullets = 1;
        nico.StartBossFight();
        boss.RunUntil(() => nico.activeChaseMode is not null, 2, "the first chase");
        nico.OnPushButton();
        boss.RunUntil(() => nico.shots.Count == 1, 3, "the first shot");
        var full = boss.Now;
        boss.Run(6.5);
        // The extra 0.001 s leaves out entries logged at the saved moment itself, when the shot
        // that filled the limit appeared. With about 2 s between attacks, 6.5 s gives the boss
        // several chances to break the limit.
        Assert.Empty(boss.Since(full + 0.001, "boss GunAttack"));
        Assert.Empty(boss.Since(full + 0.001, "shot"));

        var freed = boss.Now;
        // Impact takes the shot out of play and frees the one slot. The next attack fills it
        // again, which is why 3.1 s must show exactly one attack.
        nico.shots[0].Impact();
        boss.Run(3.1);
        Assert.Single(boss.Since(freed, "boss GunAttack"));
    }

    [Fact]
    public void Two_attacks_without_a_turn_give_a_turn_after_the_third_whose_half_length_lengthens_only_the_next_pause()
    {
        var rig = Rig();
        var nico = rig.Nikolas;

        // The coin always says no turn, so the counter alone decides.
        nico.rand = new RandomSource(SeedWithoutHeads(8));
        nico.StartBossFight();
        boss.RunUntil(() => nico.activeChaseMode is not null, 2, "the first chase");
        nico.OnPushButton();
        boss.RunUntil(() => boss.Since(0, "boss GunTurn").Count == 1, 10, "the first turn");
        var turn = boss.TimeOf("boss GunTurn");
        var attacks = boss.Since(0, "boss GunAttack");
        // Two attacks pass without a turn, and the third brings one although the coin refused it.
        // The list was taken at the moment the turn began, so it holds just these three.
        Assert.Equal(3, attacks.Count);
        // The facing is the sign of the X scale. It is still positive when the turn clip begins
        // and has flipped 2 s later, so the flip belongs to the turn's course and not to its
        // start.
        Assert.True(nico.Entity.LocalScale.X > 0f);
        boss.Run(2);
        Assert.True(nico.Entity.LocalScale.X < 0f);
        Assert.Equal(0, nico.notTurnedShotCounter);

        // Attack three at t, its turn at t + 0.5, the next attack after 2 + 0.5 s, the one after that 2 s later.
        var third = turn - NikolasRig.Attack;
        // Together with the 2 s already run, this reaches 5 s past the turn, or t + 5.5. The
        // attacks at t, t + 2.5 and t + 4.5 are then all logged, which the indexes up to 2 below
        // rely on.
        boss.Run(3);
        var after = AttackTimes(third);
        Assert.True(Math.Abs(2 + (NikolasRig.Turn / 2) - (after[1] - after[0])) < 0.03, boss.Describe());
        Assert.Equal(2.0, after[2] - after[1], 2);
    }

    [Fact]
    public void A_hit_while_the_turn_plays_still_ends_the_turn_and_hits_during_the_hurt_sequence_do_nothing()
    {
        var rig = Rig();
        var nico = rig.Nikolas;
        nico.rand = new RandomSource(SeedWithoutHeads(8));
        nico.StartBossFight();
        boss.RunUntil(() => nico.activeChaseMode is not null, 2, "the first chase");
        nico.OnPushButton();
        boss.RunUntil(() => rig.Sprite.IsPlayingClip(NikolasRig.TurnClip), 10, "the first turn");
        var hit = boss.Now;
        // Struck while the turn clip is playing. The turn must still finish its work: the facing
        // flips, the counter returns to 0 and the idle clip follows.
        rig.Hit();
        boss.Run(0.2);
        // Comes 0.2 s into the hurt sequence, so it must not add a second "boss damaged" entry.
        rig.Hit();
        boss.Run(NikolasRig.Turn);
        Assert.Contains("boss idleGun", boss.Since(hit, "boss"));
        Assert.True(nico.Entity.LocalScale.X < 0f);
        Assert.Equal(0, nico.notTurnedShotCounter);
        Assert.Single(boss.Since(hit, "boss damaged"));
    }

    [Fact]
    public void Leaving_mid_chase_resets_the_fight_to_its_start_and_a_defeated_scene_shows_its_beaten_state_deaf_to_the_chase_end()
    {
        var rig = Rig();
        var nico = rig.Nikolas;
        nico.StartBossFight();
        boss.RunUntil(() => nico.activeChaseMode is not null, 2, "the first chase");
        nico.OnPushButton();
        boss.Run(4);
        rig.Hit();
        boss.RunUntil(() => nico.activeChaseMode is not null, 3, "the second chase");

        var left = boss.Now;
        nico.OnSceneExit();
        // The gates are told of the exit separately from the boss, and the reset clip expected on
        // gate0 follows from that call.
        foreach (var gate in nico.protGates)
        {
            gate.OnSceneExit();
        }

        boss.Run(0.5);
        Assert.Equal(Nikolas.Stage.zero, nico.stageState);
        Assert.Null(nico.activeChaseMode);
        Assert.All(nico.spawners, s => Assert.True(s.stopped));
        Assert.Contains("gate0 ProtGateTopReset", boss.Since(left, "gate0"));
        nico.StartBossFight();
        boss.RunUntil(() => nico.activeChaseMode is not null, 2, "the chase of the new start");

        // The defeat has to be saved before InitBossFight runs, because that call takes the beaten
        // state from the save.
        SavedGame.SaveBossDefeat(Boss.Didurez);
        var dead = boss.World.CreateEntity("Dead", rig.Arena);
        nico.bossDeadObjects.Add(dead);
        dead.SetActive(false);
        nico.OnSceneExit();
        nico.InitBossFight();
        Assert.True(nico.isDefeated, SavedGame.Current?.defeatedBosses.ToString());
        boss.RunFrame();
        // The beaten scene swaps its contents: the objects listed in bossDeadObjects come on, the
        // boss goes off and the start trigger is gone.
        Assert.True(dead.ActiveSelf);
        Assert.False(nico.Entity.ActiveSelf);
        Assert.False(rig.Start.Exists());

        // The chase-end trigger of the beaten scene signals nothing into the beaten boss.
        nico.OnPushButton();
        boss.Run(2);
        Assert.False(nico.shootModeActive);
        Assert.Empty(boss.Log.At(LogLevel.Warning));
        // Leaving the scene arms the trigger again, even when the boss behind it is beaten.
        rig.Triggers[0].OnSceneExit();
        Assert.True(rig.Triggers[0].isActive);
    }

    private System.Collections.Generic.List<double> AttackTimes(double from)
    {
        var times = new System.Collections.Generic.List<double>();
        foreach (var (at, what) in boss.Timeline)
        {
            // The start time passed in is the result of a subtraction, so it can land a hair above
            // the logged time. The 1e-9 margin keeps that attack as the first element.
            if (at >= from - 1e-9 && what.StartsWith("boss GunAttack", StringComparison.Ordinal))
            {
                times.Add(at);
            }
        }

        return times;
    }

    /// <summary>A seed whose first coin flips all come out tails (no turn).</summary>
    private static ulong SeedWithoutHeads(int flips)
    {
        // Tries seeds upward from 0, so every run finds the same one. With a fair coin, 8 tails in
        // a row turn up about once in 256 seeds, so the search is short.
        for (ulong seed = 0; ; seed++)
        {
            var random = new RandomSource(seed);
            var tails = true;
            for (var i = 0; i < flips && tails; i++)
            {
                // A draw of 0 counts as heads, meaning a turn, and ends the check of this seed.
                // The result is useful as long as the boss draws its coin in the same way.
                tails = random.Range(0, 2) != 0;
            }

            if (tails)
            {
                return seed;
            }
        }
    }
}
