using System.Collections.Generic;
using System.Numerics;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The foundry challenge as its player sees it from the balcony while the gunner's shots bounce back into him.</summary>
public sealed class SampleFoundryChallengeTests
{
    // His hearts under "Hits he can take": each stands wholly on screen while the player waits on the balcony, and one
    // goes with each hit, the last with the beating one. Then he is seen to fall: down on his knees and flat on the floor
    // before the level gives way to the list.
    [Fact]
    public void Every_heart_stands_on_screen_from_the_balcony_one_goes_with_each_hit_and_his_fall_is_seen()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        using var screen = new NoneGraphicsBackend(1280, 720);
        world.Graphics.UseBackend(screen, takeOwnership: false);
        SampleChallengeStart.Boot(world, "Level6", "601FoundryChallenge");
        var nico = world.FindOfType<Nikolas>()!;
        var hearts = new List<SpriteDrawable>();
        foreach (var name in (string[])["SecondLife", "AliveSign"])
        {
            hearts.Add(world.Find("/601Foundry/Arena/" + name)!.Get<SpriteDrawable>()!);
        }

        var balcony = world.Find("/601Foundry/Arena/Balcony")!.Position;
        var counts = new List<int> { 2 };
        var heartsGone = new List<long>();
        var hits = new List<long>();
        var shooting = false;
        var fall = new List<string>();
        var keys = new PlaythroughRecorder(world);
        keys.EachFrame = () =>
        {
            if (shooting && !nico.shootModeActive)
            {
                hits.Add(world.Clock.FrameCount);
            }

            shooting = nico.shootModeActive;
            var shown = hearts.FindAll(h => h.IsActiveAndEnabled);
            if (shown.Count != counts[^1])
            {
                counts.Add(shown.Count);
                heartsGone.Add(world.Clock.FrameCount);
            }

            if (world.Find("/601Foundry/Falling")?.Get<SpriteDrawable>() is { IsActiveAndEnabled: true, Frame.Name: { } frame } && (fall.Count == 0 || fall[^1] != frame))
            {
                fall.Add(frame);
            }

            if (Player.player is not { } player || player.Entity.Position.X < balcony.X || player.Entity.Position.Y < balcony.Y || nico.isDefeated)
            {
                return;
            }

            var camera = MainCamera.Find(world)!;
            foreach (var heart in shown)
            {
                foreach (var corner in (Vector3[])[heart.Bounds.Min, heart.Bounds.Max])
                {
                    var at = camera.WorldToScreen(corner);
                    Assert.True(at.X is >= 0 and <= 1280 && at.Y is >= 0 and <= 720, $"{heart.Entity.Name} reaches {at}, off screen, at frame {world.Clock.FrameCount}");
                }
            }
        };

        ChallengeRoutes.Play(keys, "601FoundryChallenge");
        keys.Until(() => nico.isDefeated, 60 * 60, "the gunner beaten");
        Assert.True(world.Find("/601Foundry/Arena/DeadSign")!.ActiveInHierarchy, "the green bulb of his fall");
        keys.Until(() => world.Find("/601FoundryChallenge") is null, 60 * 5, "the level left for the list");

        Assert.Equal([2, 1, 0], counts);
        Assert.Equal(2, hits.Count);
        for (var i = 0; i < 2; i++)
        {
            Assert.InRange(heartsGone[i] - hits[i], -1, 1);
        }

        Assert.Equal(["gunner_buckle", "gunner_kneel", "gunner_down"], fall);
        Assert.Empty(log.At(LogLevel.Warning));
    }
}
