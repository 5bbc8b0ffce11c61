using System;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>
/// The selection boxes that step a value left or right: the four volumes, the resolution, the language and the
/// floating pad. While a box is open only it and its two arrows take input.
/// </summary>
public partial class QuorlGUIManager
{
    /// <summary>How far one step moves a volume.</summary>
    public const int VolumeStep = 5;

    /// <summary>The grid column of a box's left arrow.</summary>
    public const int LeftArrowColumn = 20;

    /// <summary>The grid column of a box's right arrow.</summary>
    public const int RightArrowColumn = 21;

    /// <summary>Opens the button's selection box: master volume.</summary>
    public void TotalVolume(QuorlGUIButton button) => UseSelectionBox(button);

    /// <summary>Opens the button's selection box: effects volume.</summary>
    public void FxVolume(QuorlGUIButton button) => UseSelectionBox(button);

    /// <summary>Opens the button's selection box: ambience volume.</summary>
    public void AmbienceVolume(QuorlGUIButton button) => UseSelectionBox(button);

    /// <summary>Opens the button's selection box: music volume.</summary>
    public void MusicVolume(QuorlGUIButton button) => UseSelectionBox(button);

    /// <summary>Opens the button's selection box: resolution.</summary>
    public void ChangeResolution(QuorlGUIButton button) => UseSelectionBox(button);

    /// <summary>Opens the button's selection box: language.</summary>
    public void CustomLanguage(QuorlGUIButton button) => UseSelectionBox(button);

    /// <summary>Opens the button's selection box: floating touch pad.</summary>
    public void FloatingPad(QuorlGUIButton button) => UseSelectionBox(button);

    /// <summary>An arrow of the open box was pressed: the box check steps that way in this frame.</summary>
    public void SelectionArrow(QuorlGUIButton button)
    {
        if (button.xIndex == RightArrowColumn)
        {
            arrowButtonRightPressed = true;
        }
        else if (button.xIndex == LeftArrowColumn)
        {
            arrowButtonLeftPressed = true;
        }
    }

    /// <summary>
    /// Opens the button's box: its arrows flip in, then only the box and its arrows take the pointer. A press while a box
    /// is open closes it instead.
    /// </summary>
    public void UseSelectionBox(QuorlGUIButton button)
    {
        if (inSelectionBox)
        {
            currentlySelectedButton = activeSelectionBox;
            EndSelectionMode();
            return;
        }

        if (button is not QuorlGUISelectionBox box)
        {
            allInputLocked = false;
            World.Log.Error("Menu button " + LogText.Quote(button.Entity.Name) + " with function " + button.function + " is not a selection box; it opens nothing", button.Entity);
            return;
        }

        LockInput();
        activeSelectionBox = box;
        box.noMouseOver = true;
        var duration = box.SelectorsInn();
        TimeDelayFramework.AddWithId(duration, timeDelayIdentifier, () =>
        {
            if (!IsAlive || activeSelectionBox != box)
            {
                return;
            }

            inSelectionBox = true;
            oldSelectionBoxTempElements.Clear();
            oldSelectionBoxTempElements.AddRange(activeSelectionElements);
            activeSelectionElements.Clear();
            activeSelectionElements.Add(box);
            AddIfPresent(box.leftButton);
            AddIfPresent(box.rightButton);
        });
    }

    /// <summary>Closes the open box: its arrows flip out, then the screen's elements take input again.</summary>
    public void EndSelectionMode()
    {
        if (!inSelectionBox || activeSelectionBox is not { } box)
        {
            return;
        }

        inSelectionBox = false;
        PlaySound("back");
        var duration = box.Exists() ? box.SelectorsOut() : 0;
        TimeDelayFramework.AddWithId(duration, timeDelayIdentifier, () =>
        {
            if (!IsAlive)
            {
                return;
            }

            allInputLocked = false;
            leftSelectionBoxButtonDown = false;
            rightSelectionBoxButtonDown = false;
            selectButtonDown = true;
            mouseOldPos = new System.Numerics.Vector3(World.Input.MousePosition, 0);
            box.noMouseOver = false;
            activeSelectionElements.Clear();
            activeSelectionElements.AddRange(oldSelectionBoxTempElements);
        });
    }

    /// <summary>
    /// The open box's frame: a press outside it or Escape closes it, the arrow keys, the movement controls and the
    /// arrows step its value, and select closes it.
    /// </summary>
    public void CheckSelectionBox()
    {
        if (activeSelectionBox is not { } box || !box.Exists())
        {
            return;
        }

        var input = World.Input;
        if (CheckMouse())
        {
            box.noMouseOver = false;
            box.OnMouseOverEnd(false);
            EndSelectionMode();
        }
        else if (input.WentDown(KeyCodes.Escape))
        {
            EndSelectionMode();
        }

        var left = false;
        var right = false;
        if (Edge(input.WentDown(KeyCodes.LeftArrow) || BrassholmInput.GetKey(InputType.MoveLeft), ref leftSelectionBoxButtonDown))
        {
            PlaySound("clicked");
            box.leftButton?.OnChange();
            left = true;
        }

        if (Edge(input.WentDown(KeyCodes.RightArrow) || BrassholmInput.GetKey(InputType.MoveRight), ref rightSelectionBoxButtonDown))
        {
            PlaySound("clicked");
            box.rightButton?.OnChange();
            right = true;
        }

        if (arrowButtonRightPressed)
        {
            arrowButtonRightPressed = false;
            right = true;
        }
        else if (arrowButtonLeftPressed)
        {
            arrowButtonLeftPressed = false;
            left = true;
        }

        if (left || right)
        {
            Step(box, left, right);
        }

        var select = BrassholmInput.GetKey(InputType.Jump) || input.Held(KeyCodes.Return) || input.Held(KeyCodes.KeypadEnter);
        if (Edge(select, ref selectButtonDown))
        {
            box.OnChange();
            currentlySelectedButton = box;
            EndSelectionMode();
        }
    }

    private void Step(QuorlGUISelectionBox box, bool left, bool right)
    {
        switch (box.function)
        {
            case ButtonFunction.TotalVolume or ButtonFunction.FxVolume or ButtonFunction.AmbienceVolume or ButtonFunction.MusicVolume:
                StepVolume(box.function, left, right);
                break;
            case ButtonFunction.ChangeResolution:
                StepResolution(box, left, right);
                break;
            case ButtonFunction.CustomLanguage:
                StepLanguage(right);
                break;
            case ButtonFunction.FloatingPad:
                StepPad(left, right);
                break;
        }
    }

    // Both steps start from the same value, so left and right in one frame leave it 5 lower.
    private void StepVolume(ButtonFunction function, bool left, bool right)
    {
        var v = 0;
        SettingsConfig.Load(state => v = function switch
        {
            ButtonFunction.TotalVolume => state.volume,
            ButtonFunction.FxVolume => state.fxVolume,
            ButtonFunction.AmbienceVolume => state.ambienceVolume,
            _ => state.musicVolume,
        });
        if (right)
        {
            SetVolume(function, v + VolumeStep);
        }

        if (left)
        {
            SetVolume(function, v - VolumeStep);
        }
    }

    private void SetVolume(ButtonFunction function, int value)
    {
        value = Math.Clamp(value, 0, 100);
        switch (function)
        {
            case ButtonFunction.TotalVolume:
                SettingsConfig.SaveVolume(value);
                break;
            case ButtonFunction.FxVolume:
                SettingsConfig.SaveFxVolume(value);
                break;
            case ButtonFunction.AmbienceVolume:
                SettingsConfig.SaveAmbienceVolume(value);
                break;
            default:
                SettingsConfig.SaveMusicVolume(value);
                break;
        }

        SettingsConfig.SaveCurrentSetup();
        SettingsConfig.ApplyOtherSettings();
        PopulateAudioButtons();
        PopulateOptionButtons();
    }

    private void StepResolution(QuorlGUISelectionBox box, bool left, bool right)
    {
        var modes = World.Platform.Display.Modes;
        if (modes.Count == 0)
        {
            WarnEmptyResolutions();
            return;
        }

        var featured = customResolutionsFeatured;
        if (left)
        {
            currentResolution--;
            if (featured && currentResolution < 0)
            {
                currentResolution = modes.Count - 1;
            }
        }
        else if (right)
        {
            currentResolution++;
            if (featured && currentResolution >= modes.Count)
            {
                currentResolution = 0;
            }
        }

        SetLabel(box, ResolutionLabel(modes, featured));
    }

    private void StepLanguage(bool right)
    {
        if (!T.Shift(right ? 1 : -1))
        {
            return;
        }

        SettingsConfig.SaveCustomLanguage(T.customLanguage);
        SettingsConfig.SaveCurrentSetup();
        RedoLanguage();

        // Retranslating sets the bare names again; the value labels follow them.
        PopulateOptionButtons();
        PopulateAudioButtons();
        PopulateGraphicsButtons();
    }

    private void StepPad(bool left, bool right)
    {
        var on = true;
        SettingsConfig.Load(state => on = state.floatingPad);
        if (right && on)
        {
            SettingsConfig.SaveFloatingPad(false);
            SettingsConfig.SaveCurrentSetup();
            TouchMobileController.Instance?.SetFloatingPad(false);
        }
        else if (left && !on)
        {
            SettingsConfig.SaveFloatingPad(true);
            SettingsConfig.SaveCurrentSetup();
            TouchMobileController.Instance?.SetFloatingPad(true);
        }

        PopulateOptionButtons();
    }

    private void AddIfPresent(QuorlGUIElement? element)
    {
        if (element.Exists())
        {
            activeSelectionElements.Add(element!);
        }
    }
}
