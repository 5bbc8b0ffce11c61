/*
 * Checks the ranking of lice by distance to the player, the flags derived from it, and the switch
 * of walk clips on a charge change. The ranking is a static list shared by the lice, and a step's
 * flags reflect the ranking of the step before, so the tests run one step to rank and another to
 * see the flags.
 */
using System.Numerics;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Creatures;

public sealed class IronlouseTests : System.IDisposable
{
    private readonly WalkerArena arena = new(walls: false);

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Kinematic, so gravity and contacts do not move the louse and its distance to the player
    /// stays as placed.
    /// </summary>
    private Ironlouse Louse(float x) =>
        arena.Walker<Ironlouse>(x, y: 3, parts: e => e.Get<PhysicsBody>()!.Kind = BodyKind.Kinematic);

    [Fact]
    public void Of_three_lice_at_one_two_and_three_units_only_the_nearest_two_sound_from_the_next_step()
    {
        TestPlayer.Create(arena.World, new Vector3(0, 3.3f, 0));
        // Created farthest first, so creation order cannot pass for distance order.
        var far = Louse(3);
        var near = Louse(-1);
        var middle = Louse(2);

        arena.Run(1);
        Assert.Equal([near, middle, far], [Ranked(0), Ranked(1), Ranked(2)]);
        Assert.False(near.closeInPreviousGeneration);

        arena.Run(1);
        Assert.Equal([true, true, false], [near.closeInPreviousGeneration, middle.closeInPreviousGeneration, far.closeInPreviousGeneration]);
    }

    [Fact]
    public void Lice_at_one_distance_rank_in_creation_order()
    {
        TestPlayer.Create(arena.World, new Vector3(0, 3.3f, 0));
        var first = Louse(2);
        var second = Louse(-2);
        var third = Louse(2);
        arena.Run(1);

        Assert.Equal([first, second, third], [Ranked(0), Ranked(1), Ranked(2)]);
    }

    [Fact]
    public void Without_a_player_the_ranking_empties_at_each_step_and_no_flag_changes()
    {
        var louse = Louse(1);
        // Set by hand, so a step that cleared flags without a player would show.
        louse.closeInPreviousGeneration = true;
        arena.Run(3);

        Assert.Empty(Ironlouse.closestLice);
        Assert.True(louse.closeInPreviousGeneration);
    }

    [Fact]
    public void A_charge_change_in_the_middle_of_the_walk_continues_the_other_walk_clip_at_the_same_time()
    {
        var louse = arena.Walker<Ironlouse>(0);
        arena.RunUntil(() => louse.state == CharacterState.Walking, 60, "walking");
        // Lets the clip time advance, so a clip restarted from zero would fail the comparison
        // below.
        arena.Run(3);
        var clips = louse.animationController!.spriteAnimation!;
        Assert.True(clips.IsPlayingClip("walk_positive"));
        var time = clips.State!.Time;

        louse.Entity.Get<Brassholm.Magnetism.Attractor>()!.SetCharge(Charge.Negative);

        // No frame runs after the charge change, so the switch has to happen inside that call.
        Assert.True(clips.IsPlayingClip("walk_negative"));
        Assert.Equal(time, clips.State!.Time, 6);
    }

    private static Ironlouse Ranked(int i) => Ironlouse.closestLice[i].louse;
}
