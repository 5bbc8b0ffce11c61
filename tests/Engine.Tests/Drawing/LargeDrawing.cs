using System.IO;
using System.Numerics;

namespace Brassholm.Engine.Tests;

/// <summary>
/// Draws what SDL's software renderer used to crash on, in a child process (<c>draw-large PATH</c>): a large
/// texture (2048²) scaled beyond the screen and turned, and a tall text raster (200 lines), onto a 1280×720
/// offscreen surface;
/// writes the frame as a PNG. Exit code 1 if nothing could be drawn or written.
/// </summary>
internal static class LargeDrawing
{
    public static int Run(string path, TextWriter output)
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        var backend = Sdl2GraphicsBackend.CreateOffscreen(1280, 720, world.Log);
        if (backend is null)
        {
            output.WriteLine(capture.Dump());
            return 1;
        }

        world.Graphics.UseBackend(backend);
        DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10));
        var sprite = DrawingFixtures.AddSprite(
            world, "Large", Squares(2048, 128), new Vector3(0, 0, 2), new ColorRgba(1f, 0.8f, 0.6f));
        sprite.Entity.LocalScale = new Vector3(1.5f, 1.5f, 1);
        sprite.Entity.LocalEulerAngles = new Vector3(0, 0, 20);

        var text = world.CreateEntity("Tall").Add<TextDrawable>();
        text.Entity.LocalPosition = new Vector3(-3f, 2.5f, 0);
        text.Entity.LocalEulerAngles = new Vector3(0, 0, -8);
        text.FontSize = 32;
        text.CharacterSize = 3f;
        text.Color = new ColorRgba(1f, 1f, 0.3f);
        var lines = new System.Text.StringBuilder();
        for (var i = 0; i < 200; i++)
        {
            lines.Append("Line ").Append(i).Append(" of a tall text\n");
        }

        text.Text = lines.ToString();
        world.RunFrame();
        var ok = world.Graphics.TakeScreenshot(path);
        output.Write(capture.Dump());
        return ok ? 0 : 1;
    }

    // Large flat squares: the golden image stays small and a shifted sample shows as a moved edge.
    private static Texture Squares(int size, int square)
    {
        var texture = new Texture(size, size, "squares");
        var light = new ColorRgba(0.95f, 0.9f, 0.8f).ToArgb();
        var dark = new ColorRgba(0.2f, 0.45f, 0.7f).ToArgb();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                texture.Pixels[(y * size) + x] = ((x / square) + (y / square)) % 2 == 0 ? light : dark;
            }
        }

        texture.MarkChanged();
        return texture;
    }
}
