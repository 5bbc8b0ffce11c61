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

    // The wave runs out along the floor from under the bird where it crashes, drawn as a wave, not from a place of its own.
    [Fact]
    public void The_crash_landings_shock_wave_runs_out_both_ways_from_under_the_bird()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Boot(world, "Level3", "801BattlementsChallenge");
        var bird = world.FindOfType<Vevavozav>()!;
        bird.Entity.Position = bird.sonicStartPoint!.Position;
        bird.ShockWave();
        var halves = new[] { bird.activeSideBoom!.FindChild("Left")!, bird.activeSideBoom.FindChild("Right")! };
        foreach (var half in halves)
        {
            Assert.True(MathF.Abs(half.Position.X - bird.mainBodyTrans!.Position.X) < 1f, $"{half.Name} starts at {half.Position.X}, the bird crashes at {bird.mainBodyTrans.Position.X}");
            Assert.Equal("wave", half.Get<SpriteDrawable>()!.FrameName);
        }

        world.RunFrames(30);
        Assert.True(halves[0].Position.X < bird.mainBodyTrans!.Position.X - 2f && halves[1].Position.X > bird.mainBodyTrans.Position.X + 2f, "the halves run apart");
        Assert.True(halves[0].Get<SpriteDrawable>()!.FlipX && !halves[1].Get<SpriteDrawable>()!.FlipX, "each half bulges the way it runs");
        Assert.Empty(log.At(LogLevel.Warning));
    }

    // Both gates open once the bird falls; the player who leaves by the one behind the start ends the level too.
    [Fact]
    public void A_player_who_walks_back_through_the_opened_entry_gate_reaches_a_goal()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Boot(world, "Level3", "801BattlementsChallenge");
        var bird = world.FindOfType<Vevavozav>()!;
        bird.bossDisabled = true;
        bird.entryGate!.Play("VevavozavEntryOpen");
        bird.exitGate!.Play("VevavozavExitGateOpen");
        world.RunFrames(90);

        world.Input.Feed.KeyDown('a');
        for (var i = 0; i < 300 && world.Find("/801BattlementsChallenge") is not null; i++)
        {
            world.RunFrame();
        }

        Assert.True(world.Find("/801BattlementsChallenge") is null, "the player stopped at " + Player.player?.Entity.Position);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    // The goal behind the start is no way round the fight: the entry gate shuts as the challenge's player arrives.
    [Fact]
    public void A_player_who_walks_left_from_the_start_stays_shut_in_with_the_bird()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Open(world, "Level3", "801BattlementsChallenge");
        world.Input.Feed.KeyDown('a');
        world.RunFrames(60 * 4);

        Assert.NotNull(world.Find("/801BattlementsChallenge"));
        Assert.True(Player.player!.Entity.Position.X > world.FindOfType<Vevavozav>()!.entryGate!.Entity.Position.X, "the player got out at " + Player.player.Entity.Position);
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
