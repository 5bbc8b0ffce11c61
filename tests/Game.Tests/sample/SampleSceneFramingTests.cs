using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// The player's size on screen and the floor's place in the picture, even across the route and the challenge levels; a
/// fight framed whole, the furnace's, stands further back while it runs. What the camera shows of a scene streamed in
/// beside the one played is that scene where it stands, never its decor following the camera.
/// </summary>
public sealed class SampleSceneFramingTests
{
    // The depth of the home scene's camera rails, where the player first learns its size.
    private const float HomeDepth = 12;

    // How far the player's size may stray from home's, either way.
    private const float Band = 1.5f;

    // The smallest part of its home size the player may shrink to while a fight is framed whole, still readable.
    private const float FightSmallest = 0.3f;

    public static TheoryData<string, int, string> Places() => SampleScenePlaces.All();

    [Theory]
    [MemberData(nameof(Places))]
    public void The_player_stands_within_a_factor_of_its_home_size_with_the_floor_in_the_lower_part_of_the_screen(string scene, int checkpoint, string entry)
    {
        using var saves = new SaveWorld();
        var world = saves.World;
        SampleScenePlaces.Enter(world, scene, checkpoint, entry);

        // The player's box seen by the camera now, in screen heights, against the same box seen at home's depth.
        var camera = MainCamera.Find(world)!;
        var player = Player.player!;
        var box = player.Entity.Get<BoxShape>()!;
        var feet = player.Entity.Position - new Vector3(0, box.size.Y / 2, 0);
        var height = camera.WorldToViewport(feet + new Vector3(0, box.size.Y, 0)).Y - camera.WorldToViewport(feet).Y;
        var home = box.size.Y / (2 * HomeDepth * MathF.Tan(camera.FieldOfView * MathF.PI / 360));
        var smallest = world.FindOfType<FernusFightView>() is { framing: true } ? FightSmallest : 1 / Band;
        Assert.InRange(height / home, smallest, Band);

        var floor = camera.WorldToViewport(feet).Y;
        Assert.InRange(floor, 0.12f, 0.5f);

        // Every rail the player may reach in the loaded scenes keeps that size too, over its whole depth range.
        foreach (var rail in CameraRail.allRails)
        {
            var (near, far) = rail switch
            {
                CameraRailSmoothZoom zoom => (Math.Min(zoom.startDepth, zoom.endDepth), Math.Max(zoom.startDepth, zoom.endDepth)),
                CameraRailDepthGradient gradient => (Math.Min(gradient.bottomDepth, gradient.topDepth), Math.Max(gradient.bottomDepth, gradient.topDepth)),
                _ => (rail.targetCameraDepth, rail.targetCameraDepth),
            };
            Assert.True(near >= HomeDepth / Band && far <= HomeDepth * Band, $"{rail.Entity.Path} looks from {near} to {far}");
        }
    }

    // A scene streamed in beside the one played keeps its camera-following decor out of the view: the well's city,
    // placed from the camera's x wherever it is, stood over the furnace's and the foundry's fights below the well.
    [Theory]
    [MemberData(nameof(Places))]
    public void No_decor_following_the_camera_shows_in_view_from_a_scene_the_player_is_not_in(string scene, int checkpoint, string entry)
    {
        using var saves = new SaveWorld();
        var world = saves.World;
        SampleScenePlaces.Enter(world, scene, checkpoint, entry);

        var camera = MainCamera.Find(world)!;
        var followers = new List<CityFollower>();
        world.FindAllOfType(followers, includeInactive: true);
        var drawables = new List<Drawable>();
        foreach (var follower in followers)
        {
            if (follower.Entity.Root.Get<Scene>() is { turnedOn: false } away)
            {
                drawables.Clear();
                follower.Entity.GetAllInChildren(drawables);
                foreach (var drawable in drawables)
                {
                    Assert.False(drawable.IsActiveAndEnabled && InView(camera, drawable.Bounds), $"{drawable.Entity.Path} of {away.Entity.Name} shows in the view of {scene}");
                }
            }
        }
    }

    // Whether any of the box lies within the picture; a box reaching behind the camera counts as in view.
    private static bool InView(Camera camera, BoundingBox box)
    {
        var (low, high) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        for (var corner = 0; corner < 8; corner++)
        {
            var point = camera.WorldToViewport(new Vector3((corner & 1) == 0 ? box.Min.X : box.Max.X, (corner & 2) == 0 ? box.Min.Y : box.Max.Y, (corner & 4) == 0 ? box.Min.Z : box.Max.Z));
            if (point.Z <= 0)
            {
                return true;
            }

            (low, high) = (Vector2.Min(low, new Vector2(point.X, point.Y)), Vector2.Max(high, new Vector2(point.X, point.Y)));
        }

        return high.X > 0 && low.X < 1 && high.Y > 0 && low.Y < 1;
    }
}
