using System.IO;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class LargeDrawingTests
{
    // Runs in a child process: SDL's software renderer used to segfault on these triangles, which would end the
    // whole test run.
    [Fact]
    public void A_large_turned_sprite_and_a_tall_text_draw_on_the_software_renderer_as_the_golden_image()
    {
        var path = DrawingFixtures.TempFile("large.png");
        var result = ChildProcess.Run("draw-large", path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.DoesNotContain("warning", result.Output, System.StringComparison.Ordinal);
        GoldenImage.AssertMatches(path, "large.png");
        File.Delete(path);
    }
}
