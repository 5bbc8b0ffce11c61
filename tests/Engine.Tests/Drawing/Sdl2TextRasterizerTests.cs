/*
 * Checks how Sdl2TextRasterizer reports text it cannot draw: a bad line costs only a warning, an
 * oversized image yields null. Both tests read the outcome from the returned texture and from the
 * single warning captured, and they run in the SDL collection because SDL's error text is shared
 * by the process.
 */
using Brassholm.Engine.Native;
using Xunit;

namespace Brassholm.Engine.Tests;

[Collection(SdlCollection.Name)]
public sealed class Sdl2TextRasterizerTests
{
    private readonly LogCapture capture = new();
    private readonly Logger log = new();

    public Sdl2TextRasterizerTests() => log.AddSink(capture);

    [Fact]
    public void A_line_that_cannot_be_rendered_reports_its_own_reason_not_an_older_sdl_error()
    {
        // A failing call leaves its text behind in SDL.
        Assert.NotEqual(0, Sdl2.SDL_GetRendererOutputSize(0, out _, out _));

        var texture = Sdl2TextRasterizer.Instance.Rasterize("Fine\n\u200B", 24, TextStyle.Normal, TextAlignment.Left, 1, log);

        // The first line still renders, so one failed line does not lose the texture.
        Assert.NotNull(texture);
        var warning = Assert.Single(capture.At(LogLevel.Warning)).Message;
        Assert.StartsWith("Text line 2 (1 characters) not rendered: ", warning, System.StringComparison.Ordinal);
        Assert.DoesNotContain("renderer", warning, System.StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_text_whose_image_would_pass_64_megapixels_is_refused_with_one_warning()
    {
        // Even at 20 pixels a letter, two lines of 100,000 would need 2,000,000 × 64 pixels, or
        // 128 Mpixels.
        var text = new string('W', 100_000) + "\n" + new string('W', 100_000);

        Assert.Null(Sdl2TextRasterizer.Instance.Rasterize(text, 32, TextStyle.Normal, TextAlignment.Left, 1, log));

        Assert.Contains("more than 64 Mpixels", Assert.Single(capture.At(LogLevel.Warning)).Message, System.StringComparison.Ordinal);
    }
}
