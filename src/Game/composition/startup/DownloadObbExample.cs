using Brassholm.Engine;

namespace Brassholm.Composition;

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
    public TextDrawable? tmpText;

    /// <summary>The refusal message.</summary>
    public TextDrawable? tmpTextDenied;

    /// <summary>Label of the button that opens the device settings.</summary>
    public TextDrawable? tmpTextNow;

    /// <summary>Label of the button that postpones.</summary>
    public TextDrawable? tmpTextLater;

    /// <summary>Button label of the first popup.</summary>
    public TextDrawable? tmpTextYes;

    /// <summary>Button label of the first popup.</summary>
    public TextDrawable? tmpTextNo;

    /// <summary>Font of the refusal popup's texts; empty keeps each text's own.</summary>
    public string font = "";

    /// <summary>Font of the refusal popup's texts in Arabic.</summary>
    public string fontAr = "";

    /// <summary>Font of the refusal popup's texts in Japanese.</summary>
    public string fontJp = "";

    /// <summary>Material of the refusal popup's texts; none keeps each text's own.</summary>
    public Material? mat;

    /// <summary>Material of the refusal popup's texts in Arabic.</summary>
    public Material? matAr;

    /// <summary>Material of the refusal popup's texts in Japanese.</summary>
    public Material? matJp;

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

        var texts = StoragePermissionTexts.For(World.Platform.Language);
        var (rowFont, rowMat) = texts.fontSet switch
        {
            PopupFontSet.Arabic => (fontAr, matAr),
            PopupFontSet.Japanese => (fontJp, matJp),
            _ => (font, mat),
        };

        Show(tmpTextDenied, texts.message, rowFont, rowMat);
        Show(tmpTextNow, texts.settings, rowFont, rowMat);
        Show(tmpTextLater, texts.later, rowFont, rowMat);
        if (texts.messageLineSpacing is { } spacing && tmpTextDenied.Exists())
        {
            tmpTextDenied!.LineSpacing = spacing;
        }

        shownTexts = texts;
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

    // A font or material the screen's data leaves unset keeps the text's own, so the message never goes blank.
    private static void Show(TextDrawable? element, string text, string fontName, Material? material)
    {
        if (!element.Exists())
        {
            return;
        }

        element!.Text = text;
        if (!string.IsNullOrEmpty(fontName))
        {
            element.FontName = fontName;
        }

        if (material is not null)
        {
            element.SharedMaterial = material;
        }
    }

    private static void SetInactive(Entity? popup)
    {
        if (popup.Exists())
        {
            popup!.SetActive(false);
        }
    }
}
