/*
 * Plays the shipped foundry scene with its real content instead of a built rig. Each test loads
 * the scene, turns it on, places a player relative to the arena's position and then waits, under a
 * frame limit, for the game to react. The world writes into a LogCapture, so a test can end by
 * proving that no error and no unexpected warning was logged on the way.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.BossesFirst;

public sealed class FoundryArenaTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    /// <summary>
    /// Frames last 0.02 s, so the limits below of 100, 300 and 600 frames are 2, 6 and 12 seconds.
    /// </summary>
    public FoundryArenaTests() => world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, FrameLengthNanoseconds = 20_000_000 });

    public void Dispose() => world.Dispose();

    [Fact]
    public void In_the_shipped_foundry_the_start_trigger_starts_the_chase_and_after_it_a_shot_bounces_off_an_arena_wall()
    {
        world.Scenes.Load("601Foundry");
        world.RunFrames(2);
        world.Find("/601Foundry")!.Get<Scene>()!.TurnOn();
        var nico = world.FindOfType<Nikolas>()!;
        var origin = world.Find("/601Foundry/Arena")!.Position;
        var player = world.Instantiate(world.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!, origin + new Vector3(2f, 1f, 0f), Quaternion.Identity)!;
        world.RunFrames(20);
        // Two units into the arena the fight must still be waiting after 20 frames, which shows
        // that the move to six units is what starts it.
        Assert.False(nico.bossFightStarted);

        player.Entity.Position = origin + new Vector3(6f, 1f, 0f);
        world.RunFramesUntil(() => nico.activeChaseModeVereroz is not null, 100, "the companion's chase");
        var companion = nico.activeChaseModeVereroz!;
        // The companion has to be created inside the scene's own tree, not loose in the world.
        Assert.Same(world.Find("/601Foundry"), companion.Entity.Root);
        var from = companion.Entity.Position.X;
        world.RunFramesUntil(() => companion.Entity.Position.X > from + 1f, 300, "the companion running at the player");

        // The player escapes to the chase end on the balcony; the boss, facing the chase's way, shoots at the east wall.
        player.Entity.Position = world.Find("/601Foundry/Arena/ChaseEnder")!.Position;
        world.RunFramesUntil(() => nico.shots.Count > 0, 300, "the first shot");

        // Up on the balcony, out of the line of fire.
        player.Entity.Position = origin + new Vector3(28f, 4f, 0f);
        // Holds each shot's horizontal velocity as it was before the latest frame. The search
        // stops in the frame where a bounce is seen, so the entry for that shot is still its speed
        // before it hit the wall.
        var before = new Dictionary<TrollBullet, float>();
        TrollBullet? bounced = null;
        for (var frame = 0; frame < 600 && bounced is null; frame++)
        {
            foreach (var shot in nico.shots)
            {
                before[shot] = shot.Entity.Get<PhysicsBody>()!.Velocity.X;
            }

            world.RunFrame();
            foreach (var shot in nico.shots)
            {
                // The list may hold a shot that has been destroyed, hence the Exists check before
                // its impact is read.
                if (shot.Exists() && shot.impact >= 1f)
                {
                    bounced = shot;
                }
            }
        }

        Assert.NotNull(bounced);
        Assert.True(bounced.Entity.LocalScale.X > 1f);
        // A few frames pass so the velocity is read after the bounce has taken effect. Only the
        // sign is compared: a shot that flew towards positive x must now fly towards negative x,
        // at whatever speed.
        world.RunFrames(3);
        var after = bounced.Entity.Get<PhysicsBody>()!.Velocity.X;
        Assert.True(Math.Sign(after) == -Math.Sign(before[bounced]), "from " + before[bounced] + " to " + after);

        AssertNoWarningButTheLoadersNote(log);
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void The_foundry_walkers_clips_sound_their_footsteps_from_the_walkers_own_source_pools()
    {
        world.Scenes.Load("601Foundry");
        world.RunFrames(2);
        world.Find("/601Foundry")!.Get<Scene>()!.TurnOn();
        world.Instantiate(world.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!, world.Find("/601Foundry/Arena")!.Position + new Vector3(2f, 1f, 0f), Quaternion.Identity);

        foreach (var name in new[] { "BalconyWalker", "TowerFootsteps" })
        {
            // Each walker is checked through the pool on its own entity, so a footstep sounded
            // from another pool would not satisfy the wait.
            var pool = world.Find("/601Foundry/PlayerKit/" + name)!.Get<AudioSourcePool>()!;
            world.RunFramesUntil(() => pool.pool.Exists(static s => s.Clip is { } clip && clip.Name.EndsWith("thump.wav", StringComparison.Ordinal)), 100, name + "'s footstep");
        }

        AssertNoWarningButTheLoadersNote(log);
        Assert.Empty(log.At(LogLevel.Error));
    }

    // Played on its own, the arena streams in the keep and the well beside it without the game's in-game manager,
    // which the scene loader notes once; nothing else may warn.
    private static void AssertNoWarningButTheLoadersNote(LogCapture log) =>
        Assert.DoesNotContain(log.At(LogLevel.Warning), e => e.Message != "Scene loads without an in-game manager are activated by their loader");
}
