/*
 * Follows particles from a spawner through the drawable on the same entity to the pixels of an
 * offscreen surface. Ten frames run first, and the spawner's data, the drawable's bounds and a
 * screenshot are checked against them. Allocation is measured only afterwards, so one-off
 * allocations of the first frames stay out of the count.
 */
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

[Collection(SdlCollection.Name)]
public sealed class EmitterDrawingTests
{
    [Fact]
    public void A_drawable_draws_the_particles_of_the_emitter_on_its_entity_without_allocating_per_frame()
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        world.Graphics.UseBackend(Sdl2GraphicsBackend.CreateOffscreen(64, 64, world.Log)!);
        var camera = DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10), CameraProjection.Orthographic);
        camera.OrthographicHalfHeight = 5;
        camera.ClearColor = ColorRgba.Black;
        var sparks = world.CreateEntity("Sparks");
        sparks.LocalPosition = new Vector3(2, 1, 0);
        var spawner = sparks.Add<ParticleSpawner>();
        spawner.Looping = true;
        spawner.Rate = 30;
        spawner.Lifetime = 0.5f;
        // With no start velocity the particles stay at the entity, which makes the exact position,
        // bounds and pixel checks below possible.
        spawner.MinStartVelocity = Vector2.Zero;
        spawner.MaxStartVelocity = Vector2.Zero;
        spawner.StartSize = 1;
        spawner.StartColor = new ColorRgba(1, 0, 0);
        var drawable = sparks.Add<ParticleDrawable>();

        world.RunFrames(10);

        Assert.True(spawner.Count > 0);
        var particles = ((IParticleSource)spawner).Particles;
        Assert.Equal(spawner.Count, particles.Length);
        Assert.Equal(new Vector3(2, 1, 0), particles[0].Position);
        // Size 1 reaches 0.5 to each side of (2, 1, 0), in depth too.
        Assert.Equal(new BoundingBox(new Vector3(1.5f, 0.5f, -0.5f), new Vector3(2.5f, 1.5f, 0.5f)), drawable.Bounds);

        var path = DrawingFixtures.TempFile("emitter.png");
        Assert.True(world.Graphics.TakeScreenshot(path));
        var image = GoldenImage.Load(path);
        System.IO.File.Delete(path);
        int Red(Vector3 at)
        {
            var s = camera.WorldToScreen(at);
            // Screen y runs upwards but image rows run down, hence 63 - y; (2, 1, 0) lands in
            // column 44, row 25.
            return image.Data[(((63 - (int)s.Y) * 64) + (int)s.X) * 4];
        }

        Assert.Equal(255, Red(new Vector3(2, 1, 0)));
        Assert.Equal(0, Red(new Vector3(-2, -1, 0)));

        // Emission and death go on at a steady rate: the drawn buffer is reused, never regrown.
        Assert.Equal(0, AllocationCounter.Measure(() => world.RunFrames(300)));
        // Shows that the measured frames still had particles to draw.
        Assert.True(spawner.Count > 0);
        Assert.Empty(capture.At(LogLevel.Warning));
    }
}
