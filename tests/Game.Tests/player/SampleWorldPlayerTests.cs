/*
 * Checks the shipped player in the home scene: standing, walking by keyboard and pad, dying,
 * respawning, and reacting to the checkpoint and zones placed there. The tests boot a new game,
 * wait for Player.player to stand and move it to named markers to reach a situation quickly. A
 * death replaces the player, so they wait for the old one to go, read Player.player again and use
 * the new reference from then on.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class SampleWorldPlayerTests
{
    /// <summary>
    /// A fresh instance per test case keeps the warnings and errors of one world out of the checks
    /// of another.
    /// </summary>
    private readonly LogCapture log = new();

    [Fact]
    public void The_shipped_player_stands_in_the_home_scene_walks_by_keyboard_and_pad_and_respawns_at_start()
    {
        using var world = GameWorld.WithContent(log);
        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");
        var player = Player.player!;
        world.RunFrames(70);

        var floor = player.contactAwareBody!._rawContact(ContactAwareBody.Beneath);
        Assert.Equal("/101Home/Geometry/Floor", floor!.Path);
        Assert.Same(Player.Animations.idle, player.currentAnimation);
        Assert.Equal("idle_none", player.animations!.State!.Clip.Name);
        Assert.True(player.animations.IsPlaying);
        // Taken before any walking, because the respawn further down is compared with this
        // position.
        var start = player.Entity.Position;

        world.Input.Feed.KeyDown('d');
        world.RunFrames(30);
        world.Input.Feed.KeyUp('d');
        world.RunFrames(60);
        Assert.True(player.Entity.Position.X > start.X + 1, "the keyboard walks it");
        // The sign of the horizontal scale shows which way the player faces: positive after
        // walking right, negative after walking left.
        Assert.True(player.Entity.LocalScale.X > 0);

        world.Input.Feed.PadConnected(1, "Xbox 360 Controller");
        world.Input.Feed.PadAxis(1, PadAxis.LeftX, -1f);
        var before = player.Entity.Position.X;
        world.RunFrames(30);
        Assert.True(player.Entity.Position.X < before - 1, "the pad's stick walks it");
        Assert.True(player.Entity.LocalScale.X < 0);
        // A stick value lasts until another is fed, so the axis has to be set back to zero to stop
        // the walk.
        world.Input.Feed.PadAxis(1, PadAxis.LeftX, 0f);
        world.RunFrames(30);

        player.Entity.Position = GameWorld.Marker(world, "101Home", "BelowTheLevel");
        world.RunFramesUntil(() => !player.IsAlive, 120, "the fallen player goes");
        world.RunFramesUntil(() => Player.player is not null, 200, "a new player comes");
        var respawned = Player.player!;
        // No checkpoint was visited on purpose here, so the new player has to appear where the
        // first one stood, to three decimals.
        Assert.Equal(start.X, respawned.Entity.Position.X, 3);
        Assert.True(respawned.animations!.Has("run_none"));
        world.RunFrames(60);
        Assert.True(respawned.contactAwareBody!.IsGrounded());
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void In_the_home_scene_a_killed_player_respawns_at_the_corner_it_touched_and_the_player_zones_act_on_it()
    {
        using var world = GameWorld.WithContent(log);
        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");
        var player = Player.player!;
        world.RunFrames(60);
        Assert.False(player.buttons!.blocked);

        var corner = world.Find("/101Home/Checkpoints/Corner")!;
        player.Entity.Position = corner.Position;
        // Placing the player on the checkpoint is enough; the frames let the contact be noticed
        // and the checkpoint be stored on the player.
        world.RunFrames(2);
        Assert.Same(corner.Get<Checkpoint>(), player.checkpoint);

        var lethal = world.CreateEntity("TestLethal");
        // The entity is inactive while the component is added and given its types, so it becomes
        // active only when fully set up.
        lethal.SetActive(false);
        lethal.Add<Lethal>().triggingTypes = ["Player"];
        lethal.SetActive(true);
        lethal.Get<Lethal>()!.KillMatching(player.Entity);
        // Killing only starts the death: the player is dying at once but stays alive until its
        // clip has ended, which is why a wait follows.
        Assert.True(player.dying);
        world.RunFramesUntil(() => !player.IsAlive, 200, "the death clip ends");
        world.RunFramesUntil(() => Player.player is not null, 100, "a new player comes");
        var respawned = Player.player!;
        Assert.Equal(corner.Position.X, respawned.Entity.Position.X, 3);
        world.RunFramesUntil(respawned.IsWatching, 200, "the idle player watches the magnet");
        Assert.Equal(new Vector3(6.5f, 2.5f, -10), respawned.watchZoneTarget);
        world.RunFramesUntil(() => !respawned.buttons!.blocked, 60, "the new player's controls come");

        // Through the weightless strip and into the doorway, which walks the player back into the corner.
        respawned.Entity.Position = GameWorld.Marker(world, "101Home", "BeforeWeightless");
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => respawned.buttons!.blocked, 60, "the doorway takes the controls");
        // With the key up, the walk back to the left can only come from the doorway, which blocks
        // the controls and sets moveLeft itself.
        world.Input.Feed.KeyUp('d');
        Assert.Equal(0, respawned.gravityForce);
        Assert.True(respawned.buttons!.moveLeft);
        world.RunFramesUntil(() => !respawned.buttons.blocked, 60, "the doorway gives them back");
        // Lying left of the marker shows that the player was really walked back, not merely given
        // its controls again.
        Assert.True(respawned.Entity.Position.X < GameWorld.Marker(world, "101Home", "BackFromDoorway").X);
        Assert.Equal(0, respawned.gravity.Y);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }
}
