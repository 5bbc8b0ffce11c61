using Brassholm.Engine;

namespace Brassholm.Composition;

/// <summary>Which of the refusal popup's three font and material pairs a language uses.</summary>
public enum PopupFontSet
{
    /// <summary>The standard font and material.</summary>
    Standard,

    /// <summary>The Arabic font and material.</summary>
    Arabic,

    /// <summary>The Japanese font and material.</summary>
    Japanese,
}

/// <summary>The texts of the storage-refusal popup in one language.</summary>
/// <param name="message">The refusal message.</param>
/// <param name="settings">Label of the button that opens the device settings.</param>
/// <param name="later">Label of the button that postpones.</param>
/// <param name="fontSet">The font and material of all three texts.</param>
/// <param name="messageLineSpacing">Line spacing of the message only; null keeps the element's own.</param>
public sealed record StoragePermissionTexts(string message, string settings, string later, PopupFontSet fontSet, float? messageLineSpacing)
{
    /// <summary>The English texts, also used for every language without a row of its own.</summary>
    public static readonly StoragePermissionTexts English = new(
        "To make sure you can play Brassholm, please go to settings and give Brassholm storage access", "Settings", "Later", PopupFontSet.Standard, null);

    private static readonly (DeviceLanguage Language, StoragePermissionTexts Texts)[] Rows =
    [
        (DeviceLanguage.Arabic, new("للتأكد من أنه يمكنك لعب Brassholm، يرجى الانتقال إلى الإعدادات ومنح Brassholm حق الوصول إلى وحدة التخزين", "الإعدادات", "فيما بعد", PopupFontSet.Arabic, null)),
        (DeviceLanguage.ChineseSimplified, new("为了确保您可以玩Brassholm，请前往设置并给予Brassholm存储访问权限", "设置", "以后再说", PopupFontSet.Standard, null)),

        // The traditional row shares the simplified row's later-button text.
        (DeviceLanguage.ChineseTraditional, new("為了確保您可以玩 Brassholm，請前往設定並允許 Brassholm 使用儲存空間", "設置", "以后再说", PopupFontSet.Standard, null)),
        (DeviceLanguage.French, new("Pour vous assurer de pouvoir jouer à Brassholm, accédez aux paramètres et donnez à Brassholm l’accès au stockage", "Paramètres", "Plus tard", PopupFontSet.Standard, null)),
        (DeviceLanguage.German, new("Um sicherzustellen, dass Sie Brassholm spielen können, gehen Sie zu den Einstellungen und gewähren Sie Brassholm Speicherzugriff", "Einstellungen", "Später", PopupFontSet.Standard, null)),
        (DeviceLanguage.Italian, new("Per essere sicuro di poter giocare a Brassholm, vai alle impostazioni e consenti a Brassholm di accedere allo spazio di archiviazione", "Impostazioni", "Dopo", PopupFontSet.Standard, null)),
        (DeviceLanguage.Japanese, new("Brassholmをプレイできるようにするには、[設定]に移動して、Brassholmがストレージにアクセスできるようにしてください。", "設定", "後", PopupFontSet.Japanese, 0.5f)),
        (DeviceLanguage.Portuguese, new("Para certificar-se de que você pode jogar Brassholm, vá para as configurações e dê ao jogo acesso ao armazenamento", "Ajustes", "Mais tarde", PopupFontSet.Standard, null)),
        (DeviceLanguage.Russian, new("Чтобы играть в Brassholm, перейдите в настройки и предоставьте приложению Brassholm доступ к хранилищу", "Настройки", "Потом", PopupFontSet.Standard, null)),
        (DeviceLanguage.Spanish, new("Para asegurarte de que puedas jugar a Brassholm, entra en Ajustes y habilita el acceso al almacenamiento para Brassholm", "Ajustes", "Luego", PopupFontSet.Standard, null)),
        (DeviceLanguage.Turkish, new("Brassholm'ı oynayabilmek için lütfen ayarlara girin ve Brassholm için depolama alanı izni verin.", "ayarları", "Sonra", PopupFontSet.Standard, null)),
    ];

    /// <summary>The texts of the first row that matches the language, or the English texts.</summary>
    public static StoragePermissionTexts For(DeviceLanguage language)
    {
        foreach (var row in Rows)
        {
            if (row.Language == language)
            {
                return row.Texts;
            }
        }

        return English;
    }
}
