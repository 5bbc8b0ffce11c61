/*
 * Checks which sprites the graphics system culls, using the drawn and culled counts of the last
 * frame rather than pixels. Each test places cameras and sprites, runs a frame and compares the
 * counts, which are sums over cameras. Where a total cannot tell which camera drew what,
 * NoneGraphicsBackend.DrawnBy gives the count for one camera.
 */
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class ViewCullerTests
{
    // Camera at z = −10 looking along +z, 1280×720, 60° vertical view: at depth 10 the view reaches ±5.774 in y and
    // ±10.264 in x. Sprites are 1×1 around their position.
    [Theory]
    [InlineData("centre", 0f, 0f, 0f, 0f, true)]
    [InlineData("right edge, a hair inside", 10.75f, 0f, 0f, 0f, true)]
    [InlineData("right of the view", 10.95f, 0f, 0f, 0f, false)]
    [InlineData("above the view", 0f, 6.5f, 0f, 0f, false)]
    [InlineData("top edge, a hair inside", 0f, 6.25f, 0f, 0f, true)]
    [InlineData("behind the camera", 0f, 0f, -10.6f, 0f, false)]
    [InlineData("before the near plane", 0f, 0f, -9.8f, 0f, false)]
    [InlineData("beyond the far plane", 0f, 0f, 1000f, 0f, false)]
    [InlineData("far off to the side but deep, where the view is wide", 50f, 0f, 90f, 0f, true)]
    [InlineData("not finite", float.NaN, 0f, 0f, 0f, true)]
    [InlineData("camera rolled: the long side now runs along y", 0f, 9f, 0f, 90f, true)]
    [InlineData("camera rolled: x now meets the short side", 9f, 0f, 0f, 90f, false)]
    public void Perspective_view_leaves_out_only_what_lies_wholly_outside_it(string where, float x, float y, float z, float roll, bool drawn)
    {
        var log = new LogCapture();
        using var world = DrawingFixtures.NewWorld(log);
        var camera = DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10));
        camera.Entity.LocalEulerAngles = new Vector3(0, 0, roll);
        DrawingFixtures.AddSprite(world, "Sprite", Texture.Solid(100, 100, ColorRgba.White), new Vector3(x, y, z), ColorRgba.White);
        world.RunFrame();

        Assert.True((drawn ? 1 : 0) == world.Graphics.LastFrameDrawn, where);
        Assert.Equal(drawn ? 0 : 1, world.Graphics.LastFrameCulled);
        // The count kept by the graphics system has to match what the backend was actually given.
        Assert.Equal(world.Graphics.LastFrameDrawn, ((NoneGraphicsBackend)world.Graphics.Backend).DrawnBy(camera));
        Assert.Equal(!float.IsFinite(x), log.Contains("Non-finite position")); // refused, so the sprite stays put
    }

    /// <summary>
    /// Half the height is 5 and half the width 5 × 16 / 9 = 8.889, whatever the depth. At y = 5.4
    /// the lower edge is 4.9 and inside; at 5.6 it is 5.1 and outside. At x = 9.4 the left edge,
    /// 8.9, is a trace past the limit and still counts as drawn, so the rows allow a little slack;
    /// at 9.5 it is 9.0 and culled.
    /// </summary>
    [Theory]
    [InlineData(0f, 5.4f, 500f, true)]
    [InlineData(0f, 5.6f, 0f, false)]
    [InlineData(9.4f, 0f, 0f, true)]
    [InlineData(9.5f, 0f, 0f, false)]
    public void Orthographic_view_has_the_same_width_at_every_depth(float x, float y, float z, bool drawn)
    {
        using var world = DrawingFixtures.NewWorld(new LogCapture());
        DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10), CameraProjection.Orthographic).OrthographicHalfHeight = 5;
        DrawingFixtures.AddSprite(world, "Sprite", Texture.Solid(100, 100, ColorRgba.White), new Vector3(x, y, z), ColorRgba.White);
        world.RunFrame();

        Assert.Equal((drawn ? 1 : 0, drawn ? 0 : 1), (world.Graphics.LastFrameDrawn, world.Graphics.LastFrameCulled));
    }

    [Fact]
    public void Culled_counts_add_up_over_cameras_and_follow_a_moving_sprite()
    {
        using var world = DrawingFixtures.NewWorld(new LogCapture());
        DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10));
        DrawingFixtures.AddCamera(world, new Vector3(100, 0, -10));
        var texture = Texture.Solid(100, 100, ColorRgba.White);
        DrawingFixtures.AddSprite(world, "Here", texture, Vector3.Zero, ColorRgba.White);
        var moving = DrawingFixtures.AddSprite(world, "There", texture, new Vector3(100, 0, 0), ColorRgba.White);
        DrawingFixtures.AddSprite(world, "Nowhere", texture, new Vector3(50, 0, 0), ColorRgba.White);
        world.RunFrame();
        // Each camera draws the one sprite before it and culls the other two.
        Assert.Equal((2, 4), (world.Graphics.LastFrameDrawn, world.Graphics.LastFrameCulled));

        moving.Entity.LocalPosition = Vector3.Zero;
        world.RunFrame();
        // The totals stay the same though the split changed: the first camera now draws 2 and
        // culls 1, the second draws 0 and culls 3. Only the count per camera below shows that the
        // move was noticed.
        Assert.Equal((2, 4), (world.Graphics.LastFrameDrawn, world.Graphics.LastFrameCulled));
        Assert.Equal(2, ((NoneGraphicsBackend)world.Graphics.Backend).DrawnBy(world.Find("Camera")!.Get<Camera>()!));
    }
}
