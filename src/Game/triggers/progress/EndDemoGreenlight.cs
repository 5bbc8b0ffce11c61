using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>
/// A demo end screen with a button that opens a web address: the mouse over the button shows its highlight and a click
/// opens the address; Escape or the menu control goes back to the menu. The screen plane keeps its width to the
/// screen's aspect.
/// </summary>
public sealed class EndDemoGreenlight : Behavior
{
    /// <summary>The aspect ratio the screen plane was made for (16:9).</summary>
    public const float DefaultScaleNumber = 1.7777778f;

    /// <summary>The address the button opens.</summary>
    public string url = string.Empty;

    /// <summary>The screen plane scaled to the screen's aspect.</summary>
    public Entity? mainScreenPlane;

    /// <summary>The button.</summary>
    public Drawable? greenlightButtonRend;

    /// <summary>The button's material.</summary>
    public Material? greenlightButtonNormalMat;

    /// <summary>The button's material while the mouse is over it.</summary>
    public Material? greenlightButtonMouseOverMat;

    /// <summary>The button shows its mouse-over material.</summary>
    [NotSerialized]
    public bool hasMouseOverMat;

    /// <summary>This object's local scale when it woke.</summary>
    [NotSerialized]
    public Vector3 originalScale;

    /// <summary>The aspect ratio the screen plane was made for.</summary>
    public float originalScaleNumber = DefaultScaleNumber;

    protected override void OnWake()
    {
        World.Platform.Cursor.Visible = true;
        originalScale = Entity.LocalScale;
    }

    protected override void OnStep()
    {
        var input = World.Input;
        if (greenlightButtonRend.Exists() && MainCamera.Find(World) is { } camera)
        {
            var bounds = greenlightButtonRend!.Bounds;
            var min = camera.WorldToScreen(bounds.Min);
            var max = camera.WorldToScreen(bounds.Max);
            var mouse = input.MousePosition;
            if (mouse.X > min.X && mouse.X < max.X && mouse.Y > min.Y && mouse.Y < max.Y)
            {
                greenlightButtonRend.SharedMaterial = greenlightButtonMouseOverMat;
                hasMouseOverMat = true;
                if (input.MouseWentDown(0))
                {
                    World.Platform.OpenUrl(url);
                }
            }
            else if (hasMouseOverMat)
            {
                greenlightButtonRend.SharedMaterial = greenlightButtonNormalMat;
                hasMouseOverMat = false;
            }
        }

        if (DemoEnd.LeaveAsked(World))
        {
            DemoEnd.LoadInPlace(World, StartupScenes.MenuScene);
        }

        if (mainScreenPlane.Exists() && input.ScreenHeight > 0)
        {
            mainScreenPlane!.LocalScale = originalScale * ((float)input.ScreenWidth / input.ScreenHeight) / originalScaleNumber;
        }
    }
}
