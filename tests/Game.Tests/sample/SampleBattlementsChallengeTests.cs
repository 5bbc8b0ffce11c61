using System;
using System.IO;
using System.Numerics;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The battlements challenge: a strike on the bird as the player sees and hears it, and the way on through the opened gate to the goal.</summary>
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

    [Fact]
    public void A_strike_on_the_heart_jolts_the_bird_and_sounds_its_hit()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Boot(world, "Level3", "801BattlementsChallenge");
        var bird = world.FindOfType<Vevavozav>()!;
        var picture = world.Find("/801Battlements/Battlements/Vevavozav/Body/Picture")!;
        var player = Player.player!;
        player.Entity.Position = GameWorld.Marker(world, "801Battlements", "FightStart");
        world.RunFramesUntil(() => bird.bossActive && bird.canBeDamaged, 300, "the fight start");
        player.Entity.Position = bird.mainBodyTrans!.Position;
        world.RunFramesUntil(() => bird.heart!.ActiveSelf, 10, "the open chest");
        var rest = picture.LocalScale.Y;

        bird.HeartHit(Charge.Positive);
        world.RunFrame();
        var sounds = bird.audioSources!.pool.FindAll(s => s.IsPlaying).ConvertAll(s => Path.GetFileName(s.Clip?.Name ?? ""));
        Assert.Contains("thump.wav", sounds);
        Assert.Contains("charge_hit.wav", sounds);

        var tilt = 0f;
        var squash = 0f;
        world.RunFramesUntil(
            () =>
            {
                var z = picture.LocalEulerAngles.Z;
                tilt = MathF.Max(tilt, MathF.Abs(z > 180f ? z - 360f : z));
                squash = MathF.Max(squash, MathF.Abs(picture.LocalScale.Y - rest) / rest);
                return !bird.mainBodyAnim!.IsPlayingClip("pain");
            },
            60,
            "the end of the struck bird's jolt");
        Assert.True(tilt > 8f && squash > 0.1f, $"the struck bird tilts {tilt} degrees and squashes by {squash}");
        Assert.Empty(log.At(LogLevel.Warning));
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
