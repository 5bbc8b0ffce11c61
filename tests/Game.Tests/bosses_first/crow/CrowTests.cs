/*
 * Tests the crow's fight on a small rig with its random draws fixed in advance, so that the order
 * of attacks is known. Started builds the rig, adds the player, seeds the crow and starts the
 * fight; the tests then run the clock and compare the clips recorded on the timeline with the
 * expected ones. The hit and debris tests first run 30 s so that the chain of attacks is over and
 * cannot interfere. The arena trigger is tested with a prop that records its resets on the same
 * timeline.
 */
using System;
using System.Linq;
using System.Numerics;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Game.Tests.Players;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.BossesFirst;

public sealed class CrowTests : IDisposable
{
    // Before any hit a delay draw is 1 + a number below 5, an attack draw 1 (fly) or 2 (wind).
    private static readonly (int, int)[] ThreeWinds = [(5, 0), (3, 2), (5, 0), (3, 2), (5, 0), (3, 2)];

    private readonly BossWorld boss = new();

    public void Dispose() => boss.Dispose();

    [Fact]
    public void Three_wind_draws_end_the_chain_and_the_crow_idles_facing_the_player()
    {
        var rig = Started(ThreeWinds, playerX: 4f);
        boss.Run(30);

        // The crow idles between attacks too, whenever its clip player has nothing to play.
        Assert.Equal(["crow birdBlowRight1", "crow birdBlowRight1"], boss.Since(0, "crow birdBlow"));
        Assert.Empty(boss.Since(0, "crow birdMove"));
        Assert.Equal("crow birdIdle1", boss.Since(0, "crow")[^1]);
        Assert.Equal(["breath on", "breath off", "breath on", "breath off"], boss.Since(0, "breath"));
        // Three wind draws give just two blows: the third draw ends the chain. The crow is left
        // with the attacking flag still set, which is why it stays idle from here on.
        Assert.Equal(Attack.WindSecond, rig.Crow.previousAttack);
        Assert.True(rig.Crow.attacking);

        Assert.True(rig.Clips.IsPlayingClip("birdIdle1"));
        Assert.True(rig.FacesRight);

        // The idle step turns the crow when its idle clip ends.
        Player!.Entity.Position = new Vector3(-4f, 0f, 0f);
        // Long enough for the running idle clip to end, which is when the crow turns.
        boss.Run(1.1);
        Assert.False(rig.FacesRight);
        // One message for each of the three draws, the one without a blow included.
        Assert.Equal(3, boss.Log.At(LogLevel.Info).Count(e => e.Message == "Doing something"));
    }

    [Fact]
    public void Hits_count_once_and_only_while_the_crow_can_be_hit_the_first_two_rain_debris_and_the_third_kills_it()
    {
        var rig = Started(ThreeWinds, playerX: 4f);
        boss.Run(30);

        // With the flag off a punch must leave the counter alone; the same punch with the flag on
        // then counts.
        rig.Crow.canGetHit = false;
        rig.Punch(boss);
        Assert.Equal(0, rig.Crow.deathCounter);
        rig.Crow.canGetHit = true;
        var first = boss.Now;
        rig.Punch(boss);
        // Follows at once on a punch that has just counted. The counter stays at 1, so a hit
        // closes the window until the fetch is over.
        rig.Punch(boss);
        Assert.Equal(1, rig.Crow.deathCounter);
        boss.Run(1.2);
        boss.AssertAt(first, (0.02, "crow birdFetchDebris1"), (1.02, "crow birdDebrisRainDown"));
        Assert.True(rig.Crow.canGetHit);
        Assert.False(rig.FacesRight);

        var second = boss.Now;
        rig.Punch(boss);
        Assert.Equal(2, rig.Crow.deathCounter);
        // The second rain cross-fades into the first one, which still plays, so the hit window shows its start.
        boss.RunUntil(() => rig.Crow.canGetHit, 1.1, "the end of the second fetch");
        Assert.InRange(boss.Now - second, 1.0, 1.05);
        // The flag marks the moment of the choice. The frame after it must bring neither a move
        // nor a blow, so this choice takes the place of a normal attack.
        boss.RunUntil(() => rig.Crow.hasFiredMegaWind, 10, "the first choice after the second hit");
        var choice = boss.Now;
        boss.RunFrame();
        Assert.Empty(boss.Since(choice, "crow birdMove"));
        Assert.Empty(boss.Since(choice, "crow birdBlow"));

        var third = boss.Now;
        rig.Punch(boss);
        Assert.True(rig.Crow.dying);
        // The death clip is blended in gradually: its weight is about 0 at first and about a half
        // after 1.5 s, which fits a blend of some 3 s.
        Assert.Equal(0f, rig.Clips["birdDie1"]!.Weight, 1);
        boss.Run(1.5);
        Assert.InRange(rig.Clips["birdDie1"]!.Weight, 0.4f, 0.6f);
        boss.Run(10);

        Assert.Equal(["crow birdDie1"], boss.Since(third, "crow"));
        Assert.False(rig.Crow.IsAlive);
        // The crow's death saves no defeat. Without a saved game there is no current one, which
        // counts as no defeat too.
        Assert.Equal(Boss.None, SavedGame.Current?.defeatedBosses ?? Boss.None);
    }

    [Fact]
    public void A_new_start_after_a_debris_attack_destroys_the_left_over_debris_with_a_warning()
    {
        var rig = Started(ThreeWinds, playerX: 4f);
        boss.Run(30);
        rig.Punch(boss);
        // Stops at 0.8 s, before the fetch ends at about 1 s, so the crow still holds its debris.
        boss.Run(0.8);
        var debris = rig.Crow.attachedDebris!;
        Assert.True(rig.Crow.isHoldingDebris);
        Assert.Same(rig.Crow.Entity, debris.Parent);
        Assert.Equal(Quaternion.Identity, debris.Rotation);
        Assert.False(debris.Get<PhysicsBody>()!.UseGravity);

        // Set by hand to show what a new start keeps: this flag survives, while the hit counter
        // goes back to 0.
        rig.Crow.hasFiredMegaWind = true;
        rig.Crow.ResetBossFight();
        rig.Crow.StartBossFight();

        Assert.True(rig.Crow.hasFiredMegaWind);
        Assert.Equal("Had to destroy debris left over from last time", Assert.Single(boss.Log.At(LogLevel.Warning)).Message);
        // No frame has run since the start, so the debris is only marked for destruction and not
        // yet gone.
        Assert.True(debris.IsPendingDestruction);
        Assert.False(rig.Crow.isHoldingDebris);
        Assert.Equal(0, rig.Crow.deathCounter);
    }

    [Fact]
    public void A_choice_due_after_a_reset_does_nothing_and_the_crow_stays_home()
    {
        var rig = Started(ThreeWinds, playerX: 4f);
        boss.Run(1);
        rig.Crow.Entity.Position = new Vector3(3f, 6f, 0f);

        rig.Crow.ResetBossFight();
        // A delay draw stays below 6, so after 12 s a choice left over from before the reset would
        // have come due.
        boss.Run(12);

        Assert.Equal(["crow BirdStart2"], boss.Since(0, "crow"));
        Assert.Equal(rig.Home.Position, rig.Crow.Entity.Position);
        Assert.False(rig.Crow.bossFightHasStarted);
        Assert.False(rig.Clips.IsPlaying);
    }

    [Fact]
    public void The_arena_trigger_resets_the_fight_every_5_seconds_while_the_player_stands_in_it()
    {
        var rig = new CrowRig(boss);
        var prop = boss.World.CreateEntity("Prop").Add<CrowArenaProp>();
        prop.boss = boss;
        var arena = boss.World.CreateEntity("ArenaTrigger");
        // Inactive until the volume, the boss and the list of things to reset are in place.
        arena.SetActive(false);
        arena.Position = new Vector3(20f, 0f, 0f);
        var volume = arena.Add<BoxShape>();
        volume.size = new Vector2(4f, 4f);
        volume.trigger = true;
        var trigger = arena.Add<EnterCrowFight>();
        trigger.boss = rig.Crow;
        trigger.stuffToReset = [prop.Entity];
        arena.SetActive(true);
        // The floor keeps the player inside the 4 by 4 volume around (20, 0); a falling player
        // would leave it and end the resets.
        PlayerFixture.Floor(boss.World, 20f, top: -0.5f);
        Player = boss.Player(20f, 0f);
        rig.Crow.StartBossFight();
        boss.Run(12);

        var resets = boss.Since(0, "reset");
        Assert.Equal(3, resets.Count);
        // Each rest ends in the frame after its 5 s, and the next stay comes in the step after that.
        boss.AssertAt(boss.TimeOf("reset"), (0, "reset"), (5.02, "reset"), (10.04, "reset"));
        Assert.False(rig.Crow.bossFightHasStarted);

        // Twenty units off, well outside the volume. Six seconds exceed the 5 s rest, so a further
        // reset would have shown up.
        Player.Entity.Position = new Vector3(40f, 0f, 0f);
        boss.Run(6);
        Assert.Equal(3, boss.Since(0, "reset").Count);
    }

    /// <summary>
    /// Null until a test or Started creates the player, hence the null-forgiving use in the tests.
    /// </summary>
    private Brassholm.Players.Player? Player { get; set; }

    /// <summary>
    /// A draw is a pair of exclusive upper bound and wanted result: (5, 0) gives the shortest
    /// delay, 1 + 0, and (3, 2) picks the wind. The seed has to be in place before the fight
    /// starts, or the first draw would come from another sequence.
    /// </summary>
    private CrowRig Started((int, int)[] draws, float playerX)
    {
        var rig = new CrowRig(boss);
        Player = boss.Player(playerX, 0f);
        boss.Run(0.1);
        rig.Crow.rand = new RandomSource(CrowRig.SeedFor(draws));
        rig.Crow.StartBossFight();
        return rig;
    }
}

/// <summary>An arena prop that the crow's arena trigger tells to reset.</summary>
public sealed class CrowArenaProp : Behavior
{
    /// <summary>
    /// Set by the test after the prop is added; while it is null, a reset records nothing.
    /// </summary>
    internal BossWorld? boss;

    public void Reset() => boss?.Record("reset");
}
