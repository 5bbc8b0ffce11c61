/*
 * Checks which clips a Predator or Soldier plays, which it refuses, and how clips and trackers
 * move the body. Exclusive clips raise a count for their animation space and lower it once their
 * length has passed; while it is above zero, other clips of that space are refused. Most tests get
 * a beast from BeastArena and wait until kinematicEndPhase is null, which marks the end of its
 * landing. The final test needs a full player, so BeastOn builds a beast inside an
 * AbilityFixture's world instead.
 */
using System.Numerics;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Players;
using Brassholm.Players;
using Xunit;
using A = Brassholm.Creatures.Predator.Animations;

namespace Brassholm.Game.Tests.Creatures;

public sealed class PredatorAnimationTests
{
    [Fact]
    public void An_exclusive_attack_refuses_the_run_but_lets_an_air_clip_play()
    {
        using var arena = new BeastArena();
        var beast = arena.Beast<Predator>(0);
        beast.playExclusiveAnimation(A.attack);

        Assert.Equal(1, beast.exclusiveAnimations[(int)Predator.AnimationSpace.Grounded]);
        // Both the attack and the run belong to the grounded space, whose count is now 1. The air
        // clip belongs to another space, so the same count does not hold it back.
        Assert.False(beast.playNextAnimation(A.run));
        Assert.True(beast.playNextAnimation(A.air_down));
        Assert.True(beast.animations!.IsPlayingClip("air_down"));
    }

    [Fact]
    public void Two_exclusive_clips_of_one_space_free_it_only_when_both_lengths_have_passed()
    {
        using var arena = new BeastArena();
        var beast = arena.Beast<Predator>(0);
        // This is the beast's own array and not a snapshot, so the waits below see the counts fall
        // as frames run.
        var counter = beast.exclusiveAnimations;
        beast.playExclusiveAnimation(A.attack);
        // The gap of five frames sets the two ends apart, so the count can be seen at 1 between
        // them.
        arena.Run(5);
        beast.playExclusiveAnimation(A.charge);
        Assert.Equal(2, counter[0]);

        arena.World.RunFramesUntil(() => counter[0] < 2, 20, "the first clip's length");
        // Although the charge replaced the attack on screen, each clip gives back only its own
        // share: 2, then 1, then 0.
        Assert.Equal(1, counter[0]);
        arena.World.RunFramesUntil(() => counter[0] == 0, 20, "the second clip's length");
    }

    [Fact]
    public void Nothing_plays_after_the_death_clip()
    {
        using var arena = new BeastArena();
        var beast = arena.Beast<Predator>(0);
        arena.World.RunFramesUntil(() => beast.kinematicEndPhase is null, 30, "the beast lands");
        Assert.True(beast.Die(CauseOfDeath.KillZone));

        Assert.Same(A.death_killzone, beast.currentAnimation);
        // Death stops clips of every kind tried here: an air clip is refused, and an exclusive
        // clip, which reports no result, leaves the current animation as it was.
        Assert.False(beast.playNextAnimation(A.air_down));
        beast.playExclusiveAnimation(A.faint);
        Assert.Same(A.death_killzone, beast.currentAnimation);
    }

    [Fact]
    public void With_a_step_of_0_025_the_ledge_snap_takes_four_steps_of_a_quarter_each()
    {
        using var arena = new BeastArena(25_000_000);
        var beast = arena.Beast<Predator>(0);
        arena.World.RunFramesUntil(() => beast.kinematicEndPhase is null, 30, "the beast lands");
        var ledge = arena.World.CreateEntity("Ledge");
        ledge.Position = beast.Entity.Position + new Vector3(0.4f, 0.8f, 0);
        var grab = ledge.Add<Ledge>();
        var from = beast.Entity.Position;

        beast.ledgeLand(grab);
        Assert.True(beast.ledgeLanding);
        Assert.Equal(BodyKind.Kinematic, beast.localbody!.Kind);
        // The snap lasts 0.1 s, which is four steps of 0.025. The ledge is 0.4 across and 0.8 up,
        // so each step adds 0.1 and 0.2, measured from the start and not from what is left.
        for (var i = 1; i <= 4; i++)
        {
            arena.Run(1);
            var expected = from + ((ledge.Position - from) * (i / 4f));
            Assert.Equal(expected.X, beast.Entity.Position.X, 3);
            Assert.Equal(expected.Y, beast.Entity.Position.Y, 3);
        }

        // A fifth step must not carry the beast past the ledge.
        arena.Run(1);
        Assert.Equal(ledge.Position.X, beast.Entity.Position.X, 3);
    }

    [Fact]
    public void A_tracker_three_and_a_half_steps_from_its_end_moves_a_quarter_of_the_way()
    {
        using var arena = new BeastArena();
        var beast = arena.Beast<Predator>(0);
        arena.Run(2);
        beast.trackingPosition = Vector3.Zero;
        // The 3.5 steps left are counted as four whole ones, so one call covers a quarter: 4 / 4 =
        // 1 across and 8 / 4 = 2 up. Dividing by 3.5 would give about 1.14 and fail.
        var tracker = new Predator.AnimationTracker { endPos = new Vector3(4, 8, 0), endTime = (float)arena.World.Clock.GameTime + (3.5f * 0.02f) };

        beast.moveTowards(tracker);

        Assert.Equal(1f, beast.trackingPosition.X, 3);
        Assert.Equal(2f, beast.trackingPosition.Y, 3);
    }

    [Fact]
    public void A_soldier_of_the_second_look_idles_turns_and_gives_up_with_its_own_clips()
    {
        using var arena = new BeastArena();
        var soldier = arena.Beast<Soldier>(0);
        soldier.variation = SoldierVariation._2;
        soldier.intent = PredatorIntent.Idle;

        Assert.Equal(["idle_2", "turn_2", "chase_give_up_2"], [soldier.IdleAnimation().name, soldier.TurnAnimation().name, soldier.ChaseGiveUpAnimation().name]);
        arena.World.RunFramesUntil(() => soldier.kinematicEndPhase is null, 30, "the soldier lands");
        arena.World.RunFramesUntil(() => soldier.animations!.IsPlayingClip("idle_2"), 60, "the soldier idles with its look");
        // Turn starts its clip within the call, so no frame is needed before the check.
        soldier.Turn();
        Assert.True(soldier.animations!.IsPlayingClip("turn_2"));
    }

    [Theory]
    [InlineData(CauseOfDeath.KillZone, 1)]
    [InlineData(CauseOfDeath.Faint, 0)]
    public void A_dying_soldier_leaves_particles_under_its_parent_and_a_fainted_one_none_and_both_count_as_defeated(CauseOfDeath cause, int particles)
    {
        using var arena = new BeastArena();
        var template = arena.World.Resources.CreateTemplate("SoldierBurst", b => b.Add<SpriteDrawable>());
        // The config must be in the resources before the soldier dies, since that is where the
        // particle template comes from.
        arena.World.Resources.Add(GameConfig.AssetPath, new GameConfig { soldierParticles = template });
        var yard = arena.World.CreateEntity("Yard");
        var soldier = arena.Beast<Soldier>(0);
        soldier.Entity.SetParent(yard);
        arena.World.RunFramesUntil(() => soldier.kinematicEndPhase is null, 30, "the soldier lands");

        Assert.True(soldier.Die(cause));
        Assert.True(soldier.dying);
        // The burst is looked for among the yard's children, next to the soldier and not below it,
        // under the name of its template.
        var found = 0;
        foreach (var child in yard.Children)
        {
            found += child.Name == "SoldierBurst" ? 1 : 0;
        }

        Assert.Equal(particles, found);
        Assert.Contains(arena.Log.Entries, e => e.Message == "SOLDIER DEFEATED");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_player_landing_on_a_fainting_beast_at_eleven_kills_the_player_unless_the_beast_must_eat_to_kill(bool mustEat, bool killed)
    {
        using var f = new AbilityFixture(playerX: 3);
        var beast = new BeastOn(f.World).Make(0.5f);
        beast.mustEatToKill = mustEat;
        beast.faintingWhenHitFromAbove = true;
        f.World.RunFramesUntil(() => beast.kinematicEndPhase is null, 30, "the beast lands");
        // The beast's box reaches 0.7 above its centre, so an offset of 1.45 starts the player
        // just over it, already falling at 11.
        f.Player.Entity.Position = beast.Entity.Position + new Vector3(0, 1.45f, 0);
        f.Player.localbody!.Velocity = new Vector2(0, -11);
        f.World.RunFrames(10);

        // The beast survives in both cases, as 11 is below the speed of twelve that makes it
        // faint. Only mustEatToKill decides whether the player dies.
        Assert.False(beast.dying);
        Assert.Equal(killed, f.Player.dying);
    }

    /// <summary>A beast in another fixture's world.</summary>
    private sealed class BeastOn(World world)
    {
        public Predator Make(float x)
        {
            var entity = world.CreateEntity("Beast");
            // Inactive until everything is attached, because the beast needs its animation handler
            // and grab hand when it starts; without them it logs an error and takes no steps.
            entity.SetActive(false);
            // Half the box height of 1.4, so the beast's feet are at height 0.
            entity.Position = new Vector3(x, 0.7f, 0);
            var body = entity.Add<PhysicsBody>();
            body.UseGravity = false;
            body.FreezeRotation = true;
            entity.Add<BoxShape>().size = new Vector2(0.6f, 1.4f);
            entity.Add<ContactAwareBody>();
            var look = world.CreateEntity("Sprite", entity);
            look.Add<SpritePlayer>();
            look.Add<PredatorAnimationHandler>();
            world.CreateEntity("GrabHand", entity).Add<PredatorGrabHand>();
            var beast = entity.Add<Predator>();
            entity.SetActive(true);
            return beast;
        }
    }
}
