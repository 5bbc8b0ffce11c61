using System.Numerics;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The battlements challenge past its fight: the way on through the opened gate to the goal.</summary>
public sealed class SampleBattlementsChallengeTests
{
    // Walks started a few centimetres apart over the length of a few physics steps' travel, so that the player's box
    // meets the floor beyond the gate at every phase of the step.
    public static TheoryData<float> Starts()
    {
        var starts = new TheoryData<float>();
        for (var i = 0; i < 12; i++)
        {
            starts.Add(30f + (i * 0.05f));
        }

        return starts;
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_player_who_walks_on_through_the_opened_gate_reaches_the_goal_without_catching_on_the_floor_beyond_it(float from)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Boot(world, "Level3", "801BattlementsChallenge");
        var bird = world.FindOfType<Vevavozav>()!;
        bird.bossDisabled = true;
        bird.exitGate!.Play("VevavozavExitGateOpen");
        var player = Player.player!;
        player.Entity.Position = new Vector3(from, player.Entity.Position.Y, 0f);
        world.RunFramesUntil(() => player.contactAwareBody!.IsGrounded(), 120, "the player stands before the gate");
        world.RunFrames(60);

        world.Input.Feed.KeyDown('d');
        for (var i = 0; i < 300 && world.Find("/801BattlementsChallenge") is not null; i++)
        {
            world.RunFrame();
        }

        Assert.True(world.Find("/801BattlementsChallenge") is null, "the player stopped at " + player.Entity.Position);
        Assert.Empty(log.At(LogLevel.Warning));
    }
}
