/*
 * Checks the death screen's zoomed mesh, its fade-out with the hand-back of the controls, and a
 * tool that renders a camera at intervals. The tests build these parts directly in a CameraWorld
 * instead of going through the rig. The timed tests use 20 ms frames, so their frame counts stand
 * for fixed spans of time.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class CameraScreenTests
{
    /// <summary>
    /// The visible part of the texture is centred on 0.5 and 1 / zoom wide. Zoom 1 shows all of it,
    /// from 0 to 1, and zoom 90 shows about 0.4944 to 0.5056.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(90f, 0.5f - (0.5f / 90), 0.5f + (0.5f / 90))]
    public void The_centre_square_shows_the_middle_one_over_the_zoom_level_of_the_texture(float zoom, float low, float high)
    {
        using var c = new CameraWorld();
        var screen = c.World.CreateEntity("Screen");
        screen.Add<MeshDrawable>();
        var death = screen.Add<CameraScreen>();
        death.zoomLevel = zoom;
        c.World.RunFrame();

        var mesh = screen.Get<MeshDrawable>()!.Mesh;
        Assert.Equal(8, mesh.Vertices.Length);
        Assert.Equal(18, mesh.Triangles.Length);
        Assert.Equal(new Vector2(low, high), mesh.Uvs[1]);
        Assert.Equal(new Vector2(low, low), mesh.Uvs[3]);
        Assert.Equal(new Vector2(high, high), mesh.Uvs[4]);
        Assert.Equal(new Vector2(high, low), mesh.Uvs[6]);
        // Vertex 0 shares its texture coordinate with corner 1, so the texture does not advance
        // between them and only the centre square shows the picture.
        Assert.Equal(mesh.Uvs[1], mesh.Uvs[0]);
    }

    [Fact]
    public void The_fade_away_waits_half_a_second_then_takes_23_steps_before_clearing_giving_the_controls_back_and_removing_the_screen()
    {
        using var c = new CameraWorld(20_000_000);
        var touch = c.World.CreateEntity("Touch").Add<TouchMobileController>();
        var gloveButton = c.World.CreateEntity("Glove");
        gloveButton.Add<SpriteDrawable>();
        var glove = gloveButton.Add<GloveCloakButtonManager>();
        var player = c.AddPlayer(0, 0);
        player.haveStaff = true;
        var screen = c.World.CreateEntity("Screen");
        // Both materials are fetched up front because they are read again after the screen entity
        // is gone.
        var material = screen.Add<MeshDrawable>().Material;
        var frame = c.World.CreateEntity("Frame", screen).Add<MeshDrawable>().Material;
        var death = screen.Add<CameraScreen>();
        c.World.RunFrame();

        death.StartFadeIn();
        var alphas = new List<float>();
        for (var i = 0; i < 100 && screen.IsAlive; i++)
        {
            c.World.RunFrame();
            var a = material.Color.A;
            // Until the first entry only a value below 1 counts, which skips the initial wait.
            // After that a value is stored only when it changes, so the list holds one entry per
            // fade step however many frames a step lasts.
            if (alphas.Count == 0 ? a < 1 : a != alphas[^1])
            {
                alphas.Add(a);
            }
        }

        Assert.False(screen.IsAlive);
        Assert.Equal(24, alphas.Count);
        Assert.Equal(0.794f, alphas[0], 1e-5f);
        // Index 22 is the 23rd step and the first of the two to reach FadeEnd. The 24th entry is
        // the final clearing to exactly 0.
        Assert.True(alphas[22] <= CameraScreen.FadeEnd && alphas[21] > CameraScreen.FadeEnd);
        Assert.Equal(0f, alphas[23]);
        Assert.Equal(0f, frame.Color.A);
        Assert.Equal((true, true), (touch.touchOverlayEnabled, touch.buttonOverlayShown));
        Assert.True(glove.showsStaff);
    }

    [Fact]
    public void A_flash_camera_renders_its_camera_every_half_second()
    {
        using var c = new CameraWorld(20_000_000);
        var camera = c.World.CreateEntity("Flash").Add<Camera>();
        camera.Enabled = false;
        c.World.CreateEntity("Tool").Add<FlashCameraScript>().activeCamera = camera;
        var backend = (NoneGraphicsBackend)c.World.Graphics.Backend;

        // 76 frames last 1.52 s, which holds renders at about 0, 0.5, 1 and 1.5 s. The camera is
        // disabled, so the ordinary frame rendering should not add to the count.
        c.World.RunFrames(76);

        Assert.Equal(4, backend.RendersOf(camera));
        Assert.Equal(4, c.Log.At(LogLevel.Info).Count(e => e.Message == "Rendering"));
    }
}
