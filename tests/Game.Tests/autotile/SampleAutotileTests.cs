using System;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests;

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
                Assert.True(AutotileConfig.config!.animationSets[key] is { material: not null, corners.centric.Count: > 1 }, key);
            }
        }

        var template = world.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!;
        template.haveStaff = true;
        GameStartup.Boot(world);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");

        var belt = world.Find("/101Home/Mechanisms/Belt")!.Get<AutotileAnimation>()!;
        Assert.False(belt.cache.dirty);
        Assert.Equal(TileMode.Horizontal, belt.tileMode);
        Assert.Equal(3 * 6, belt.localMesh!.Vertices.Length);
        Steps(world, belt, 400, "the belt");

        world.Input.Feed.KeyDown(KeyCodes.RightArrow);
        world.RunFramesUntil(() => Player.player!.shootingPhase == Player.ShootPhase.Active, 60, "the staff fires");
        var beam = Player.player!.staffBeam!;
        Steps(world, beam.beamAnimation!, 30, "the beam");
        Steps(world, beam.endSplashAnimation!, 30, "the splash");
        world.Input.Feed.KeyUp(KeyCodes.RightArrow);
    }

    // The piece's texture coordinates change twice, each time to coordinates of the same count.
    private static void Steps(World world, AutotileAnimation piece, int frames, string what)
    {
        for (var i = 0; i < 2; i++)
        {
            var before = (System.Numerics.Vector2[])piece.localMesh!.Uvs.Clone();
            Assert.NotEmpty(before);
            world.RunFramesUntil(() => !piece.localMesh!.Uvs.AsSpan().SequenceEqual(before), frames, what + " steps");
            Assert.Equal(before.Length, piece.localMesh!.Uvs.Length);
        }
    }
}
