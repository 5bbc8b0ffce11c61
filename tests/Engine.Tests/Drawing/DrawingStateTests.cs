/*
 * Checks the state behind drawing and the rules that guard it: ownership of materials and meshes,
 * camera projection, draw order and culling, image effects and light settings. The tests are
 * independent, each with its own world where it needs one. Results are read in three ways: from
 * the objects themselves, from the counters of the default backend, or from a RecordingBackend
 * that notes one line per camera render. Where a bad value must be refused, the test checks that
 * the old value stays and, through the captured log or an announced expectation, that a warning is
 * given.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class DrawingStateTests
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(1e30f)]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_character_size_out_of_range_is_refused_with_a_warning_and_the_old_one_stays(float size)
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        var text = world.CreateEntity("Label").Add<TextDrawable>();
        // A valid value goes in first, so that the old one is known. Assert.Single further down
        // then also shows that this assignment logged nothing.
        text.CharacterSize = 2;

        text.CharacterSize = size;

        Assert.Equal(2, text.CharacterSize);
        Assert.Contains("/Label", Assert.Single(capture.At(LogLevel.Warning)).Format(), StringComparison.Ordinal);
    }

    [Fact]
    public void Taking_the_material_for_writing_copies_it_once_and_the_copy_dies_with_the_drawable()
    {
        using var world = DrawingFixtures.NewWorld(new LogCapture());
        var shared = new Material("Shared") { Color = new ColorRgba(1, 0, 0) };
        var a = world.CreateEntity("A").Add<SpriteDrawable>();
        var b = world.CreateEntity("B").Add<SpriteDrawable>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material makes the drawable's own copy, and later reads return that same one.
        // SharedMaterial still answers with the shared one, while DrawMaterial gives the copy if
        // there is one and the shared one otherwise.
        var copy = a.Material;
        copy.Color = new ColorRgba(0, 1, 0);

        Assert.Same(copy, a.Material);
        Assert.NotSame(shared, copy);
        Assert.Equal(new ColorRgba(1, 0, 0), shared.Color);
        Assert.Same(shared, a.SharedMaterial);
        Assert.Same(copy, a.DrawMaterial);
        Assert.Same(shared, b.DrawMaterial);

        // The copy belongs to the drawable and dies with its entity. The shared material is not
        // owned by it, and the other drawable goes on using it.
        a.Entity.DestroyImmediate();
        Assert.False(copy.IsAlive);
        Assert.True(shared.IsAlive);

        var dropped = b.Material;
        // Assigning SharedMaterial discards the own copy even though the value assigned is the one
        // already there, so a reference kept to the copy is dead afterwards.
        b.SharedMaterial = shared;
        Assert.False(dropped.IsAlive);
        Assert.False(b.HasOwnMaterial);
        Assert.Same(shared, b.DrawMaterial);
    }

    [Fact]
    public void Material_reads_missing_properties_as_white_zero_and_unit_scale_and_copies_every_property()
    {
        var m = new Material("M", "Particles/Additive");
        Assert.Equal(ColorRgba.White, m.GetColor(Material.TintColorProperty));
        Assert.Null(m.GetTexture("_BumpMap"));
        // An unset scale reads as one and not zero, since a zero scale would squeeze the texture
        // to a single point.
        Assert.Equal(Vector2.One, m.GetTextureScale("_BumpMap"));
        Assert.Equal(0f, m.GetFloat("_Cutoff"));

        var texture = Texture.Solid(2, 2, ColorRgba.White);
        m.SetColor(Material.TintColorProperty, new ColorRgba(0.5f, 0.5f, 0.5f, 1));
        m.Color = new ColorRgba(1, 0.5f, 0, 1);
        m.SetTexture("_MainTex", texture);
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, 0));
        m.SetFloat("_Cutoff", 0.3f);
        m.Blend = MaterialBlend.Additive;
        m.RenderQueue = 3100;

        var copy = new Material(m);
        // The combined colour is tint times colour per channel: 0.5 x 1, 0.5 x 0.5, 0.5 x 0 and 1
        // x 1. It comes out right only if both properties were copied.
        Assert.Equal(new ColorRgba(0.5f, 0.25f, 0, 1), copy.CombinedColor);
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal(new Vector2(0.25f, 0), copy.GetTextureOffset("_MainTex"));
        Assert.Equal(0.3f, copy.GetFloat("_Cutoff"));
        Assert.Equal((MaterialBlend.Additive, 3100, "Particles/Additive"), (copy.Blend, copy.RenderQueue, copy.ShaderName));
    }

    [Fact]
    public void Writing_a_mesh_goes_to_a_per_object_copy_made_on_the_first_write()
    {
        using var world = DrawingFixtures.NewWorld(new LogCapture());
        var shared = Mesh.Quad();
        var a = world.CreateEntity("A").Add<MeshDrawable>();
        var b = world.CreateEntity("B").Add<MeshDrawable>();
        a.SharedMesh = shared;
        b.SharedMesh = shared;

        // The first access to Mesh here makes the copy, so the three vertices go to this object
        // alone and the shared quad keeps its four.
        a.Mesh.Vertices = [new(0, 0, 0), new(3, 0, 0), new(0, 3, 0)];
        a.Mesh.Triangles = [0, 1, 2];

        Assert.Same(a.Mesh, a.Mesh);
        Assert.Equal(4, shared.Vertices.Length);
        // Bounds take the largest value per axis, so the corner (3, 3, 0) is right although no
        // vertex lies there. The other drawable still shows the quad's half-unit extent.
        Assert.Equal(new Vector3(3, 3, 0), a.Mesh.Bounds.Max);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), b.Bounds.Max);

        var own = a.Mesh;
        a.Entity.DestroyImmediate();
        Assert.False(own.IsAlive);
        Assert.True(shared.IsAlive);
    }

    [Fact]
    public void Setting_mesh_arrays_of_an_unchanged_count_reuses_the_mesh_arrays_and_counts_as_a_change()
    {
        var mesh = Mesh.Quad();
        // These references are held to tell reuse from replacement. The new data has the same
        // counts, four, four and six, so it must be written into these very arrays.
        var (uvs, vertices, triangles) = (mesh.Uvs, mesh.Vertices, mesh.Triangles);
        var version = mesh.Version;

        mesh.SetUvs([new(1, 1), new(0, 1), new(0, 0), new(1, 0)]);
        mesh.SetVertices([new(0, 0, 0), new(2, 0, 0), new(2, 3, 0), new(0, 3, 0)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        Assert.Same(uvs, mesh.Uvs);
        Assert.Same(vertices, mesh.Vertices);
        Assert.Same(triangles, mesh.Triangles);
        Assert.Equal(new Vector2(0, 1), mesh.Uvs[1]);
        Assert.Equal(new Vector3(2, 3, 0), mesh.Bounds.Max);
        // Each of the three calls raises the version by one. Because the array references stay the
        // same, the version is what reveals that the contents changed.
        Assert.Equal(version + 3, mesh.Version);

        // Other counts must leave arrays of exactly the new length, with no old entries at the
        // end; an empty list is accepted too.
        mesh.SetUvs([new(0.5f, 0.5f)]);
        mesh.SetTriangles([]);
        Assert.Equal([new Vector2(0.5f, 0.5f)], mesh.Uvs);
        Assert.Empty(mesh.Triangles);
    }

    /// <summary>
    /// Screen x and y are pixels with y growing upwards, and the third number is the depth along
    /// the view. The rows take in the centre, corners, a depth equal to the near clip and points
    /// behind the camera.
    /// </summary>
    public static TheoryData<CameraProjection, float, float, float> ScreenPoints => new()
    {
        { CameraProjection.Perspective, 640, 360, 10 },
        { CameraProjection.Perspective, 0, 0, 5 },
        { CameraProjection.Perspective, 1280, 720, 0.3f },
        { CameraProjection.Perspective, 100, 650, -4 },
        { CameraProjection.Orthographic, 0, 720, 3 },
        { CameraProjection.Orthographic, 300, 200, -2 },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void Screen_to_world_lands_at_the_depth_on_the_pixel_ray_and_world_to_screen_returns_it(
        CameraProjection projection, float x, float y, float depth)
    {
        using var world = DrawingFixtures.NewWorld(new LogCapture());
        var camera = DrawingFixtures.AddCamera(world, new Vector3(1, 2, -10), projection);
        // The offset and the turn about y make camera space differ from world space, so a
        // conversion that skipped the camera's pose would fail.
        camera.Entity.LocalEulerAngles = new Vector3(0, 20, 0);

        var point = camera.ScreenToWorld(new Vector3(x, y, depth));
        var cameraSpace = camera.View.ToCameraSpace(point);
        Assert.Equal(depth, cameraSpace.Z, 3);

        var back = camera.WorldToScreen(point);
        // Pixels are compared to one decimal and depth to three, which leaves room for float
        // rounding over the round trip.
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(depth, back.Z, 3);
    }

    [Fact]
    public void Negative_depth_mirrors_the_point_through_the_perspective_camera()
    {
        using var world = DrawingFixtures.NewWorld(new LogCapture());
        var camera = DrawingFixtures.AddCamera(world, Vector3.Zero);

        // Both calls use the top right corner. The ray through a pixel passes through the camera,
        // so a depth of -4 continues it to the other side, where x and y change sign.
        var front = camera.ScreenToWorld(new Vector3(1280, 720, 4));
        var behind = camera.ScreenToWorld(new Vector3(1280, 720, -4));

        Assert.Equal(-front.X, behind.X, 4);
        Assert.Equal(-front.Y, behind.Y, 4);
        Assert.Equal(-4, behind.Z, 4);

        // The top edge at depth 4 is 4 × tan(30°) up: the vertical field of view is 60°.
        Assert.Equal(4 * MathF.Tan(MathF.PI / 6), front.Y, 4);
        Assert.Equal(front.Y * 1280 / 720, front.X, 4);
    }

    [Fact]
    public void Orthographic_view_spans_the_half_height_and_has_no_parallax()
    {
        using var world = DrawingFixtures.NewWorld(new LogCapture());
        var camera = DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10), CameraProjection.Orthographic);
        camera.OrthographicHalfHeight = 3;

        // A half height of 3 puts y = 3 on the top edge, pixel 720, and x = 0 in the middle of
        // 1280. The depth of 10 is the distance from the camera at z = -10.
        Assert.Equal(new Vector3(640, 720, 10), camera.WorldToScreen(new Vector3(0, 3, 0)));
        // The two points differ only in depth, 10 against 60. Without perspective they must fall
        // on the same column.
        Assert.Equal(camera.WorldToScreen(new Vector3(1, 1, 0)).X, camera.WorldToScreen(new Vector3(1, 1, 50)).X);
        Assert.Equal(0.5f, camera.WorldToViewport(Vector3.Zero).X);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_drawables_by_queue_then_far_to_near_then_hierarchy_order()
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        var recorder = new RecordingBackend();
        world.Graphics.UseBackend(recorder);
        var texture = Texture.Solid(4, 4, ColorRgba.White);
        var overlay = DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10));
        // The overlay camera is created first but has the higher depth, so it must draw second;
        // creation order would give the reverse.
        overlay.Depth = 1;
        overlay.Entity.Name = "Overlay";
        var main = DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10));
        main.Entity.Name = "Main";

        DrawingFixtures.AddSprite(world, "Near", texture, new Vector3(0, 0, -2), ColorRgba.White);
        DrawingFixtures.AddSprite(world, "Far", texture, new Vector3(0, 0, 5), ColorRgba.White);
        // The tied sprites share their z and lie equally far to either side, so distance cannot
        // separate them and hierarchy order decides.
        DrawingFixtures.AddSprite(world, "TieFirst", texture, new Vector3(3, 0, 1), ColorRgba.White);
        DrawingFixtures.AddSprite(world, "TieSecond", texture, new Vector3(-3, 0, 1), ColorRgba.White);
        // The queues run against depth on purpose. Overlaid is the farthest yet draws last at
        // 3000, and Background is the nearest yet draws first at 1000.
        DrawingFixtures.AddSprite(world, "Overlaid", texture, new Vector3(0, 0, 9), ColorRgba.White).Material.RenderQueue = 3000;
        DrawingFixtures.AddSprite(world, "Background", texture, new Vector3(0, 0, -9), ColorRgba.White).Material.RenderQueue = 1000;

        world.RunFrame();

        Assert.Equal(
            ["Main: Background Far TieFirst TieSecond Near Overlaid", "Overlay: Background Far TieFirst TieSecond Near Overlaid"],
            recorder.Draws);
        Assert.Empty(capture.At(LogLevel.Warning));
    }

    [Fact]
    public void Only_enabled_drawables_on_active_objects_in_the_culling_mask_are_drawn()
    {
        using var world = DrawingFixtures.NewWorld(new LogCapture());
        var none = (NoneGraphicsBackend)world.Graphics.Backend;
        var texture = Texture.Solid(4, 4, ColorRgba.White);
        var camera = DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10));
        camera.CullingMask = ~(1 << 5);
        var second = DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10));

        DrawingFixtures.AddSprite(world, "Shown", texture, Vector3.Zero, ColorRgba.White);
        DrawingFixtures.AddSprite(world, "Disabled", texture, Vector3.Zero, ColorRgba.White).Enabled = false;
        DrawingFixtures.AddSprite(world, "Culled", texture, Vector3.Zero, ColorRgba.White).Entity.Layer = 5;
        var parent = world.CreateEntity("Parent");
        DrawingFixtures.AddSprite(world, "Child", texture, Vector3.Zero, ColorRgba.White).Entity.SetParent(parent);
        // Deactivating the parent must hide the child, although the child's own component stays
        // enabled.
        parent.SetActive(false);

        world.RunFrames(3);
        camera.Render();

        // Three frames plus the explicit Render make four renders for the first camera, which
        // draws Shown alone. The second has no mask set and also draws Culled, but not the
        // disabled sprite or the child of the inactive parent.
        Assert.Equal((4L, 1), (none.RendersOf(camera), none.DrawnBy(camera)));
        Assert.Equal((3L, 2), (none.RendersOf(second), none.DrawnBy(second)));
        // The explicit Render does not count as a frame. The last frame's total of 3 adds up both
        // cameras, 1 + 2.
        Assert.Equal(3, none.Frames);
        Assert.Equal(3, world.Graphics.LastFrameDrawn);
    }

    [Fact]
    public void Each_frame_draws_what_the_tree_holds_after_changes_between_frames()
    {
        using var world = DrawingFixtures.NewWorld(new LogCapture());
        var texture = Texture.Solid(4, 4, ColorRgba.White);
        var camera = DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10));
        camera.CullingMask = ~(1 << 5);
        var a = DrawingFixtures.AddSprite(world, "A", texture, Vector3.Zero, ColorRgba.White);
        var b = DrawingFixtures.AddSprite(world, "B", texture, Vector3.Zero, ColorRgba.White);
        var hidden = world.CreateEntity("Hidden");
        hidden.SetActive(false);
        var drawn = new List<int>();
        void Frame()
        {
            world.RunFrame();
            drawn.Add(world.Graphics.LastFrameDrawn);
        }

        Frame();
        a.Enabled = false;
        Frame();
        a.Enabled = true;
        b.Entity.SetParent(hidden);
        Frame();
        hidden.SetActive(true);
        Frame();
        b.Entity.Layer = 5;
        Frame();
        DrawingFixtures.AddSprite(world, "C", texture, Vector3.Zero, ColorRgba.White);
        Frame();
        a.Entity.DestroyImmediate();
        Frame();
        world.CreateEntity("D").Add<SpriteDrawable>()!.Enabled = false;
        Frame();

        // In order: A and B; B with A disabled; A with B under the inactive parent; both once it
        // is active; A with B on the masked layer; A and C; C after A is destroyed; still C, as D
        // is disabled.
        Assert.Equal([2, 1, 1, 2, 1, 2, 1, 1], drawn);
    }

    [Fact]
    public void A_screenshot_without_pixels_is_refused_with_a_warning()
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        world.RunFrame();

        Assert.False(world.Graphics.TakeScreenshot(DrawingFixtures.TempFile("none.png")));
        Assert.Contains("none backend", capture.At(LogLevel.Warning)[0].Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both ends of the field of view are excluded. The near clip of 2000 lies beyond the far clip
    /// of 1000, and the far clip of 0.1 lies before the near clip of 0.3, so the two limits are
    /// checked against each other.
    /// </summary>
    [Theory]
    [InlineData(nameof(Camera.FieldOfView), 0f)]
    [InlineData(nameof(Camera.FieldOfView), 180f)]
    [InlineData(nameof(Camera.NearClip), -1f)]
    [InlineData(nameof(Camera.NearClip), 2000f)]
    [InlineData(nameof(Camera.FarClip), 0.1f)]
    [InlineData(nameof(Camera.OrthographicHalfHeight), float.NaN)]
    public void Bad_camera_settings_are_refused_and_keep_the_old_value(string property, float value)
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        var camera = DrawingFixtures.AddCamera(world, Vector3.Zero);
        // Reflection lets one body serve all the properties. It also shows that a refusal does not
        // throw, since SetValue would pass the exception on.
        var info = typeof(Camera).GetProperty(property)!;
        var before = info.GetValue(camera);

        info.SetValue(camera, value);

        Assert.Equal(before, info.GetValue(camera));
        Assert.Single(capture.At(LogLevel.Warning));
        // The other settings must keep their defaults too, so refusing one value cannot be done by
        // adjusting its partner.
        Assert.Equal((60f, 0.3f, 1000f), (camera.FieldOfView, camera.NearClip, camera.FarClip));
    }

    /// <summary>
    /// White gives 0.937 in blue at full amount and (1 + 0.937) / 2 = 0.9685 at half, while red and
    /// green stay capped at 1. An amount of 0 returns the colour unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.4f, 0.6f, 1f, 0.4996f, 0.445f, 0.3466f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 0.937f)]
    [InlineData(1f, 1f, 1f, 0.5f, 1f, 1f, 0.9685f)]
    [InlineData(0.5f, 0.1f, 0.1f, 0f, 0.5f, 0.1f, 0.1f)]
    public void Sepia_tone_follows_the_matrix_lerped_by_amount_and_clamped(float r, float g, float b, float amount, float er, float eg, float eb)
    {
        var t = SepiaEffect.Tone(new Vector3(r, g, b), amount);
        Assert.Equal(er, t.X, 3);
        Assert.Equal(eg, t.Y, 3);
        Assert.Equal(eb, t.Z, 3);
    }

    [Fact]
    public void Sun_shafts_brighten_by_distance_to_the_sun_and_vanish_when_it_is_behind_the_camera()
    {
        using var world = DrawingFixtures.NewWorld(new LogCapture());
        var camera = DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10), CameraProjection.Orthographic);
        var shafts = camera.Entity.Add<SunShaftEffect>();
        shafts.Color = new ColorRgba(1, 1, 1);
        shafts.Intensity = 1;
        // Apply works from this view and not from the camera's own pose. It sits at the origin, so
        // a sun at z = -5 is behind it although the camera entity stands at z = -10.
        var view = new CameraView(Vector3.Zero, Quaternion.Identity, CameraProjection.Orthographic, 60, 1, 0.3f, 1000, 40, 20);

        var pixels = new uint[40 * 20];
        Array.Fill(pixels, 0xFF000000u);
        shafts.SunPosition = new Vector3(0, 0, 5);
        shafts.Apply(pixels, 40, 20, view);
        // Next to the centre, d ≈ 0.7 px of H/2 = 10: about 0.93 × 255; at the left edge, d ≈ 19.5 > 10: nothing.
        Assert.InRange(pixels[(10 * 40) + 20] & 0xFF, 235u, 240u);
        Assert.Equal(0xFF000000u, pixels[(10 * 40) + 0]);

        Array.Fill(pixels, 0xFF000000u);
        shafts.SunPosition = new Vector3(0, 0, -5);
        shafts.Apply(pixels, 40, 20, view);
        Assert.All(pixels, p => Assert.Equal(0xFF000000u, p));
    }

    /// <summary>
    /// A sun at x = 2.7 is 27 px right of the centre, at column 47: the nearest pixel centre, 39.5,
    /// is 7.5 px away and in reach. At 3.1 the gap is 11.5 px and nothing changes. Vertically, -1.9
    /// leaves about 9.5 px and -2.1 leaves 11.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 1f, true)]
    [InlineData(0f, 0f, -5f, 1f, false)]
    [InlineData(2.7f, 0f, 5f, 1f, true)]
    [InlineData(3.1f, 0f, 5f, 1f, false)]
    [InlineData(0f, -1.9f, 5f, 1f, true)]
    [InlineData(0f, -2.1f, 5f, 1f, false)]
    [InlineData(0f, 0f, 5f, 0f, false)]
    [InlineData(0f, 0f, 5f, -1f, true)]
    public void Sun_shafts_say_they_change_nothing_exactly_when_a_pass_would_leave_every_pixel(float x, float y, float z, float intensity, bool changes)
    {
        using var world = DrawingFixtures.NewWorld(new LogCapture());
        var camera = DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10), CameraProjection.Orthographic);
        var shafts = camera.Entity.Add<SunShaftEffect>();
        shafts.Color = new ColorRgba(1, 1, 1);
        shafts.Intensity = intensity;
        shafts.SunPosition = new Vector3(x, y, z);

        // 40 x 20 px over 4 x 2 units: 10 px per unit, and the shafts reach H / 2 = 10 px around the sun.
        var view = new CameraView(Vector3.Zero, Quaternion.Identity, CameraProjection.Orthographic, 60, 1, 0.3f, 1000, 40, 20);
        var pixels = new uint[40 * 20];
        // Mid grey leaves room both ways, so the negative intensity, which darkens, shows up as a
        // change just as brightening does.
        Array.Fill(pixels, 0xFF808080u);
        shafts.Apply(pixels, 40, 20, view);

        // The prediction is held against what Apply really did. A false where pixels would change
        // loses the effect, and a true where none would costs a needless pass.
        Assert.Equal(changes, shafts.ChangesPixels(40, 20, view));
        Assert.Equal(changes, Array.Exists(pixels, p => p != 0xFF808080u));
    }

    private sealed class RecordingBackend : IGraphicsBackend
    {
        public List<string> Draws { get; } = [];

        public string Name => "recording";

        public (int Width, int Height) BeginFrame() => (1280, 720);

        /// <summary>
        /// A line is added per camera render and none is replaced, so the list also keeps the order
        /// in which the cameras drew.
        /// </summary>
        public void DrawCamera(Camera camera, in CameraView view, ReadOnlySpan<Drawable> drawables, ReadOnlySpan<ImageEffect> effects)
        {
            var names = new List<string>();
            foreach (var d in drawables)
            {
                names.Add(d.Entity.Name);
            }

            Draws.Add(camera.Entity.Name + ": " + string.Join(' ', names));
        }

        public void EndFrame()
        {
        }

        public bool TakeScreenshot(string path, Logger log) => false;

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// The mask 0b1010 has bits 1 and 3 set, so layer 1 is lit and layer 2 is not. Layers 32 and -1
    /// need a range check of their own: C# uses just the low five bits of an int shift count, so
    /// they would act as layers 0 and 31 and match a full mask.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 31, true)]
    [InlineData(0b1010, 1, true)]
    [InlineData(0b1010, 2, false)]
    [InlineData(int.MinValue, 31, true)]
    [InlineData(-1, 32, false)]
    [InlineData(-1, -1, false)]
    public void A_light_lights_the_layers_of_its_mask_and_every_layer_by_default(int mask, int layer, bool lit)
    {
        using var t = new TestWorld();
        var light = t.World.CreateEntity("Lamp").Add<Light>();
        Assert.Equal(-1, light.LitLayers);
        light.LitLayers = mask;
        Assert.Equal(lit, light.Lights(layer));
    }

    [Fact]
    public void The_per_pixel_light_count_is_a_setting_that_refuses_negative_counts()
    {
        using var t = new TestWorld();
        // The warning is announced before the assignment that causes it.
        t.Expect("Per-pixel light count -1 refused");
        var graphics = t.World.Graphics;
        Assert.Equal(4, graphics.PixelLightCount);
        // Zero is a valid count. Setting it first also makes the value kept after the refusal
        // differ from the default of 4, so a reset to the default would be noticed.
        graphics.PixelLightCount = 0;
        graphics.PixelLightCount = -1;
        Assert.Equal(0, graphics.PixelLightCount);
        graphics.PixelLightCount = 8;
        Assert.Equal(8, graphics.PixelLightCount);
    }
}
