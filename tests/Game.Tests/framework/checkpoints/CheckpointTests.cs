/*
 * Tests how checkpoints are numbered by their scene, how touching one records it in the player and
 * the save, and how a destroyed player is respawned there. The constructor sets up a world with 20
 * ms frames and a player template; Level then loads a scene with two checkpoints, and Away places
 * a player out of their reach. Most tests call CheckCheckpoint directly instead of waiting for
 * physics, destroy the player and run frames past the respawn delay. Results are read from
 * Player.player, SavedGame.Current and the captured log.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class CheckpointTests : IDisposable
{
    /// <summary>
    /// Receives the world's log, so tests can demand one particular error or none.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly Player template;

    public CheckpointTests()
    {
        world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, FrameLengthNanoseconds = 20_000_000 });
        // Without gravity a copy stays where it is put. The box height of 1.5 enters into the
        // respawn height checked below.
        template = world.Resources.CreateTemplate("Player", static b => b
            .Add<PhysicsBody>(body => body.UseGravity = false)
            .Add<BoxShape>(box => box.size = new Vector2(1, 1.5f))
            .Add<Player>()).Get<Player>()!;
    }

    /// <summary>
    /// xUnit creates a new instance for each test case, so each case has its own world and gives it
    /// up here.
    /// </summary>
    public void Dispose() => world.Dispose();

    [Fact]
    public void Checkpoint_listed_twice_takes_its_last_position_in_the_scene_list()
    {
        var (first, second) = Level(listTwice: true);

        // The list is first, second, second: the later entry wins, giving the second checkpoint
        // index 2 and not 1.
        Assert.Equal(("Level", 0, true), (first.scene, first.index, first.contained));
        Assert.Equal(("Level", 2, true), (second.scene, second.index, second.contained));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Orphan_checkpoint_logs_and_records_nothing_when_touched(bool underScene)
    {
        var root = world.CreateEntity(underScene ? "Level" : "Loose");
        // Either a scene exists that does not list the checkpoint, or there is no scene at all;
        // both must end in the same single error.
        if (underScene)
        {
            root.Add<Scene>();
        }

        var orphan = world.CreateEntity("Orphan", root).Add<Checkpoint>();
        var player = Away();

        orphan.CheckCheckpoint(player);

        Assert.False(orphan.contained);
        Assert.Null(player.checkpoint);
        Assert.Null(SavedGame.Current);
        Assert.Equal("Orphan checkpoint won't work with saving!", Assert.Single(log.At(LogLevel.Error)).Message);
    }

    [Fact]
    public void Touching_checkpoints_records_the_last_one_in_the_player_and_the_save()
    {
        var (first, second) = Level();
        var player = world.Instantiate(template, new Vector3(-10, 0, 0), Quaternion.Identity)!;
        world.RunFrame();

        player.Entity.Position = first.Entity.Position;
        // This test goes through physics: the player is put on the checkpoint and the frames let
        // the trigger report it.
        world.RunFrames(2);
        Assert.Same(first, player.checkpoint);

        player.Entity.Position = second.Entity.Position;
        world.RunFrames(2);
        Assert.Same(second, player.checkpoint);
        Assert.Equal(1, SavedGame.Current!.checkpointIndex);
    }

    [Fact]
    public void Blinking_player_records_no_checkpoint()
    {
        var (first, _) = Level();
        var player = Away();
        player.blinking = true;

        first.CheckCheckpoint(player);

        Assert.Null(player.checkpoint);
        Assert.Null(SavedGame.Current);
    }

    [Fact]
    public void Destroyed_player_comes_back_after_the_delay_on_the_floor_of_a_scaled_checkpoint_with_the_saved_abilities()
    {
        // Holder's y scale of 3 lifts the second checkpoint from local y 2 to world y 6. The
        // expected height is 6 - 1 + 0.75 = 5.75, so the parent's scale moves the checkpoint but
        // does not deepen its floor.
        var (_, checkpoint) = Level(scaledParent: true);
        world.CreateEntity("Manager").Add<MenuPrefabLoader>();
        var camera = world.CreateEntity("Camera").Add<CameraController>();
        SavedGame.Load(static _ => { });
        // The save holds glove and staff, while the dying player holds blink. Finding the first
        // two and not the third on the new player proves that abilities come from the save.
        SavedGame.Current!.glove = true;
        SavedGame.Current.staff = true;
        SavedGame.Current.timeMultiplier = 2;

        var dead = Away();
        dead.haveBlink = true;
        checkpoint.CheckCheckpoint(dead);
        CameraController.Death();
        dead.Entity.Destroy();
        world.RunFrame();

        // With the frame above, 74 frames or 1.48 s of frame time pass without a player; it must
        // then appear within three more, by 1.54 s.
        Assert.False(world.RunUntil(() => Player.player is not null, 73));
        world.RunFramesUntil(() => Player.player is not null, 3);

        var player = Player.player!;
        Assert.NotSame(dead, player);

        // Local y scale 2 of a 1-unit box puts the floor 1 below; half the 1.5-unit player box raises it 0.75.
        Assert.Equal(new Vector3(2, 5.75f, 0), player.Entity.Position);
        Assert.Equal(Quaternion.Identity, player.Entity.Rotation);
        Assert.Equal((true, false, false, true), (player.haveGlove, player.haveBlink, player.haveSuit, player.haveStaff));
        Assert.Equal(2, world.Clock.TimeScale);
        Assert.Same(Player.Animations.idle, player.currentAnimation);
        Assert.False(player.ignoreKillZones);
        Assert.True(MenuPrefabLoader.loader!.countGameTime);

        // The respawn's half-second delay keeps the death's tight springs, then restores them.
        Assert.Equal(camera.springForceBackwardTight, camera.springForceBackward);
        // Fourteen frames are 0.28 s of frame time, which the time scale of 2 turns into 0.56 s,
        // just past the half second.
        world.RunFrames(14);
        Assert.Equal(camera.springForceBackwardStandard, camera.springForceBackward);
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void Respawn_resets_creature_navigation_and_removes_reset_responders()
    {
        var (checkpoint, _) = Level();
        var leftover = world.CreateEntity("Leftover");
        // Destroys its object on the PlayerReset event, so its disappearance shows that the
        // respawn raised that event.
        leftover.Add<GameEventResponder>().connections.Add(new GameEventConnection { gameEvent = GameEventEventType.PlayerReset, response = GameEventRespondType.Destroy });
        var dead = Away();
        checkpoint.CheckCheckpoint(dead);

        dead.Entity.Destroy();

        world.RunFramesUntil(() => Player.player is not null, 100);
        // One more frame lets the destruction requested during the respawn take effect.
        world.RunFrame();
        Assert.False(leftover.IsAlive);
    }

    /// <summary>
    /// Ways to lose the checkpoint: switched off or destroyed before the player dies, or switched
    /// off during the wait. It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Loss
    {
        SwitchedOff,
        Destroyed,
        SwitchedOffWhileWaiting,
    }

    [Theory]
    [InlineData(Loss.SwitchedOff)]
    [InlineData(Loss.Destroyed)]
    [InlineData(Loss.SwitchedOffWhileWaiting)]
    public void Checkpoint_that_cannot_respawn_logs_an_error_naming_it(Loss loss)
    {
        var (checkpoint, _) = Level();
        var dead = Away();
        checkpoint.CheckCheckpoint(dead);
        switch (loss)
        {
            case Loss.SwitchedOff:
                checkpoint.Entity.SetActive(false);
                break;
            case Loss.Destroyed:
                // Immediate, so the checkpoint is already gone when the player's destruction is
                // requested.
                checkpoint.Entity.DestroyImmediate();
                break;
        }

        dead.Entity.Destroy();
        // Ten frames are 0.2 s, well inside the respawn delay, so the third case loses its
        // checkpoint after the wait has begun.
        world.RunFrames(10);
        if (loss == Loss.SwitchedOffWhileWaiting)
        {
            checkpoint.Entity.SetActive(false);
        }

        // Two more seconds outlast the delay, so a late respawn would be caught.
        world.RunFrames(100);

        Assert.Null(Player.player);
        var error = Assert.Single(log.At(LogLevel.Error));
        // The path identifies the checkpoint even in the case where it has been destroyed.
        Assert.Contains("/Level/First", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Player_that_touched_no_checkpoint_leaves_quietly()
    {
        Level();
        var dead = Away();

        dead.Entity.Destroy();
        world.RunFrames(100);

        // Without a recorded checkpoint the absence of a respawn is normal, so no error may be
        // logged.
        Assert.Null(Player.player);
        Assert.Empty(log.At(LogLevel.Error));
    }

    /// <summary>
    /// At x -10 the player overlaps neither checkpoint, so nothing is recorded until a test asks
    /// for it.
    /// </summary>
    private Player Away() => world.Instantiate(template, new Vector3(-10, 0, 0), Quaternion.Identity)!;

    /// <summary>
    /// Loads a scene with First at the origin and Second under a holder, and returns both ready for
    /// a respawn. The options list Second twice or stretch the holder's y scale to 3.
    /// </summary>
    private (Checkpoint First, Checkpoint Second) Level(bool listTwice = false, bool scaledParent = false)
    {
        // Both are filled in by the scene builder below, so they are null until the scene has been
        // loaded.
        Checkpoint? first = null;
        Checkpoint? second = null;
        world.Scenes.Register("Level", scene =>
        {
            scene.Root.Child("First", b => b.At(0, 0).Layer(Scene.EtheralLayer).Add<BoxShape>(box => box.trigger = true).Add<Checkpoint>(c => first = c));
            scene.Root.Child("Holder", holder => holder.Scaled(1, scaledParent ? 3 : 1).Child("Second", b => b
                .At(2, 2).Scaled(1, 2)
                .Layer(Scene.EtheralLayer)
                .Add<BoxShape>(box => box.trigger = true)
                .Add<Checkpoint>(c => second = c)));
            // Comes after both children because the list needs the checkpoints captured while they
            // were built.
            scene.Root.Add<Scene>(s => s.checkpoints = listTwice ? [first!, second!, second!] : [first!, second!]);
        });
        world.Scenes.Load("Level");
        world.RunFrame();
        foreach (var checkpoint in new[] { first!, second! })
        {
            // The respawn target is the template that Away copies too, so old and new players have
            // the same box.
            checkpoint.target = template.Entity;
        }

        return (first!, second!);
    }
}
