using System;
using Brassholm.Engine;

namespace Brassholm.Persistence;

/// <summary>Applying the settings to the camera, the screen, the audio and the input configuration.</summary>
public partial class SettingsConfig
{
    /// <summary>Applies the graphics settings, then the others.</summary>
    public static void ApplySettings()
    {
        ApplyGraphicsSettings();
        ApplyOtherSettings();
    }

    /// <summary>Applies the light level and the vertical sync.</summary>
    public static void ApplyGraphicsSettings() => Load(state =>
    {
        ApplyLightLevel(state.lightLevel);
        World.RequireCurrent().Platform.Display.VSyncCount = state.vSync ? 1 : 0;
    });

    /// <summary>
    /// Level 0: forward rendering with 8 pixel lights; 1: forward with none; 2: vertex-lit with none; any other level
    /// changes nothing. The render path goes to <see cref="SettingsSteps.RenderPath"/> (the camera takes it at once);
    /// the settings are written in every case.
    /// </summary>
    public static void ApplyLightLevel(int level)
    {
        (CameraRenderingPath Path, int PixelLights)? choice = level switch
        {
            0 => (CameraRenderingPath.ForwardPerPixel, 8),
            1 => (CameraRenderingPath.Forward, 0),
            2 => (CameraRenderingPath.VertexLit, 0),
            _ => null,
        };

        if (choice is { } chosen)
        {
            World.RequireCurrent().Graphics.PixelLightCount = chosen.PixelLights;

            var steps = SettingsSteps.RenderPath;
            for (var i = 0; i < steps.Count; i++)
            {
                steps[i](chosen.Path);
            }
        }

        SaveToNonEditorFile();
    }

    /// <summary>
    /// Runs <see cref="SettingsSteps.Others"/> on a snapshot: the three volume products go to the listener and the
    /// ambience and music channels, and the controller set to the input.
    /// </summary>
    public static void ApplyOtherSettings() => Load(static state =>
    {
        var steps = SettingsSteps.Others;
        for (var i = 0; i < steps.Count; i++)
        {
            steps[i](state);
        }
    });

    /// <summary>The index of the last screen resolution of that size, else the last index; −1 without resolutions.</summary>
    public static int BestMatchingResolutionIndex(int width, int height)
    {
        var modes = World.RequireCurrent().Platform.Display.Modes;
        if (modes.Count == 0)
        {
            return -1;
        }

        for (var i = modes.Count - 1; i >= 0; i--)
        {
            if (modes[i].Width == width && modes[i].Height == height)
            {
                return i;
            }
        }

        return modes.Count - 1;
    }

    /// <summary>The best matching screen resolution, or nothing without resolutions.</summary>
    public static DisplayMode? BestMatchingResolution(int width, int height)
    {
        var index = BestMatchingResolutionIndex(width, height);
        return index < 0 ? null : World.RequireCurrent().Platform.Display.Modes[index];
    }

    /// <summary>The share of a part's volume under the master volume, both 0 to 100; never below 0.001.</summary>
    public static float VolumeProduct(int master, int part) => Math.Max(0.001f, master / 100f * (part / 100f));
}
