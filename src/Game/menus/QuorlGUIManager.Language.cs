using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>Relabelling the whole menu after a change of language, and the phone entries of the options.</summary>
public partial class QuorlGUIManager
{
    /// <summary>
    /// Gives every label, translator and slot plate of the menu the current language's text and menu font. A slot plate
    /// shows its save's scene name, or the empty-slot text for a slot without a save.
    /// </summary>
    public void RedoLanguage()
    {
        foreach (var element in allMenuElements)
        {
            if (element is QuorlGUIButton button && button.Exists())
            {
                button.UpdateTranslation();
            }
        }

        foreach (var translator in allTranslators)
        {
            if (translator.Exists())
            {
                translator.RedoLanguage();
            }
        }

        foreach (var element in allMenuElements)
        {
            if (element is QuorlGUIButton { function: ButtonFunction.SlotButton } slot && slot.Exists() && !slot.loadingAnimator.Exists())
            {
                RelabelSlot(slot);
            }
        }
    }

    /// <summary>Releases the lock and asks the game-services button to connect.</summary>
    public void GameCenter(QuorlGUIButton button)
    {
        _ = button;
        allInputLocked = false;
        if (GooglePlayButtonManager.Instance is not null)
        {
            GooglePlayButtonManager.GooglePlayConnect();
        }
    }

    /// <summary>Releases the lock and toggles haptics through the vibration button.</summary>
    public void Vibration(QuorlGUIButton button)
    {
        _ = button;
        allInputLocked = false;
        if (VibrationButtonManager.Instance is not null)
        {
            VibrationButtonManager.SetHapticEnabled();
        }
    }

    /// <summary>After a console user change: the language again, the menu opened, input taken.</summary>
    public void XboxChangeUserDone()
    {
        InitializeLanguage();
        OpenMenu();
        allInputLocked = false;
    }

    private static void RelabelSlot(QuorlGUIButton slot)
    {
        if (!slot.textContainer.Exists())
        {
            return;
        }

        var label = slot.textContainer!;
        var saved = slot.savedGameState is { existsOnDisk: true };
        label.Text = saved ? T.SceneName(slot.savedGameState!.sceneIndex) : T.Empty;
        var font = T.currentMenuFont;
        if (!slot.originalFontStyleInitialized)
        {
            slot.originalFontStyleInitialized = true;
            slot.originalFontStyle = label.Style;
            slot.originalLineSpacing = label.LineSpacing;
        }

        label.FontName = font.font;
        if (font.material is not null)
        {
            label.SharedMaterial = font.material;
        }

        label.Style = font.StyleFor(slot.originalFontStyle);
        slot.ShowSlotState(saved);
    }
}
