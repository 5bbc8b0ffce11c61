using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Menus;

/// <summary>Opening the menu on its first set, or straight at a set and a grid cell.</summary>
public partial class QuorlGUIManager
{
    /// <summary>The preference the player sets once it owns the glove; the main menu then offers the rating prompt.</summary>
    public const string HaveGlovePreference = "haveGlove";

    /// <summary>The next start step of a manager opens straight at a set and cell.</summary>
    public static bool specialOpenTarget
    {
        get => Statics.specialOpenTarget;
        set => Statics.specialOpenTarget = value;
    }

    /// <summary>The set the next start step opens at.</summary>
    public static MenuSet specialOpenTargetMenu
    {
        get => Statics.specialOpenTargetMenu;
        set => Statics.specialOpenTargetMenu = value;
    }

    /// <summary>The column of the button the next start step selects.</summary>
    public static int specialTargetButtonX
    {
        get => Statics.specialTargetButtonX;
        set => Statics.specialTargetButtonX = value;
    }

    /// <summary>The row of the button the next start step selects.</summary>
    public static int specialTargetButtonY
    {
        get => Statics.specialTargetButtonY;
        set => Statics.specialTargetButtonY = value;
    }

    /// <summary>Makes the next start step of a manager open straight at the set and the button at that grid cell.</summary>
    public static void SetSpecialOpenTarget(MenuSet set, int buttonTargetX, int buttonTargetY)
    {
        var statics = Statics;
        statics.specialOpenTarget = true;
        statics.specialOpenTargetMenu = set;
        statics.specialTargetButtonX = buttonTargetX;
        statics.specialTargetButtonY = buttonTargetY;
    }

    /// <summary>
    /// Opens the menu on its first set: a pause menu stops time and shows its entries after a short random delay, the
    /// main menu runs time and shows its entries. The selection is hovered 0.2 s later.
    /// </summary>
    public void OpenMenu()
    {
        PopulateSlotButtons();
        if (pausedGame)
        {
            World.Clock.TimeScale = 0;
            activeButtonSet = MenuSet.InGameSet;
            ShowDelayedMainSet();
        }
        else
        {
            World.Clock.TimeScale = 1;
            activeButtonSet = MenuSet.MainSet;
            Trace("SHOW BUTTON SET WILL CALL NOW");
            ShowButtonSet(MenuSet.MainSet);
            if (World.Preferences.GetInt(HaveGlovePreference) > 0)
            {
                SocialManager.Instance?.ShowRateBox();
            }
        }

        SettingsConfig.ApplyOtherSettings();
        TimeDelayFramework.AddWithId(0.2f, timeDelayIdentifier, HoverSelection);
    }

    /// <summary>Opens the menu at the set, then selects and hovers the element at the cell.</summary>
    public void OpenMenuTo(MenuSet target, int x, int y)
    {
        PopulateSlotButtons();
        World.Clock.TimeScale = 1;
        TimeDelayFramework.AddWithId(0.3f, timeDelayIdentifier, () =>
        {
            activeButtonSet = target;
            ShowButtonSet(target);
        });
        SettingsConfig.ApplyOtherSettings();
        TimeDelayFramework.AddWithId(0.6f, timeDelayIdentifier, () =>
        {
            currentlySelectedButton = GetElementWithIndex(x, y);
            if (currentlySelectedButton is not null)
            {
                MouseOver(currentlySelectedButton, previousMouseOverButton);
            }
        });
    }

    // Back from a game, the title comes in out of the dark the game faded to: the cover starts opaque and clears. Its
    // first step comes before the menu's first frame is drawn.
    private void Uncover()
    {
        if (cover.Exists())
        {
            cover!.fadeSpeed = CoverFadeSpeed;
            cover.SetCurrentAlpha(1);
            cover.FadeOut();
        }
    }

    /// <summary>Shows the selection rim on the selected entry again, as after a press whose entry stays on screen.</summary>
    public void HoverSelection()
    {
        if (IsAlive && currentlySelectedButton is not null)
        {
            MouseOver(currentlySelectedButton, null);
        }
    }
}
