/*
 * Plays the 708Moat content scene and checks that its soldier, led by navigation hints, jumps and
 * reaches a player placed beside the far node. The waits share one running world, so each starts
 * at the frame where the previous one stopped and their order is part of the test.
 */
using System.Numerics;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Creatures;

public sealed class SampleWorldSoldierYardTests
{
    [Fact]
    public void In_the_moat_yard_the_soldier_follows_the_hints_jumps_at_the_trigger_and_reaches_the_player_in_the_far_node()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        world.Scenes.Load("708Moat");
        world.RunFrames(2);
        var soldier = world.Find("/708Moat/SoldierYard/Soldier")!.Get<Soldier>()!;
        var far = world.Find("/708Moat/SoldierYard/YardHigh")!;
        var template = world.Resources.Load<Entity>("Templates/Player")!;
        // The player stands 0.8 to the right of YardHigh, near enough for that node to be the one
        // that finds it.
        world.Instantiate(template, far.Position + new Vector3(0.8f, 0, 0), Quaternion.Identity);
        var moat = world.Find("/708Moat")!.Get<Scene>()!;
        world.RunFramesUntil(() => moat.turnedOn, 120, "the moat turns on");

        world.RunFramesUntil(() => MonsterNavigationNode.playerFoundAt == "YardHigh", 120, "the player is found in the far node");
        world.RunFramesUntil(() => soldier.playerPositionHint == MonsterNavigationHint.Right && soldier.intent == PredatorIntent.Approach, 120, "the soldier follows the hint");
        world.RunFramesUntil(() => soldier.launching, 400, "the soldier jumps at the trigger");
        // Read on the frame where launching is first seen, so the range pins the take-off point.
        Assert.InRange(soldier.Entity.Position.X, 41.5f, 43.5f);
        world.RunFramesUntil(() => soldier.playerPositionHint == MonsterNavigationHint.InRange, 300, "the soldier reaches the far node");

        Assert.Empty(log.At(LogLevel.Error));
    }
}
