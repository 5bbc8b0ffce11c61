using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Presentation;

/// <summary>The full-screen fade in front of the camera.</summary>
public partial class CameraController
{
    /// <summary>The newest fade screen, or nothing.</summary>
    [NotSerialized]
    public Fade? fadeScreen;

    // Every fade screen made and not yet faded out, so one fade-out clears them all.
    private readonly List<Entity> fadeScreens = [];

    /// <summary>The newest fade screen's object while it exists, or nothing.</summary>
    public static Entity? FadeScreen =>
        controller is { fadeScreen: { IsAlive: true } fade } ? fade.Entity : null;

    /// <summary>
    /// Covers the view with a new fade screen that rises at <paramref name="fadeInnSpeed"/> alpha per second; with
    /// <paramref name="blockPlayerMovement"/> the player's movement is blocked for what is left of
    /// <paramref name="seconds"/>, counted from this call, at the next follow step.
    /// </summary>
    public static void FadeIn(float seconds, float fadeInnSpeed, bool blockPlayerMovement) =>
        controller?.RaiseFadeScreen(seconds, fadeInnSpeed, blockPlayerMovement);

    /// <summary>Clears every fade screen still shown at the speed it rose, and removes it.</summary>
    public static void FadeOut() => controller?.ClearFadeScreens();

    /// <inheritdoc/>
    void ICameraRig.FadeIn(float seconds, float fadeInnSpeed, bool blockPlayerMovement) =>
        RaiseFadeScreen(seconds, fadeInnSpeed, blockPlayerMovement);

    /// <inheritdoc/>
    void ICameraRig.FadeOut() => ClearFadeScreens();

    private void RaiseFadeScreen(float seconds, float fadeInnSpeed, bool blockPlayerMovement)
    {
        if (blockPlayerMovement)
        {
            timeOfMovementBlock = (float)World.Clock.GameTime;
            secondsToBlock = seconds;
            waitingForPlayerToBlock = true;
        }

        if (GameConfig.config?.fadeScreen is not { IsAlive: true } template
            || World.Instantiate(template, Entity) is not { } screen)
        {
            return;
        }

        screen.LocalPosition = new Vector3(0, 0, 1);
        fadeScreens.Add(screen);
        fadeScreen = screen.Get<Fade>();
        if (fadeScreen is null)
        {
            World.Log.Error(screen.Path + ": the fade screen has no Fade; it is removed at the next fade-out", screen);
            return;
        }

        fadeScreen.FadeInn(fadeInnSpeed);
    }

    private void ClearFadeScreens()
    {
        foreach (var screen in fadeScreens)
        {
            if (!screen.IsAlive)
            {
                continue;
            }

            if (screen.Get<Fade>() is { } fade)
            {
                fade.FadeOutAndDestroy();
            }
            else
            {
                screen.Destroy();
            }
        }

        fadeScreens.Clear();
        fadeScreen = null;
    }
}
