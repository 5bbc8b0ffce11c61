using Brassholm.Engine;

namespace Brassholm;

/// <summary>
/// The first screen: sends the game on to the loading scene as soon as it starts. It also owns the localised storage
/// refusal popup, which only the screen's buttons and service callbacks open.
/// </summary>
public sealed class DownloadObbExample : Behavior
{
    /// <summary>The permission asked about by the storage check.</summary>
    public const string STORAGE_PERMISSION = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>The scene that follows the first screen.</summary>
    public const string LoadingScene = "ConsoleLoadingScreen";

    /// <summary>The popup that asks for storage access.</summary>
    public Entity? PermissionPopup;

    /// <summary>The popup shown when access was refused.</summary>
    public Entity? PermissionPopupDenied;

    /// <summary>Set when the player declines the first popup.</summary>
    public bool skipPerm;

    /// <summary>Text element of the first popup.</summary>
    public Entity? tmpText;

    /// <summary>The refusal message.</summary>
    public Entity? tmpTextDenied;

    /// <summary>Label of the button that opens the device settings.</summary>
    public Entity? tmpTextNow;

    /// <summary>Label of the button that postpones.</summary>
    public Entity? tmpTextLater;

    /// <summary>Button label of the first popup.</summary>
    public Entity? tmpTextYes;

    /// <summary>Button label of the first popup.</summary>
    public Entity? tmpTextNo;

    /// <summary>The texts the refusal popup shows since it was last opened, or nothing.</summary>
    public StoragePermissionTexts? shownTexts;

    /// <summary>Closes both popups and loads the loading scene in place of this one.</summary>
    public void LaunchGame()
    {
        SetInactive(PermissionPopup);
        SetInactive(PermissionPopupDenied);
        World.Scenes.Load(LoadingScene);
    }

    /// <summary>The storage check: launches when access is granted, else opens the refusal popup in the system language.</summary>
    public void DisplayPermissionPopupDenied()
    {
        if (AndroidPermissionsManager.IsPermissionGranted(STORAGE_PERMISSION))
        {
            LaunchGame();
            return;
        }

        // Text elements take these once the popup's text drawing exists; the choice is kept here meanwhile.
        shownTexts = StoragePermissionTexts.For(World.Platform.Language);
        if (PermissionPopupDenied.Exists())
        {
            PermissionPopupDenied!.SetActive(true);
        }
    }

    /// <summary>The first popup's yes button.</summary>
    public void TapYes() => LaunchGame();

    /// <summary>The first popup's no button.</summary>
    public void TapNo()
    {
        skipPerm = true;
        SetInactive(PermissionPopup);
        LaunchGame();
    }

    /// <summary>The refusal popup's settings button; informs only.</summary>
    public void TapNow()
    {
    }

    /// <summary>The refusal popup's later button; informs only.</summary>
    public void TapLater()
    {
    }

    /// <summary>The hook a subscription service calls once it is ready.</summary>
    public void ArcvaleSDKIsReady() => World.Scenes.Load(LoadingScene);

    protected override void OnStart() => LaunchGame();

    private static void SetInactive(Entity? popup)
    {
        if (popup.Exists())
        {
            popup!.SetActive(false);
        }
    }
}
