/*
 * Builds the worlds, cameras, textures and sprites that the drawing tests start from, plus one
 * larger scene with many kinds of drawable. AddCamera and AddSprite create an entity, place it and
 * return the component, so a caller reaches the entity through it. BuildGoldenScene is put
 * together from these helpers and fixed numbers, with no random input, so that repeated runs get
 * the same scene.
 */
using System;
using System.IO;
using System.Numerics;

namespace Brassholm.Engine.Tests;

/// <summary>Small worlds and scenes shared by the drawing tests.</summary>
internal static class DrawingFixtures
{
    public static World NewWorld(LogCapture capture) => TestWorld.Checked(new WorldOptions { Capture = capture });

    /// <summary>
    /// Only a path is made, not a file. The GUID keeps tests running at the same time apart, and
    /// the name goes last so that its extension survives.
    /// </summary>
    public static string TempFile(string name) =>
        Path.Combine(Path.GetTempPath(), "brassholm-tests-" + Guid.NewGuid().ToString("N") + "-" + name);

    /// <summary>A checkered texture: two colours in 4-pixel squares.</summary>
    public static Texture Checker(int size, ColorRgba a, ColorRgba b)
    {
        var t = new Texture(size, size, "checker");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Integer division gives the square's column and row, and an even sum picks the
                // first colour. Texel (5, 0) gives 1 + 0, so b; texel (5, 6) gives 1 + 1, so a.
                t.Pixels[(y * size) + x] = (((x / 4) + (y / 4)) % 2 == 0 ? a : b).ToArgb();
            }
        }

        // The loop writes straight into the pixel array, so the change is announced once, after
        // the last write.
        t.MarkChanged();
        return t;
    }

    public static Camera AddCamera(World world, Vector3 position, CameraProjection projection = CameraProjection.Perspective)
    {
        // DrawingAllocationTests looks the camera up by this name. Two cameras in one world share
        // it until the caller renames them.
        var e = world.CreateEntity("Camera");
        e.LocalPosition = position;
        var camera = e.Add<Camera>();
        camera.Projection = projection;
        camera.ClearColor = new ColorRgba(0.08f, 0.1f, 0.2f);
        return camera;
    }

    public static SpriteDrawable AddSprite(World world, string name, Texture texture, Vector3 position, ColorRgba color)
    {
        var e = world.CreateEntity(name);
        e.LocalPosition = position;
        var sprite = e.Add<SpriteDrawable>();
        sprite.Frame = SpriteFrame.Whole(texture, name);
        sprite.Color = color;
        return sprite;
    }

    /// <summary>
    /// The fixed scene of the golden images: sprites at three depths (parallax and far-to-near order), a flipped and
    /// a mirrored sprite, an additive particle cloud, a vertex-coloured mesh, a floor crossing the near plane, a
    /// line and a text.
    /// </summary>
    public static void BuildGoldenScene(World world)
    {
        AddCamera(world, new Vector3(0, 0, -10));
        var checker = Checker(32, ColorRgba.White, new ColorRgba(0.6f, 0.6f, 0.6f));
        var arrow = new Texture(8, 8, "arrow");
        for (var y = 0; y < 8; y++)
        {
            // Row y gets y + 1 white texels, from one in row 0 to eight in row 7. The shape is
            // lopsided so that a horizontal flip can be seen.
            for (var x = 0; x <= y; x++)
            {
                arrow.Pixels[(y * 8) + x] = 0xFFFFFFFF;
            }
        }

        arrow.MarkChanged();

        // With the camera at z = -10, the three sprites stand 20, 10 and 5 units away. The nearest
        // has an alpha of 0.7, so the order in which they are blended shows in the picture.
        AddSprite(world, "Far", checker, new Vector3(2.5f, 1.2f, 10), new ColorRgba(0.3f, 0.9f, 0.3f)).Entity.LocalScale = new Vector3(10, 10, 1);
        AddSprite(world, "Middle", checker, new Vector3(0.4f, 0.2f, 0), new ColorRgba(1f, 0.3f, 0.3f)).Entity.LocalScale = new Vector3(5, 5, 1);
        var near = AddSprite(world, "Near", checker, new Vector3(-0.5f, -0.4f, -5), new ColorRgba(0.3f, 0.4f, 1f, 0.7f));
        near.Entity.LocalEulerAngles = new Vector3(0, 0, 30);
        near.Entity.LocalScale = new Vector3(3, 3, 1);

        var flipped = AddSprite(world, "Flipped", arrow, new Vector3(-3.2f, 1.8f, 0), ColorRgba.White);
        flipped.FlipX = true;
        flipped.Entity.LocalScale = new Vector3(5, 5, 1);
        var mirrored = AddSprite(world, "Mirrored", arrow, new Vector3(-2.2f, 1.8f, 0), new ColorRgba(1f, 0.9f, 0.2f));
        // The negative x scale mirrors through the transform, while the sprite before it uses
        // FlipX; the scene covers both ways.
        mirrored.Entity.LocalScale = new Vector3(-5, 5, 1);

        var floor = world.CreateEntity("Floor").Add<MeshDrawable>();
        // The floor runs from z = -30 to 40, so 20 units of it lie behind the camera and 50 in
        // front, which makes both of its triangles cross the near plane.
        floor.SharedMesh = new Mesh("floor")
        {
            Vertices = [new(-4, -3f, -30), new(4, -3f, -30), new(4, -3f, 40), new(-4, -3f, 40)],
            Uvs = [new(0, 0), new(1, 0), new(1, 8), new(0, 8)],
            Colors = [new(1, 1, 1), new(1, 1, 1), new(0.2f, 0.2f, 0.2f), new(0.2f, 0.2f, 0.2f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        floor.Material.MainTexture = Checker(8, new ColorRgba(0.9f, 0.8f, 0.6f), new ColorRgba(0.5f, 0.4f, 0.3f));
        floor.Material.SetTextureScale(Material.MainTextureProperty, new Vector2(1, 0.125f));
        // Lower queues draw first, so the floor goes under the sprites whatever its depth; the
        // particles at 3000 come after them.
        floor.Material.RenderQueue = 1000;

        var triangle = world.CreateEntity("Triangle");
        triangle.LocalPosition = new Vector3(2.8f, -1.2f, 0);
        var mesh = triangle.Add<MeshDrawable>();
        mesh.Mesh.Vertices = [new(-0.8f, -0.6f, 0), new(0.8f, -0.6f, 0), new(0, 0.8f, 0)];
        mesh.Mesh.Colors = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)];
        mesh.Mesh.Triangles = [0, 1, 2];

        var line = world.CreateEntity("Line").Add<LineDrawable>();
        line.SetPoints([new(-4, -1.6f, 0), new(-2.5f, -0.6f, 0), new(-1, -1.6f, 0)]);
        line.StartWidth = 0.05f;
        line.EndWidth = 0.3f;
        line.StartColor = new ColorRgba(1, 1, 0);
        line.EndColor = new ColorRgba(1, 0, 1);

        var sparks = world.CreateEntity("Sparks");
        sparks.LocalPosition = new Vector3(2.6f, 1.6f, 0);
        var source = sparks.Add<FixedParticles>();
        for (var i = 0; i < 6; i++)
        {
            source.Items.Add(new DrawnParticle
            {
                Position = new Vector3(2.2f + (i * 0.18f), 1.3f + (MathF.Sin(i) * 0.4f), 0),
                Size = 0.5f,
                Color = new ColorRgba(0.9f, 0.4f, 0.1f, 0.8f),
            });
        }

        var particles = sparks.Add<ParticleDrawable>();
        particles.Material.Blend = MaterialBlend.Additive;
        particles.Material.RenderQueue = 3000;

        var label = world.CreateEntity("Label");
        label.LocalPosition = new Vector3(0, 2.7f, 0);
        var text = label.Add<TextDrawable>();
        text.Text = "Brass 42";
        text.FontSize = 24;
        text.CharacterSize = 2f;
        text.Anchor = TextAnchor.UpperCenter;
        text.Color = new ColorRgba(1f, 0.85f, 0.4f);
    }
}

/// <summary>A particle source with a fixed list, standing in for an emitter.</summary>
internal sealed class FixedParticles : Component, IParticleSource
{
    public System.Collections.Generic.List<DrawnParticle> Items { get; } = [];

    /// <summary>
    /// The span views the list's own storage, so reading it neither copies nor allocates. Items
    /// must not be added or removed while a span is in use.
    /// </summary>
    public ReadOnlySpan<DrawnParticle> Particles => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Items);
}
