/*
 * Draws one record's image scaled to its area and returns to the overview on a press. SetBug looks
 * the texture up once, and every later Draw reuses it.
 */
using Brassholm.Engine;

namespace Brassholm.BugTool;

/// <summary>A record's screenshot over the whole screen; any press goes back to the overview.</summary>
public sealed class BugScreenshotGUI : BugTrackerScreen
{
    public IBugScreenshot? window;
    public Bug? bug;
    public Texture? responseAsTexture;
    public bool initializedSize;

    public void SetBug(Bug bug)
    {
        this.bug = bug;
        responseAsTexture = bug is null ? null : BugUtility.GetTexture(bug);
    }

    /// <summary>Draws at the image's own size.</summary>
    public void Draw()
    {
        if (responseAsTexture is not null)
        {
            Draw(responseAsTexture.Width, responseAsTexture.Height);
        }
    }

    public void Draw(int width, int height)
    {
        var gui = World.RequireCurrent().Gui;
        // The size is reported once, on the first draw that has a window.
        if (window is not null && !initializedSize)
        {
            window.SetWindowDimension(width, height);
            initializedSize = true;
        }

        var screen = new GuiRect(0, 0, width, height);
        gui.BeginArea(screen);
        if (responseAsTexture is not null)
        {
            // For example, a 1600x800 image in an 800x600 area is scaled by 0.5 to 800x400,
            // starting at Y 100.
            gui.Image(Fit(responseAsTexture, screen), responseAsTexture);
        }

        gui.EndArea();
        // Checked even without a texture, so an empty screen can still be left.
        if (gui.PrimaryPressed)
        {
            parentOverview?.ShowOverview();
        }
    }
}
