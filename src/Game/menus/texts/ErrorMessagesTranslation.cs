namespace Brassholm.Menus;

/// <summary>The save and load error messages of one language; "$slot" stands for the slot number.</summary>
public sealed class ErrorMessagesTranslation
{
    /// <summary>The keys of the messages, in field order.</summary>
    public enum EMRef
    {
        CouldNotSaveDiskFull, CouldNotSaveOtherUser, CouldNotLoadNoData, CouldNotLoadOtherUser, CouldNotLoadCorruptedData,
        CouldNotLoadCorruptedSettingsData,
    }

    /// <summary>Message of <see cref="EMRef.CouldNotSaveDiskFull"/>.</summary>
    public string _CouldNotSaveDiskFull = "A saved game could not be written to the hard disk drive.\nThere was not enough space available.\nPlease make sure there is at least 1 MB available space for saved games and settings.";

    /// <summary>Message of <see cref="EMRef.CouldNotSaveOtherUser"/>.</summary>
    public string _CouldNotSaveOtherUser = "Could not save. Saved game belongs to another user.";

    /// <summary>Message of <see cref="EMRef.CouldNotLoadNoData"/>.</summary>
    public string _CouldNotLoadNoData = "Could not load slot $slot. No data was returned.";

    /// <summary>Message of <see cref="EMRef.CouldNotLoadOtherUser"/>.</summary>
    public string _CouldNotLoadOtherUser = "Could not load slot $slot. Saved game belongs to another user.";

    /// <summary>Message of <see cref="EMRef.CouldNotLoadCorruptedData"/>.</summary>
    public string _CouldNotLoadCorruptedData = "Could not load saved game. Data was corrupted.";

    /// <summary>Message of <see cref="EMRef.CouldNotLoadCorruptedSettingsData"/>.</summary>
    public string _CouldNotLoadCorruptedSettingsData = "Could not load settings. Data was corrupted.";

    /// <summary>The current language's message of <see cref="EMRef.CouldNotSaveDiskFull"/>.</summary>
    public static string CouldNotSaveDiskFull => T.ByRef(EMRef.CouldNotSaveDiskFull);

    /// <summary>The current language's message of <see cref="EMRef.CouldNotSaveOtherUser"/>.</summary>
    public static string CouldNotSaveOtherUser => T.ByRef(EMRef.CouldNotSaveOtherUser);

    /// <summary>The current language's message of <see cref="EMRef.CouldNotLoadNoData"/>.</summary>
    public static string CouldNotLoadNoData => T.ByRef(EMRef.CouldNotLoadNoData);

    /// <summary>The current language's message of <see cref="EMRef.CouldNotLoadOtherUser"/>.</summary>
    public static string CouldNotLoadOtherUser => T.ByRef(EMRef.CouldNotLoadOtherUser);

    /// <summary>The current language's message of <see cref="EMRef.CouldNotLoadCorruptedData"/>.</summary>
    public static string CouldNotLoadCorruptedData => T.ByRef(EMRef.CouldNotLoadCorruptedData);

    /// <summary>The current language's message of <see cref="EMRef.CouldNotLoadCorruptedSettingsData"/>.</summary>
    public static string CouldNotLoadCorruptedSettingsData => T.ByRef(EMRef.CouldNotLoadCorruptedSettingsData);

    /// <summary>This record's message of the key, unshaped; empty for a value outside the keys.</summary>
    public string Text(EMRef key) => key switch
    {
        EMRef.CouldNotSaveDiskFull => _CouldNotSaveDiskFull,
        EMRef.CouldNotSaveOtherUser => _CouldNotSaveOtherUser,
        EMRef.CouldNotLoadNoData => _CouldNotLoadNoData,
        EMRef.CouldNotLoadOtherUser => _CouldNotLoadOtherUser,
        EMRef.CouldNotLoadCorruptedData => _CouldNotLoadCorruptedData,
        EMRef.CouldNotLoadCorruptedSettingsData => _CouldNotLoadCorruptedSettingsData,
        _ => string.Empty,
    };
}
