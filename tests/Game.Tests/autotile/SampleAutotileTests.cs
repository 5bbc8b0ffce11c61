/*
 * Runs the shipped content in a full game world and checks that tile animations move and that
 * static stonework draws and collides from stored data. Both tests boot a new game and wait,
 * within a frame limit, for the state they need before looking up objects by scene path. The
 * animation test then hands live pieces to Steps, which watches their texture coordinates change.
 * The stonework test compares meshes with stored assets and casts rays at the boxes.
 */
using System;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Autotiling;

public sealed class SampleAutotileTests
{
    private readonly LogCapture log = new();

    [Fact]
    public void In_the_home_scene_the_belt_and_a_fired_staff_beam_step_through_their_shipped_tile_animations()
    {
        using var world = GameWorld.WithContent(log);
        foreach (var keys in (string[][])[StaffBeam.startKeys, StaffBeam.beamKeys, StaffBeam.endKeys, StaffBeam.endSplashKeys])
        {
            foreach (var key in keys)
            {
                // The key doubles as the assertion message, so a failure names the animation set
                // that lacks a material or has fewer than two centric tiles.
                Assert.True(AutotileConfig.config!.animationSets[key] is { material: not null, corners.centric.Count: > 1 }, key);
            }
        }

        // The flag goes on the loaded template before the boot, because the player that appears
        // afterwards must already have the staff when the key is pressed.
        var template = world.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!;
        template.haveStaff = true;
        GameWorld.BootNewGame(world);
        // Player.player can still be null in the first frames, so the pattern tests it before
        // asking about the ground.
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");

        var belt = world.Find("/101Home/Mechanisms/Belt")!.Get<AutotileAnimation>()!;
        Assert.False(belt.cache.dirty);
        Assert.Equal(TileMode.Horizontal, belt.tileMode);
        // A quad takes six vertices, so 18 vertices mean the belt is drawn as three quads.
        Assert.Equal(3 * 6, belt.localMesh!.Vertices.Length);
        Steps(world, belt, 400, "the belt");

        // The key stays down until both beam checks are over, since they need the beam and its
        // splash to keep running.
        world.Input.Feed.KeyDown(KeyCodes.RightArrow);
        world.RunFramesUntil(() => Player.player!.shootingPhase == Player.ShootPhase.Active, 60, "the staff fires");
        var beam = Player.player!.staffBeam!;
        Steps(world, beam.beamAnimation!, 30, "the beam");
        Steps(world, beam.endSplashAnimation!, 30, "the splash");
        world.Input.Feed.KeyUp(KeyCodes.RightArrow);
    }

    [Fact]
    public void In_the_home_scene_the_static_stonework_shows_its_stored_meshes_and_its_stored_boxes_collide()
    {
        using var world = GameWorld.WithContent(log);
        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => world.Find("/101Home/Stonework/Ledge") is not null, 600, "home loads");

        // Each row gives an object name, its number of quads and the index in connections that
        // must hold a neighbour: Ledge links right, LedgeEnd left, Post up.
        foreach (var (name, quads, link) in (ValueTuple<string, int, int>[])[("Ledge", 2, Autotile.i_right), ("LedgeEnd", 1, Autotile.i_left), ("Post", 2, Autotile.i_up)])
        {
            var piece = world.Find("/101Home/Stonework/" + name)!.Get<Autotile>()!;
            var renderer = piece.localRenderer!;
            // With the component disabled and no mesh of the renderer's own, what is drawn can
            // only be the shared asset, which the next checks identify by reference.
            Assert.False(piece.Enabled);
            Assert.False(renderer.HasOwnMesh);
            Assert.Same(world.Resources.Load<Mesh>("Autotile/Meshes/101Home/Stonework_" + name), renderer.SharedMesh);
            Assert.Equal(6 * quads, renderer.SharedMesh!.Vertices.Length);
            Assert.NotNull(piece.connections[link]);
        }

        // The ledge lies just under the far floor's top, so the player walking there never catches on its corners;
        // the post hangs below it.
        var ledge = world.Find("/101Home/Stonework/Ledge")!.Position;
        var post = world.Find("/101Home/Stonework/Post")!.Position;
        var hits = new System.Collections.Generic.List<RayHit>();
        // All hits are collected because the floor's top lies above the ledge and would be met
        // first; the ledge's own hit is then picked out by name and by its top, half a unit above
        // its centre.
        world.Physics.CastRayAll(new System.Numerics.Vector2(ledge.X, ledge.Y + 4), -System.Numerics.Vector2.UnitY, 10, hits, includeTriggers: false);
        Assert.Contains(hits, h => h.Collider.Entity.Name == "Ledge" && MathF.Abs(h.Point.Y - (ledge.Y + 0.5f)) < 0.01f);
        // Nothing needs to be skipped from below: the ray starts 4.5 under the post's centre and
        // its first hit must be the post's underside, 1 below that centre.
        Assert.True(world.Physics.CastRay(new System.Numerics.Vector2(post.X, post.Y - 4.5f), System.Numerics.Vector2.UnitY, 10, out var below, includeTriggers: false));
        Assert.Equal(("Post", MathF.Round(post.Y - 1, 2)), (below.Collider.Entity.Name, MathF.Round(below.Point.Y, 2)));
    }

    // The piece's texture coordinates change twice, each time to coordinates of the same count.
    private static void Steps(World world, AutotileAnimation piece, int frames, string what)
    {
        for (var i = 0; i < 2; i++)
        {
            // A cloned array keeps the old coordinates even if the mesh rewrites its array in
            // place, which would otherwise make the comparison below always equal.
            var before = (System.Numerics.Vector2[])piece.localMesh!.Uvs.Clone();
            Assert.NotEmpty(before);
            // The frame limit applies to each of the two changes separately, so a piece may use up
            // to twice that many frames.
            world.RunFramesUntil(() => !piece.localMesh!.Uvs.AsSpan().SequenceEqual(before), frames, what + " steps");
            Assert.Equal(before.Length, piece.localMesh!.Uvs.Length);
        }
    }
}
