using System;
using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>The option, audio and graphics screens: their start-up from the settings, labels and graphics switches.</summary>
public partial class QuorlGUIManager
{
    /// <summary>The resolution box's label where custom resolutions are not offered.</summary>
    public const string NoResolutionLabel = "No Res In Editor";

    /// <summary>The light level every manager applies, whatever level is stored.</summary>
    public const int AppliedLightLevel = 2;

    private bool emptyResolutionsWarned;

    /// <summary>Custom resolutions are offered everywhere but in the authoring editor and on the consoles and the web.</summary>
    public static bool customResolutionsFeatured =>
        !World.RequireCurrent().Platform.IsEditor
        && BuildConfig.hardwareMode is not (HardwareMode.WiiU or HardwareMode.Vita or HardwareMode.PS3 or HardwareMode.PS4
            or HardwareMode.XboxOne or HardwareMode.WebGL or HardwareMode.Switch);

    /// <summary>The label of a light level: 0 the best, 1 better, 2 good; none for other levels.</summary>
    public static string lightLevelsText(int level) => level switch
    {
        0 => T.LightsBest,
        1 => T.LightsBetter,
        2 => T.LightsGood,
        _ => string.Empty,
    };

    /// <summary>
    /// Takes the graphics choices from the settings and applies them (a pause menu leaves them as the game has them),
    /// then the light level every menu uses.
    /// </summary>
    public void InitializeGraphics()
    {
        SetCursor(true);
        mouseOldPos = new System.Numerics.Vector3(World.Input.MousePosition, 0);
        SettingsConfig.Load(state =>
        {
            currentResolution = BuildConfig.hardwareMode == HardwareMode.PC
                ? Math.Max(0, SettingsConfig.BestMatchingResolutionIndex(state.resolutionWidth, state.resolutionHeight))
                : 0;
            currentLightLevel = state.lightLevel;
            isFullScreen = state.isFullScreen;
            vSync = state.vSync;
        });
        if (!pausedGame)
        {
            SettingsConfig.ApplyGraphicsSettings();
        }

        SettingsConfig.ApplyLightLevel(AppliedLightLevel);
    }

    /// <summary>Chooses the stored language.</summary>
    public void InitializeLanguage() => SettingsConfig.Load(static state => T.customLanguage = state.customLanguage);

    /// <summary>Puts the touch overlay's pad into the stored floating mode.</summary>
    public void InitializePad() => SettingsConfig.Load(static state => TouchMobileController.Instance?.SetFloatingPad(state.floatingPad));

    /// <summary>Shows the options screen with fresh labels.</summary>
    public void Options(QuorlGUIButton button)
    {
        _ = button;
        HideButtonSet(activeButtonSet, false);
        PopulateOptionButtons();
        ShowButtonSet(MenuSet.OptionSet);
    }

    /// <summary>Shows the audio screen with fresh labels.</summary>
    public void AudioMenu(QuorlGUIButton button)
    {
        _ = button;
        HideButtonSet(activeButtonSet, false);
        PopulateAudioButtons();
        ShowButtonSet(MenuSet.AudioSet);
    }

    /// <summary>Shows the graphics screen; showing it refreshes its labels.</summary>
    public void GraphicsMenu(QuorlGUIButton button)
    {
        _ = button;
        HideButtonSet(activeButtonSet, false);
        ShowButtonSet(MenuSet.GraphicSet);
    }

    /// <summary>
    /// Labels the music, effects and floating-pad buttons of the options screen, and the language picker, which says
    /// so when its language is the only one.
    /// </summary>
    public void PopulateOptionButtons() => SettingsConfig.Load(state =>
    {
        foreach (var element in optionElements)
        {
            if (element is QuorlGUIButton { function: ButtonFunction.MusicVolume or ButtonFunction.FxVolume or ButtonFunction.FloatingPad } button)
            {
                SetValueLabel(button, state);
            }
            else if (element is QuorlGUIButton { function: ButtonFunction.CustomLanguage } picker)
            {
                SetLabel(picker, LanguagePickerLabel(T.MetaCurrentLanguage, T.OfferedLanguageCount));
            }
        }
    });

    /// <summary>The language picker's label: the language's own name, followed by "only" when no other is offered.</summary>
    public static string LanguagePickerLabel(string language, int offered) => offered > 1 ? language : language + " only";

    /// <summary>Labels the four volume buttons of the audio screen.</summary>
    public void PopulateAudioButtons() => SettingsConfig.Load(state =>
    {
        foreach (var element in audioElements)
        {
            if (element is QuorlGUIButton
                {
                    function: ButtonFunction.MusicVolume or ButtonFunction.AmbienceVolume or ButtonFunction.TotalVolume or ButtonFunction.FxVolume,
                } button)
            {
                SetValueLabel(button, state);
            }
        }
    });

    /// <summary>Labels the graphics screen's buttons from the choices the manager holds.</summary>
    public void PopulateGraphicsButtons()
    {
        foreach (var element in graphicsElements)
        {
            if (element is not QuorlGUIButton button)
            {
                continue;
            }

            switch (button.function)
            {
                case ButtonFunction.ChangeResolution when !customResolutionsFeatured:
                    SetLabel(button, NoResolutionLabel);
                    break;
                case ButtonFunction.ChangeResolution:
                    SetLabel(button, ResolutionLabel(World.Platform.Display.Modes, true));
                    break;
                case ButtonFunction.ToggleFullScreen:
                    SetLabel(button, isFullScreen ? T.Fullscreen : T.Windowed);
                    break;
                case ButtonFunction.ChangeLightQuality:
                    SetLabel(button, lightLevelsText(currentLightLevel));
                    break;
                case ButtonFunction.ToggleVSync:
                    SetLabel(button, vSync ? T.VSyncOn : T.VSyncOff);
                    break;
            }
        }
    }

    /// <summary>Flips full screen; stored only by <see cref="ApplyGraphicsSettings"/>.</summary>
    public void ToggleFullScreen(QuorlGUIButton button)
    {
        allInputLocked = false;
        SetLabel(button, isFullScreen ? T.Windowed : T.Fullscreen);
        isFullScreen = !isFullScreen;
    }

    /// <summary>Flips vertical sync; stored only by <see cref="ApplyGraphicsSettings"/>.</summary>
    public void ToggleVSync(QuorlGUIButton button)
    {
        allInputLocked = false;
        SetLabel(button, vSync ? T.VSyncOff : T.VSyncOn);
        vSync = !vSync;
    }

    /// <summary>Cycles the light level 0, 1, 2, 0; stored only by <see cref="ApplyGraphicsSettings"/>.</summary>
    public void ChangeLightQuality(QuorlGUIButton button)
    {
        allInputLocked = false;
        currentLightLevel = currentLightLevel switch
        {
            0 => 1,
            1 => 2,
            _ => 0,
        };
        SetLabel(button, lightLevelsText(currentLightLevel));
    }

    /// <summary>
    /// Stores the chosen resolution, full screen, light level and vertical sync. Without resolutions the stored size is
    /// kept and the other four are stored still.
    /// </summary>
    public void ApplyGraphicsSettings(QuorlGUIButton button)
    {
        allInputLocked = false;
        var modes = World.Platform.Display.Modes;
        int width = 0, height = 0;
        if (modes.Count > 0)
        {
            var mode = modes[Math.Clamp(currentResolution, 0, modes.Count - 1)];
            (width, height) = (mode.Width, mode.Height);
        }
        else
        {
            WarnEmptyResolutions();
            SettingsConfig.Load(state => (width, height) = (state.resolutionWidth, state.resolutionHeight));
        }

        SettingsConfig.SaveGraphicsSettings(width, height, isFullScreen, currentLightLevel, vSync);
        previousMouseOverButton = button;
        button.OnChange();
    }

    /// <summary>A value label: the translated name, a colon and the value with no space (Music:75).</summary>
    public static string Labelled(string name, string value) => name + ":" + value;

    // The resolution box's label: the chosen mode's size (1920 x 1080); the bare index where the platform offers no
    // sizes or custom resolutions are not featured.
    private string ResolutionLabel(System.Collections.Generic.IReadOnlyList<DisplayMode> modes, bool featured) =>
        featured && currentResolution >= 0 && currentResolution < modes.Count
            ? Number(modes[currentResolution].Width) + " x " + Number(modes[currentResolution].Height)
            : Number(currentResolution);

    // The label of a volume or pad button: its translated name, a colon and the value.
    private static void SetValueLabel(QuorlGUIButton button, SettingsConfigState state)
    {
        var (name, value) = button.function switch
        {
            ButtonFunction.TotalVolume => (T.Master, Number(state.volume)),
            ButtonFunction.FxVolume => (T.Effects, Number(state.fxVolume)),
            ButtonFunction.AmbienceVolume => (T.Ambience, Number(state.ambienceVolume)),
            ButtonFunction.MusicVolume => (T.Music, Number(state.musicVolume)),
            _ => (T.FloatingPad, state.floatingPad ? T.FloatingPadOn : T.FloatingPadOff),
        };
        SetLabel(button, Labelled(name, value));
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetLabel(QuorlGUIButton button, string text)
    {
        if (button.textContainer.Exists())
        {
            button.textContainer!.Text = text;
        }
    }

    private void WarnEmptyResolutions()
    {
        if (!emptyResolutionsWarned)
        {
            emptyResolutionsWarned = true;
            World.Log.Warning("The display offers no resolutions; the resolution choice is left as stored", Entity);
        }
    }
}
