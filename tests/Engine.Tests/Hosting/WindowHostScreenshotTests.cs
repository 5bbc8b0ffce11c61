/*
 * Checks how a screenshot reaches the disk and the log, using real folders, links and pipes in a
 * temporary folder. The constructor builds a world on a 32 by 18 offscreen backend and runs one
 * frame, so the key tests have a picture to write. Those tests call WindowHost.WriteKeyScreenshot,
 * then compare its result with the files on disk and the captured messages. The window test swaps
 * in a window's backend instead, where the picture arrives a frame after the request.
 */
using System;
using System.IO;
using Xunit;

namespace Brassholm.Engine.Tests;

[Collection(SdlCollection.Name)]
public sealed class WindowHostScreenshotTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly LogCapture capture = new();
    private readonly World world;

    public WindowHostScreenshotTests()
    {
        world = TestWorld.Checked(new WorldOptions { Capture = capture });
        world.Graphics.UseBackend(Sdl2GraphicsBackend.CreateOffscreen(32, 18, world.Log)!);
        world.RunFrame();
    }

    public void Dispose()
    {
        world.Dispose();
        data.Dispose();
    }

    [Fact]
    public void The_screenshot_key_makes_its_missing_folder_and_writes_the_picture_into_it()
    {
        var folder = data.File("Screenshots");

        Assert.True(WindowHost.WriteKeyScreenshot(world, folder));

        var shot = Assert.Single(Directory.GetFiles(folder));
        Assert.StartsWith("screenshot-", Path.GetFileName(shot), StringComparison.Ordinal);
        Assert.Equal(0x89, File.ReadAllBytes(shot)[0]);
        Assert.Contains("Screenshot written to " + shot, capture.At(LogLevel.Info)[^1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_folder_that_links_elsewhere_is_named_by_its_target_in_the_log()
    {
        var elsewhere = data.File("pictures");
        Directory.CreateDirectory(elsewhere);
        var folder = data.File("Screenshots");
        Directory.CreateSymbolicLink(folder, elsewhere);

        Assert.True(WindowHost.WriteKeyScreenshot(world, folder));

        // The file is looked for in the link's target, and the message must give that real path
        // first and the link second.
        var shot = Assert.Single(Directory.GetFiles(elsewhere));
        Assert.Equal($"Screenshot written to {shot} (through the link {folder})", capture.At(LogLevel.Info)[^1].Message);
    }

    [Fact]
    public void A_window_that_keeps_no_frames_writes_the_next_frame_before_it_shows_it()
    {
        var set = SdlPlatform.OpenWindow("shot", 32, 18, vsync: false, world.Log);
        Assert.NotNull(set);
        using var windowed = set.Graphics;
        try
        {
            // The world only borrows this backend: the finally block and the using release it,
            // before Dispose disposes the world.
            world.Graphics.UseBackend(windowed, takeOwnership: false);
            world.RunFrame();
            var shot = data.File("later.png");

            Assert.True(world.Graphics.TakeScreenshot(shot));
            // True means the request was accepted; the file appears only when the next RunFrame
            // has a frame to write.
            Assert.False(File.Exists(shot));
            world.RunFrame();
            Assert.Equal(0x89, File.ReadAllBytes(shot)[0]);
        }
        finally
        {
            set.Dispose();
        }
    }

    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("pipe", "is a named pipe, not a folder")]
    [InlineData("dangling link", "is a link to a missing target, not a folder")]
    public void The_screenshot_key_says_what_stands_at_its_folders_name_and_leaves_it_alone(string kind, string said)
    {
        var folder = data.File("Screenshots");
        switch (kind)
        {
            case "file":
                File.WriteAllText(folder, "keep");
                break;
            case "pipe":
                SpecialFiles.Plant(folder, SpecialFiles.Kind.Pipe, 0);
                break;
            default:
                File.CreateSymbolicLink(folder, data.File("gone"));
                break;
        }

        Assert.False(WindowHost.WriteKeyScreenshot(world, folder));

        var warning = Assert.Single(capture.At(LogLevel.Warning)).Message;
        Assert.Contains(folder + " " + said, warning, StringComparison.Ordinal);
        // These two checks matter most for the dangling link, because creating a folder or file
        // through it would make the missing target appear.
        Assert.False(Directory.Exists(folder));
        Assert.False(Path.Exists(data.File("gone")));
        if (kind == "file")
        {
            Assert.Equal("keep", File.ReadAllText(folder));
        }
    }
}
