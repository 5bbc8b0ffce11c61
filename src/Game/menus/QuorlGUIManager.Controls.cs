using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>
/// The controls screen: two columns of key bindings (the primary half and the alternative half of a binding table),
/// their cloak mode switches and resets. Edits go to <see cref="temporaryCustomKeybind"/>, stored when the screen is left.
/// </summary>
public partial class QuorlGUIManager
{
    /// <summary>True while the controls screen is shown.</summary>
    public bool inControlsMenu => activeButtonSet is MenuSet.ControlSet or MenuSet.ControlSetConsole;

    /// <summary>Whether the controller set customises the first or the second column.</summary>
    public static bool IsColumnCustomised(ControllerSet set, bool firstColumn) => set switch
    {
        ControllerSet.StandardAlt or ControllerSet.CustomFirst => firstColumn,
        ControllerSet.Custom => true,
        ControllerSet.CustomSecond => !firstColumn,
        _ => false,
    };

    /// <summary>The controller set after an edit in the first or the second column.</summary>
    public static ControllerSet ControllerSetAfterEdit(ControllerSet set, bool firstColumn) => set switch
    {
        ControllerSet.Standard => firstColumn ? ControllerSet.CustomFirst : ControllerSet.CustomSecond,
        ControllerSet.StandardAlt => firstColumn ? ControllerSet.CustomFirst : ControllerSet.Custom,
        ControllerSet.CustomFirst => firstColumn ? ControllerSet.CustomFirst : ControllerSet.Custom,
        ControllerSet.CustomSecond => firstColumn ? ControllerSet.Custom : ControllerSet.CustomSecond,
        var other => other,
    };

    /// <summary>
    /// Makes the working copy the stored custom controls; for a set that keeps the standard second column, that column
    /// becomes the first gamepad's known mapping when one is connected.
    /// </summary>
    public void LoadStoredKeybindings()
    {
        LoadControllerChoice();
        SettingsConfig.GetKeyBindings(codes => temporaryCustomKeybind = new KeyBindings(codes, "Settings in " + OvecForSettings.FileName + ": the stored custom controls"));
        if (BrassholmInput.currentControllerSet is ControllerSet.Standard or ControllerSet.StandardAlt or ControllerSet.CustomFirst
            && GamepadMapping.FirstGamepadName(World) is { } name)
        {
            var working = temporaryCustomKeybind;
            GamepadMapping.LoadByGamepadName(name, codes => working.secondOption = new KeyBindings(codes));
        }
    }

    /// <summary>Opens the controls screen on the bindings in force.</summary>
    public void ControlsMenu(QuorlGUIButton button)
    {
        _ = button;
        LoadControllerChoice();
        BrassholmInput.ApplyControllerSet(BrassholmInput.currentControllerSet);
        temporaryCustomKeybind = new KeyBindings(BrassholmInput.activeKeyBindings.ToIntArray());
        PopulateBindButtons();
        HideButtonSet(activeButtonSet, false);
        ShowButtonSet(MenuSet.ControlSet);
    }

    /// <summary>Labels both columns.</summary>
    public void PopulateBindButtons() => PopulateBindButtons(true, true);

    /// <summary>Labels the binding buttons of the requested columns and shows each cloak switch's objects by its column's mode.</summary>
    public void PopulateBindButtons(bool firstColumn, bool secondColumn)
    {
        if (temporaryCustomKeybind._bindings is null)
        {
            return;
        }

        foreach (var element in controlElements)
        {
            if (element is not QuorlGUIButton button || !button.Exists())
            {
                continue;
            }

            if (button.function == ButtonFunction.ChangeKeyBinding
                && ((firstColumn && button.isFirstControllerOption) || (secondColumn && button.isSecondControllerOption)))
            {
                SetBindButtonName(button, BindingText(temporaryCustomKeybind.bindings[button.inputFunc]));
            }
            else if (button.function == ButtonFunction.ChangeToggleCloakMode)
            {
                var toggling = BrassholmInput.IsUsingSuitToggle(temporaryCustomKeybind, button.isFirstControllerOption);
                SetObjectsActive(button.objectsForSuitTogglingMode, !toggling);
            }
        }
    }

    /// <summary>
    /// Greys out what the cloak mode of its column rules out, shades the bindings of columns the controller set does not
    /// customise, and shows a column's reset only while it is customised.
    /// </summary>
    public void SetKeyGreyOut()
    {
        var set = BrassholmInput.currentControllerSet;
        foreach (var element in blockableButtons)
        {
            if (!element.Exists())
            {
                continue;
            }

            var first = element is QuorlGUIButton { isFirstControllerOption: true };
            var toggling = temporaryCustomKeybind._bindings is not null && BrassholmInput.IsUsingSuitToggle(temporaryCustomKeybind, first);
            element.isBlocked = element.suitToggleMode switch
            {
                SuitToggleMode.OnlyWhenNotSuitToggling => toggling,
                SuitToggleMode.OnlyWhenSuitToggling => !toggling,
                _ => false,
            };
            element.isStandardKeybind = !IsColumnCustomised(set, first);
        }

        foreach (var element in controlElements)
        {
            if (element is QuorlGUIButton { function: ButtonFunction.ResetControllerSet } reset && reset.Exists())
            {
                var first = reset.resetFirstControllerOption;
                var resettable = (first || reset.resetSecondControllerOption) && IsColumnCustomised(set, first);
                SetObjectsActive(reset.objectsForResettable, resettable);
            }
        }
    }

    /// <summary>Unblocks every button that can be greyed out.</summary>
    public void HideKeyGreyOut()
    {
        foreach (var element in blockableButtons)
        {
            if (element.Exists())
            {
                element.isBlocked = false;
            }
        }
    }

    /// <summary>Resets one column to the standard bindings (the second to the gamepad's mapping when one is connected).</summary>
    public void ResetControllerSet(QuorlGUIButton button)
    {
        if (temporaryCustomKeybind._bindings is null)
        {
            temporaryCustomKeybind = new KeyBindings(BrassholmInput.activeKeyBindings.ToIntArray());
        }

        var working = temporaryCustomKeybind;
        if (button.resetFirstControllerOption)
        {
            BrassholmInput.ResetFirstControllerOption();
            working.firstOption = BrassholmInput.standardKeyBindings;
            PopulateBindButtons(true, false);
        }
        else
        {
            BrassholmInput.ResetSecondControllerOption();
            if (!GamepadMapping.Load(codes => working.secondOption = new KeyBindings(codes)))
            {
                working.secondOption = BrassholmInput.standardKeyBindings;
            }

            PopulateBindButtons(false, true);
        }

        BrassholmInput.TurnOffSuitToggleIfNecessary();
        SettingsConfig.SaveControlChoice(BrassholmInput.currentControllerSet);
        SetKeyGreyOut();
        allInputLocked = false;
    }

    /// <summary>Switches the button's column between a cloak toggle key and separate cloak keys.</summary>
    public void ChangeToggleCloakMode(QuorlGUIButton button)
    {
        allInputLocked = false;
        if (temporaryCustomKeybind._bindings is null)
        {
            return;
        }

        var first = button.isFirstControllerOption;
        var toggling = BrassholmInput.IsUsingSuitToggle(temporaryCustomKeybind, first);
        BrassholmInput.UseSuitToggle(temporaryCustomKeybind, first, !toggling);
        foreach (var element in controlElements)
        {
            if (element is QuorlGUIButton other && other.Exists() && other.isFirstControllerOption == first)
            {
                if (other.suitToggleMode == SuitToggleMode.OnlyWhenNotSuitToggling)
                {
                    other.isBlocked = !toggling;
                }
                else if (other.suitToggleMode == SuitToggleMode.OnlyWhenSuitToggling)
                {
                    other.isBlocked = toggling;
                }
            }
        }

        MoveControllerSet(first);
        PopulateBindButtons();
        SetKeyGreyOut();
    }

    /// <summary>The translated name of the controller set in force.</summary>
    public string GetControllerButtonText() => BrassholmInput.currentControllerSet switch
    {
        ControllerSet.Standard => T.ByRef(T.TRef.Standard),
        ControllerSet.StandardAlt => T.ByRef(T.TRef.StandardAlt),
        _ => T.ByRef(T.TRef.Custom),
    };

    /// <summary>Sets a binding button's label.</summary>
    public void SetBindButtonName(QuorlGUIButton button, string text)
    {
        if (button.textContainer.Exists())
        {
            button.textContainer!.Text = text;
        }
    }

    // Leaving the screen stores the working copy as the custom controls and, with a gamepad, as its custom mapping.
    private void StoreControls()
    {
        if (temporaryCustomKeybind._bindings is null)
        {
            return;
        }

        SettingsConfig.SaveCustomControls(temporaryCustomKeybind.ToIntArray());
        BrassholmInput.ApplyControllerSet(BrassholmInput.currentControllerSet);
        if (GamepadMapping.FirstGamepadName(World) is { } name)
        {
            GamepadMapping.SaveCustomMapping(name, temporaryCustomKeybind.ToIntArray());
        }
    }

    // The controls screen flips its buttons in without the two container plates; the key-binding plate follows after a
    // random delay and brings the grey-out with it. The screen's title and row labels come with that plate: shown before
    // it, they would stand on nothing over the folding screen they replace.
    private void ShowControlSet()
    {
        activeElements = controlElements.ToArray();
        activeSelectionElements.Clear();
        var shown = new List<QuorlGUIElement>(controlElements.Count);
        var withPlate = new List<QuorlGUIElement>();
        foreach (var element in controlElements)
        {
            if (!element.Exists())
            {
                continue;
            }

            if (element.isSelectable)
            {
                activeSelectionElements.Add(element);
            }

            if (element is QuorlGUIOther { specialType: SpecialElement.None })
            {
                withPlate.Add(element);
            }
            else if (element is not QuorlGUIOther)
            {
                shown.Add(element);
            }
        }

        var delay = rand!.Range(0, 20) / 100f;
        var plate = contCustomPlate;
        var length = plate.Exists() ? plate!.GetFlipInAnimLength() : 0;
        foreach (var element in withPlate)
        {
            length = MathF.Max(length, element.GetFlipInAnimLength());
        }

        FlipTheseIn(shown, false, delay + length);
        TimeDelayFramework.AddWithId(delay, timeDelayIdentifier, () =>
        {
            if (!IsAlive)
            {
                return;
            }

            if (plate.Exists())
            {
                plate!.OnFlipIn();
                plate.SetMeshTo(true);
            }

            foreach (var element in withPlate)
            {
                if (element.Exists())
                {
                    element.OnFlipIn();
                }
            }

            SetKeyGreyOut();
        });
    }

    // The menu follows the controller set the settings hold.
    private static void LoadControllerChoice() =>
        SettingsConfig.Load(static state => BrassholmInput.currentControllerSet = state.controllerChoice);

    // An edit in a column moves the controller set; a change is recorded in the settings.
    private void MoveControllerSet(bool firstColumn)
    {
        var before = BrassholmInput.currentControllerSet;
        var after = ControllerSetAfterEdit(before, firstColumn);
        if (after != before)
        {
            BrassholmInput.currentControllerSet = after;
            SettingsConfig.SaveControlChoice(after);
            SetKeyGreyOut();
        }
    }

    private static string BindingText(int code) =>
        code >= BrassholmInput.FirstAxisCode && code <= BrassholmInput.LastAxisCode
            ? AxisName(BrassholmInput.GetAxisName(code), (code - BrassholmInput.FirstAxisCode) % 2 == 0)
            : KeyCodeName(code);

    private static void SetObjectsActive(Entity[]? objects, bool on)
    {
        if (objects is null)
        {
            return;
        }

        foreach (var entity in objects)
        {
            if (entity.Exists())
            {
                entity.SetActive(on);
            }
        }
    }
}
