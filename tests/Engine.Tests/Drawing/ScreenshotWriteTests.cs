/*
 * Runs Sdl2GraphicsBackend.WritePng against a real temporary folder to pin down which targets it
 * may write and what it leaves behind. xUnit builds a new instance for each test case, so each has
 * its own folder and its own log capture, attached in the constructor, and Dispose removes the
 * folder. The tests plant files, links or pipes first, call WritePng once, then check the return
 * value, the log and what is on disk.
 */
using System;
using System.IO;
using System.Linq;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class ScreenshotWriteTests : IDisposable
{
    private static readonly byte[] Pixel = [255, 0, 0, 255];

    private readonly TempFolder folder = new();
    private readonly LogCapture capture = new();
    private readonly Logger log = new();

    public ScreenshotWriteTests() => log.AddSink(capture);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The link points at victim.txt, so a writer that opened shot.png.tmp for its output would
    /// follow it and overwrite the text "keep".
    /// </summary>
    [Fact]
    public void A_link_planted_at_the_old_temporary_name_is_left_alone_and_a_regular_file_is_replaced()
    {
        var shot = folder.File("shot.png");
        var victim = folder.File("victim.txt");
        File.WriteAllText(victim, "keep");
        File.WriteAllText(shot, "old picture");
        File.CreateSymbolicLink(shot + ".tmp", victim);

        Assert.True(Sdl2GraphicsBackend.WritePng(shot, Pixel, 1, 1, log));

        Assert.Equal("keep", File.ReadAllText(victim));
        // 0x89 is the first byte of the PNG signature, so the old text is gone.
        Assert.Equal(0x89, File.ReadAllBytes(shot)[0]);
        // The exact listing proves two things: the planted link survives, and no other temporary
        // file stays behind.
        Assert.Equal(["shot.png", "shot.png.tmp", "victim.txt"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
        Assert.Empty(capture.Entries);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "missing folder", "its folder does not exist" },
        { "link", "other than a regular file" },
        { "pipe", "other than a regular file" },
        { "folder", "other than a regular file" },
        { "folder is a file", "is a file, not a folder" },
        { "folder is a pipe", "is a named pipe, not a folder" },
        { "folder is a dangling link", "is a link to a missing target, not a folder" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Only_a_regular_file_or_nothing_in_an_existing_folder_is_written(string target, string reason)
    {
        var victim = folder.File("victim.txt");
        File.WriteAllText(victim, "keep");
        var shot = folder.File("shot.png");
        switch (target)
        {
            case "missing folder":
                shot = folder.File(Path.Combine("missing", "shot.png"));
                break;
            case "link":
                File.CreateSymbolicLink(shot, victim);
                break;
            case "pipe":
                SpecialFiles.Plant(shot, SpecialFiles.Kind.Pipe, 0);
                break;
            case "folder is a file":
                File.WriteAllText(folder.File("missing"), "not a folder");
                shot = folder.File(Path.Combine("missing", "shot.png"));
                break;
            case "folder is a pipe":
                SpecialFiles.Plant(folder.File("missing"), SpecialFiles.Kind.Pipe, 0);
                shot = folder.File(Path.Combine("missing", "shot.png"));
                break;
            case "folder is a dangling link":
                File.CreateSymbolicLink(folder.File("missing"), folder.File("gone"));
                shot = folder.File(Path.Combine("missing", "shot.png"));
                break;
            // The "folder" row lands here: a directory takes the very name the picture should get.
            default:
                Directory.CreateDirectory(shot);
                break;
        }

        Assert.False(Sdl2GraphicsBackend.WritePng(shot, Pixel, 1, 1, log));

        Assert.Contains(reason, Assert.Single(capture.At(LogLevel.Warning)).Message, StringComparison.Ordinal);
        Assert.Equal("keep", File.ReadAllText(victim));
        // In the "missing folder" row this shows that WritePng did not create the folder itself;
        // in the other rows "missing" is absent or not a directory.
        Assert.False(Directory.Exists(folder.File("missing")));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }
}
