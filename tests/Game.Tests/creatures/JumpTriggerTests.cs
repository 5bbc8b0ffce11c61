/*
 * Sends a beast across a jump trigger from either side and checks that it launches only when
 * coming from the configured side.
 */
using System;
using System.Numerics;
using Brassholm.Creatures;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.Creatures;

public sealed class JumpTriggerTests
{
    [Theory]
    [InlineData(-3f, false, true)]
    [InlineData(3f, true, false)]
    public void A_left_jump_trigger_makes_a_beast_coming_from_the_left_jump_and_not_one_from_the_right(float x, bool left, bool jumps)
    {
        using var arena = new BeastArena();
        var trigger = arena.World.CreateEntity("Jump");
        trigger.Position = new Vector3(0, 0.7f, 0);
        var shape = trigger.Add<BoxShape>();
        shape.size = new Vector2(0.5f, 2);
        shape.trigger = true;
        trigger.Add<JumpTrigger>().jumpWhenComingFrom = JumpTrigger.JumpWhenComingFrom.Left;
        var beast = arena.Beast<Predator>(x);
        // The beast must land first, so that the hint starts a run from the ground.
        arena.World.RunFramesUntil(() => beast.kinematicEndPhase is null, 30, "the beast lands");
        beast.OnNewHint(left ? MonsterNavigationHint.Left : MonsterNavigationHint.Right);

        var launched = false;
        arena.World.RunFramesUntil(
            () =>
            {
                // Collected every frame, because the launch can be over before the crossing ends.
                // Starting at -3, the beast counts as across once it is beyond 2.
                launched |= beast.launching;
                return MathF.Abs(beast.Entity.Position.X) > 2 && MathF.Sign(beast.Entity.Position.X) != MathF.Sign(x);
            },
            300,
            "the beast crosses the trigger");

        Assert.Equal(jumps, launched);
    }
}
