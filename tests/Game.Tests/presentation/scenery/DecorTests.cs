/*
 * Checks scenery that is placed by the camera or the player: city towers and skies, the inner
 * cylinder's target, and ground textures that scroll. Objects whose components need settings are
 * built inactive, filled in and then activated, so that start-up code sees the final values. The
 * tests then run frames, 50 to the second, and compare positions, angles or texture offsets with
 * worked numbers. Sky builds an animated sky, and Close compares vectors with a tolerance.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class DecorTests : System.IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public DecorTests() => world = GameWorld.Create(log, 20_000_000);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Both rows fit straight lines in the camera x: sky 240 + 1.25x, tower 380 + 1.25x with z at
    /// 90 - 0.3x, slow tower x / 6, and angle 110 + 0.1x.
    /// </summary>
    [Theory]
    [InlineData(0f, 240f, 380f, 90f, 0f, 110f)]
    [InlineData(100f, 365f, 505f, 60f, 16.6667f, 120f)]
    public void The_city_decor_stands_where_its_formula_puts_it_for_the_camera_x(float cx, float sky, float tower, float towerZ, float slow, float angle)
    {
        var rig = world.CreateEntity("Rig");
        rig.Add<CameraController>();
        world.CreateEntity("Lens", rig).Add<Camera>();
        rig.Position = new Vector3(cx, 0, -25);
        var far = world.CreateEntity("Far").Add<CitySky1>();
        var near = world.CreateEntity("Near").Add<CityTower>();
        var slowTower = world.CreateEntity("Slow").Add<CityTower1>();
        var turning = world.CreateEntity("Turning").Add<CityTower2>();
        var top = world.CreateEntity("Sky").Add<CitySky>();
        world.RunFrame();

        Assert.Equal(sky, far.Entity.Position.X, 3);
        Assert.Equal((tower, towerZ), (near.Entity.Position.X, near.Entity.Position.Z));
        Assert.Equal(slow, slowTower.Entity.Position.X, 3);
        Assert.Equal(angle, turning.Entity.EulerAngles.Y, 3);
        Assert.Equal(cx, top.Entity.Position.X);
    }

    [Fact]
    public void A_second_sky_starts_its_scrolling_at_the_first_sky_normalised_time()
    {
        var first = Sky("First");
        // Half a second into the looping two second clip is a normalised time of 0.25, which is
        // why the last check can ask for more than 0.2.
        world.RunFrames(25);
        // The second sky must be created while the first is under way. It takes over the time and
        // leaves mainSky pointing to the first.
        var second = Sky("Second");

        Assert.Same(first, CitySky.mainSky);
        Assert.Equal(first.currentAnimationTime, (float)second.localAnimation![CitySky.ScrollingSky]!.NormalizedTime, 6);
        Assert.True(first.currentAnimationTime > 0.2f);
    }

    [Theory]
    [InlineData(2.53f, 2.53f)]
    [InlineData(2.555f, 2.515f)]
    [InlineData(1.0f, 2.515f)]
    public void The_inner_cylinder_keeps_its_target_at_the_farthest_corner_inside_the_band_else_on_the_inner_radius(float distance, float kept)
    {
        var cylinder = world.CreateEntity("Cylinder");
        cylinder.SetActive(false);
        var target = world.CreateEntity("Target", cylinder);
        var weight = world.CreateEntity("Weight", cylinder);
        var inner = cylinder.Add<InnerCylinder>();
        (inner.target, inner.counterweightTarget) = (target, weight);
        cylinder.SetActive(true);
        var player = world.CreateEntity("Player").Add<Player>();
        player.verts = [new(-0.1f, -0.1f), new(0.1f, -0.1f), new(0.1f, 0.1f), new(0.1f, distance)];
        // The shift of -0.1 puts the corner (0.1, distance) straight above the cylinder's centre,
        // so the expected target has x = 0 and its length equals the distance. The distances 2.555
        // and 1.0 fall outside the band on either side, and both give 2.515.
        player.Entity.Position = new Vector3(-0.1f, 0, 0);
        world.RunFrame();

        Assert.Equal(kept, target.LocalPosition.Length(), 4);
        Assert.Equal(0, target.LocalPosition.X, 4);
        Assert.Equal(-target.LocalPosition, weight.LocalPosition);
        // The target is turned so that its own down direction points outwards, away from the
        // centre.
        Assert.Equal(Vector3.Normalize(target.LocalPosition), Vector3.Transform(-Vector3.UnitY, target.LocalRotation), new Close());
    }

    [Fact]
    public void Two_ground_scrollers_on_one_object_hold_the_sum_of_their_speeds_and_scroll_by_a_tenth_of_it_per_second()
    {
        var ground = world.CreateEntity("Ground");
        ground.SetActive(false);
        var drawable = ground.Add<MeshDrawable>();
        var x = ground.Add<GroundTextureScroller>();
        // The first scroller keeps its defaults, which the checks show to be speed 5 along x.
        var y = ground.Add<GroundTextureScroller>();
        (y.scrollSpeed, y.axis) = (3, ScrollAxis.Y);
        ground.SetActive(true);
        world.RunFrames(50);

        Assert.Equal((new Vector2(5, 3), new Vector2(5, 3)), (x.speedVector, y.speedVector));
        var offset = drawable.Material.GetTextureOffset(Material.MainTextureProperty);
        // After one second the offset is a tenth of 5, not twice that, so two scrollers on one
        // drawable do not apply the shared sum twice.
        Assert.Equal(0.5f, offset.X, 3);
        Assert.Equal(0.3f, offset.Y, 3);

        x.speed = 0;
        // Changing a speed updates only that scroller's own vector. The other keeps the sum it had
        // before.
        Assert.Equal((new Vector2(0, 3), new Vector2(5, 3)), (x.speedVector, y.speedVector));
    }

    private CitySky Sky(string name)
    {
        var sky = world.CreateEntity(name);
        sky.SetActive(false);
        var clips = sky.Add<PropertyClipPlayer>();
        clips.AddClip(new PropertyClip(CitySky.ScrollingSky, [new PropertyBinding("", PropertyTarget.PositionY, HermiteCurve.Linear(0, 0, 2, 1))], wrap: ClipWrap.Loop, length: 2));
        // The clip and its default are set before activation, so the sky finds its animation ready
        // when it wakes.
        clips.DefaultClip = CitySky.ScrollingSky;
        var follower = sky.Add<CitySky>();
        sky.SetActive(true);
        return follower;
    }

    private sealed class Close : System.Collections.Generic.IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code. A constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
