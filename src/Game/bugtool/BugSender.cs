using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.BugTool;

/// <summary>
/// Sends a report. The tracker's server is not part of the game: sending writes the screenshot's reduced copy (480
/// pixels high) beside it and closes the box.
/// </summary>
public static class BugSender
{
    /// <summary>The reduced copy's height in pixels.</summary>
    public const int ReducedHeight = 480;

    /// <summary>
    /// Writes <paramref name="imagePath"/> + "small.png", a copy of the screenshot 480 pixels high, then closes the box
    /// with success. A screenshot that cannot be read or a copy that cannot be written leaves the box open.
    /// </summary>
    public static void PhoneHome(string imagePath, string priority, string description, string email, string sceneName, string[] attachments)
    {
        var world = World.RequireCurrent();
        var bytes = world.Storage.ReadBytes(imagePath + ".png");
        var screenshot = bytes is null ? null : Texture.Decode(bytes, imagePath + ".png", world.Log);
        if (screenshot is null)
        {
            GameLog.Error($"Bug report not sent: the screenshot {imagePath}.png could not be read");
            return;
        }

        var pixels = FloatTexture.From(screenshot);
        TextureScale.Bilinear(pixels, ReducedWidth(screenshot.Width, screenshot.Height), ReducedHeight);
        if (!world.Storage.WriteBytes(imagePath + "small.png", pixels.ToTexture(imagePath + "small.png").EncodePng()))
        {
            GameLog.Error($"Bug report not sent: its reduced screenshot {imagePath}small.png could not be written");
            return;
        }

        BugReporter.instance.StopShowingBugBox(true);
    }

    /// <summary>The reduced copy's width: the image's aspect times 480, in single precision, truncated.</summary>
    public static int ReducedWidth(int width, int height) => (int)(width / (float)height * ReducedHeight);
}
