/*
 * Compares screenshots taken with culling on and off, byte for byte, so that a culler which drops
 * anything visible is caught. One test fills a turned view with many kinds of drawable and runs
 * whole frames through Render; the other renders a camera on demand before its new backend has
 * begun a frame. In both, the culled picture is taken first, then CullsToView is cleared and the
 * same unchanged scene is drawn again.
 */
using System.IO;
using System.Numerics;
using StbImageSharp;
using Xunit;

namespace Brassholm.Engine.Tests;

[Collection(SdlCollection.Name)]
public sealed class ViewCullingPixelTests
{
    [Theory]
    [InlineData(CameraProjection.Perspective)]
    [InlineData(CameraProjection.Orthographic)]
    public void Culling_leaves_every_pixel_as_it_was_for_drawables_around_a_turned_view(CameraProjection projection)
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        var backend = Sdl2GraphicsBackend.CreateOffscreen(160, 90, world.Log);
        Assert.NotNull(backend);
        world.Graphics.UseBackend(backend!);
        var camera = DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10), projection);
        camera.OrthographicHalfHeight = 5;
        camera.Entity.LocalEulerAngles = new Vector3(8, -12, 25);

        // Sprites, lines, billboard particles and text: a few far and wide, most of them small and just inside or just
        // outside the edges of the view, where a culler that cuts too close would show.
        var random = new RandomSource(11);
        // The view is read after a frame on the new backend, so that it fits the 160×90 target
        // whose edges NearAnEdge aims at.
        world.RunFrame();
        var view = camera.View;
        // Picks a point within 6 pixels of one screen edge and turns it into a world position at a
        // depth of 1 to 30. The case chooses left, right, bottom or top; for left and right, the
        // position along the edge is scaled from the width to the height, so 80 becomes 45.
        // Running from −4 to 164 takes in the corners as well.
        Vector3 NearAnEdge(RandomSource r)
        {
            var along = r.Range(-4f, 164f);
            var across = r.Range(-6f, 6f);
            var (x, y) = r.Range(0, 4) switch
            {
                0 => (across, along * 90f / 160f),
                1 => (160f + across, along * 90f / 160f),
                2 => (along, across),
                _ => (along, 90f + across),
            };
            return view.ScreenToWorld(new Vector3(x, y, r.Range(1f, 30f)));
        }

        // When the draw is 0 the point comes from a wide box around the scene; otherwise it lies
        // near an edge.
        Vector3 Anywhere(RandomSource r) => r.Range(0, 4) == 0
            ? new Vector3(r.Range(-24f, 24f), r.Range(-14f, 14f), r.Range(-9.5f, 30f))
            : NearAnEdge(r);

        var texture = DrawingFixtures.Checker(16, ColorRgba.White, new ColorRgba(0.3f, 0.5f, 0.9f));
        for (var i = 0; i < 600; i++)
        {
            var sprite = DrawingFixtures.AddSprite(world, "S" + i, texture, Anywhere(random), new ColorRgba(random.Value(), random.Value(), 1f));
            // The texture has 16 pixels, so sprites range from 2 units across down to 0.1.
            sprite.PixelsPerUnit = random.Range(8f, 160f);
            sprite.Entity.LocalEulerAngles = new Vector3(random.Range(0f, 80f), 0, random.Range(0f, 360f));
        }

        for (var i = 0; i < 40; i++)
        {
            var line = world.CreateEntity("L" + i).Add<LineDrawable>();
            var a = Anywhere(random);
            line.SetPoints([a, a + new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), 0)]);
            // The start width may be negative while the end width is not, so a line's width can
            // pass through zero along its length.
            line.StartWidth = random.Range(-0.3f, 0.3f);
            line.EndWidth = random.Range(0f, 0.4f);
        }

        var cloud = world.CreateEntity("Cloud");
        var particles = cloud.Add<FixedParticles>();
        for (var i = 0; i < 200; i++)
        {
            particles.Items.Add(new DrawnParticle
            {
                Position = Anywhere(random),
                Size = random.Range(0.1f, 0.8f),
                Color = new ColorRgba(1f, 0.6f, 0.2f, 0.9f),
            });
        }

        cloud.Add<ParticleDrawable>();
        for (var i = 0; i < 12; i++)
        {
            var label = world.CreateEntity("T" + i);
            label.LocalPosition = Anywhere(random);
            var text = label.Add<TextDrawable>();
            text.Text = "Brass " + i;
            text.CharacterSize = 3;
        }

        var culled = Render(world);
        // Without these two limits the comparison could pass for nothing: if no drawable were
        // culled, or hardly any drawn, both pictures would match anyway.
        Assert.True(world.Graphics.LastFrameCulled > 100, $"only {world.Graphics.LastFrameCulled} culled");
        Assert.True(world.Graphics.LastFrameDrawn > 50, $"only {world.Graphics.LastFrameDrawn} drawn");
        world.Graphics.CullsToView = false;
        var everything = Render(world);
        Assert.Equal(0, world.Graphics.LastFrameCulled);

        Assert.Equal(everything, culled);
        Assert.Empty(capture.At(LogLevel.Warning));
    }

    // A camera rendered on demand before any frame of its backend: the target's size is not known yet, and the
    // backend draws at its own, here far wider than the size the graphics system last saw.
    [Fact]
    public void A_camera_rendered_before_its_backend_began_a_frame_loses_nothing_to_culling()
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        // This frame gives the graphics system a size from the earlier backend, which is then out
        // of date once the 320×60 one is set.
        world.RunFrame();
        var backend = Sdl2GraphicsBackend.CreateOffscreen(320, 60, world.Log);
        Assert.NotNull(backend);
        world.Graphics.UseBackend(backend!);
        var camera = DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10));
        var texture = DrawingFixtures.Checker(16, ColorRgba.White, new ColorRgba(0.3f, 0.5f, 0.9f));
        // Sprites are 4 units wide. At depth 10 with a 60° view, 320×60 reaches ±30.8 in x, so
        // those at 20 and −24 are visible. Culling by a 16:9 view, which reaches only ±10.264,
        // would drop both.
        foreach (var x in new[] { 0f, 20f, -24f })
        {
            DrawingFixtures.AddSprite(world, "S" + x, texture, new Vector3(x, 0, 0), ColorRgba.White).PixelsPerUnit = 4;
        }

        // Calls camera.Render directly, since running a frame of the world, as the shared Render
        // does, would undo the condition under test.
        byte[] RenderOnDemand()
        {
            camera.Render();
            var path = DrawingFixtures.TempFile("on-demand.png");
            Assert.True(world.Graphics.TakeScreenshot(path));
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            File.Delete(path);
            return image.Data;
        }

        var culled = RenderOnDemand();
        world.Graphics.CullsToView = false;
        Assert.Equal(RenderOnDemand(), culled);
        Assert.Empty(capture.At(LogLevel.Warning));
    }

    private static byte[] Render(World world)
    {
        world.RunFrame();
        var path = DrawingFixtures.TempFile("culling.png");
        Assert.True(world.Graphics.TakeScreenshot(path));
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        File.Delete(path);
        return image.Data;
    }
}
