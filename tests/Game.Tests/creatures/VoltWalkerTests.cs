/*
 * Runs VoltWalker in small physics worlds and checks how it meets a charged box, the player and a
 * wall, and how it dies with and without a pool. Most tests build on a WalkerArena, which xUnit
 * creates anew for each test case and disposes after it; the player test uses the world of an
 * AbilityFixture instead. Each test steps frames until a state or charge appears, then asserts.
 * Timing rests on the arena's 0.02 s frames and 0.2 s clips, whose end events finish a delivery or
 * a turn.
 */
using System.Numerics;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Players;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Creatures;

public sealed class VoltWalkerTests : System.IDisposable
{
    private readonly WalkerArena arena = new();

    public void Dispose() => arena.Dispose();

    [Theory]
    [InlineData(Charge.Positive, true)]
    [InlineData(Charge.Negative, false)]
    public void A_negative_walker_turns_a_positive_box_negative_and_walks_on_past_a_negative_one(Charge boxCharge, bool delivers)
    {
        var box = arena.Box(2, 0.5f, boxCharge, gravity: true);
        var walker = arena.Walker<VoltWalker>(0);
        Assert.Equal(boxCharge, box.charge);
        var delivered = false;
        arena.RunUntil(
            () =>
            {
                // Collected over the frames because the delivery is over by the time the condition
                // holds.
                delivered |= walker.state == CharacterState.Delivering;
                // At x = 1.2 the walker's front is at 1.6, past the box's first left face at 1.5,
                // so it must have met the box.
                return walker.Entity.Position.X > 1.2f && walker.state != CharacterState.Delivering;
            },
            200,
            "the walker meets the box");

        Assert.Equal(delivers, delivered);
        Assert.Equal(Charge.Negative, box.charge);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(0f)]
    public void The_player_gets_a_forced_charge_for_the_walkers_duration_or_with_none_a_plain_charge(float duration)
    {
        using var f = new AbilityFixture(playerX: 2);
        var walker = WalkerArena.Walker<VoltWalker>(f.World, -1);
        walker.playerChargeDuration = duration;
        f.World.RunFramesUntil(() => f.Player.attractor!.charge == Charge.Negative, 200, "the player charged");

        Assert.Equal(duration, f.Player.forcedCharge, 1);
        Assert.Equal(CharacterState.Delivering, walker.state);
    }

    [Fact]
    public void A_box_resting_against_the_walker_is_offered_again_only_after_the_deliver_and_turn_clips_and_a_tenth()
    {
        // Kinematic, the walker hangs at y = 2.3 level with the box instead of falling.
        var walker = arena.Walker<VoltWalker>(0, y: 2, parts: e => e.Get<PhysicsBody>()!.Kind = BodyKind.Kinematic);
        var box = arena.Box(0.95f, 2.3f, Charge.Positive);
        // The box starts 0.05 clear of the walker (0.45 against 0.4); the steady push closes the
        // gap and keeps them touching.
        box.Entity.Add<ConstantPush>().force = new Vector2(-2, 0);
        arena.RunUntil(() => box.charge == Charge.Negative, 30, "the first delivery");
        // Two clips of 0.2 s and the tenth make 0.5 s.
        Assert.Equal(0.5f, walker.targetDuration, 3);

        // The stay rule offers the box once the duration has passed since the last offer by it.
        box.SetCharge(Charge.Positive);
        arena.RunUntil(() => box.charge == Charge.Negative, 60, "the first offer by staying");
        // Taken after the first offer by staying, not after the first delivery, so the interval
        // runs between two offers of the same kind.
        var offered = walker.lastOnTriggerStayTime;
        box.SetCharge(Charge.Positive);
        arena.RunUntil(() => box.charge == Charge.Negative, 60, "the next offer");

        // The upper bound leaves room for one 0.02 s frame, since an offer can only fall on a
        // step.
        Assert.InRange(walker.lastOnTriggerStayTime - offered, 0.5f, 0.53f);
    }

    [Fact]
    public void A_wall_met_while_delivering_makes_the_walker_turn_when_the_delivery_ends()
    {
        arena.Box(-3, 0.5f, Charge.Positive).Entity.Get<PhysicsBody>()!.Kind = BodyKind.Kinematic;
        var walker = arena.Walker<VoltWalker>(5.3f, parts: e =>
        {
            // The child trigger spans x from -4.7 to 5.3, so the box at -3 sets off a delivery
            // while the walker is still beside the right wall.
            var area = arena.World.CreateEntity("Area", e);
            area.LocalPosition = new Vector3(-5, 0, 0);
            var shape = area.Add<BoxShape>();
            shape.size = new Vector2(10, 2);
            shape.trigger = true;
            area.Add<VoltWalkerArea>();
        });
        arena.RunUntil(() => walker.state == CharacterState.Delivering, 10, "the delivery");
        // The wall is 0.3 from the walker's front; at 0.06 a frame it is met in about 5 frames,
        // before the 10-frame deliver clip ends.
        walker.body!.Velocity = new Vector2(3, 0);

        arena.RunUntil(() => walker.needTurnLeft, 10, "the wall");
        arena.RunUntil(() => walker.state != CharacterState.Delivering, 20, "the end of the delivery");
        Assert.Equal(CharacterState.Turning, walker.state);
        Assert.False(walker.needTurnLeft);
    }

    [Fact]
    public void A_dying_walker_answers_true_to_every_death_and_goes_once_its_death_clip_has_played()
    {
        var walker = arena.Walker<VoltWalker>(0);
        // Entries 1 and 2 are the top corners, half of the 0.6 height above the centre.
        Assert.Equal([0.3f, 0.3f], [walker.verts[1].Y, walker.verts[2].Y]);
        arena.Run(3);
        Assert.True(walker.Die(CauseOfDeath.KillZone));
        Assert.True(walker.animationController!.spriteAnimation!.IsPlayingClip("die"));
        Assert.True(walker.Die(CauseOfDeath.KillZone, true));
        Assert.Equal(CharacterState.Dying, walker.state);

        arena.RunUntil(() => !walker.Entity.IsAlive, 20, "the walker goes");
    }

    [Fact]
    public void A_pooled_walker_that_dies_goes_back_to_its_spawner_and_comes_out_again_alive_with_its_box_on_and_walks()
    {
        var hatch = arena.World.CreateEntity("Hatch");
        // The hatch stays inactive until its spawner has its pool and times, so the spawner
        // doesn't wake half configured.
        hatch.SetActive(false);
        hatch.Position = new Vector3(0, 0.5f, 0);
        var walker = arena.Walker<VoltWalker>(0, parts: static e => e.Add<PooledObject>());
        walker.Entity.SetActive(false);
        walker.Entity.SetParent(hatch);
        var spawner = hatch.Add<Spawner>();
        spawner.useObjectPool = true;
        spawner.objectPool = [walker.Entity.Get<PooledObject>()];
        spawner.waitSeconds = 1;
        spawner.liveSeconds = 0;
        hatch.SetActive(true);
        arena.RunUntil(() => walker.state == CharacterState.Walking, 100, "the walker is handed out and walks");

        // A second round shows that a walker already renewed once can die and be renewed again.
        for (var life = 0; life < 2; life++)
        {
            // As the grinder does: the box goes off, then the walker dies.
            walker.box!.Enabled = false;
            walker.Die(CauseOfDeath.KillZone);
            arena.RunUntil(() => !walker.Entity.ActiveSelf, 20, "the dead walker goes back to its spawner");
            // With a pool the walker is only deactivated and put back under the hatch, whereas
            // without one it is destroyed.
            Assert.True(walker.Entity.IsAlive);
            Assert.Same(hatch, walker.Entity.Parent);

            arena.RunUntil(() => walker.Entity.ActiveSelf, 100, "the spawner hands the walker out again");
            Assert.False(walker.dying);
            Assert.True(walker.box.Enabled);
            arena.RunUntil(() => walker.state == CharacterState.Airborne, 20, "the renewed walker falls from the hatch");
            arena.RunUntil(() => walker.state == CharacterState.Walking, 100, "the renewed walker lands, unfolds and walks");
        }
    }
}
