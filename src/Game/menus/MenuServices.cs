using Brassholm.Framework;

namespace Brassholm.Menus;

/// <summary>The menu screens' face for lower folders, over the live menu manager and its opening target.</summary>
internal sealed class MenuScreensService : IMenuScreens
{
    public bool MainMenuShown => QuorlGUIManager.manager is { pausedGame: false };

    public void ForceChangeUser() => QuorlGUIManager.manager?.XboxForceChangeUser();

    public void OpenOnChallengeLevel(int buttonX, int buttonY) => QuorlGUIManager.SetSpecialOpenTarget(MenuSet.ChallengeLevels, buttonX, buttonY);
}

/// <summary>The current language's texts for lower folders.</summary>
internal sealed class TranslationsService : ITranslations
{
    public string Challenge => T.ByRef(T.TRef.Challenge);
}

/// <summary>The tutorial popups for lower folders, each shown for its own time.</summary>
internal sealed class PopupsService : IPopups
{
    public void FlashGlove() => Popup.FlashGlove(PopupTest.Time);

    public void FlashBlink() => Popup.FlashBlink(PopupTest.Time);

    public void FlashSuit() => Popup.FlashSuit(PopupTest.Time);

    public void FlashStaff() => Popup.FlashStaff(PopupTest.Time);

    public void FlashMap() => Popup.FlashMap(PopupTest.Time);
}
