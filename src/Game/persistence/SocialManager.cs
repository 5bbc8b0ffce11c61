using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>
/// The single persistent hub of the phone game services. Reports, the achievements screen, sign-in and the cloud
/// writes reach only the platform's recording stand-in; the connection switch, the signed-in query, the show and hide
/// handler, the cloud save record and the achievement-progress preference are its own bookkeeping.
/// </summary>
public partial class SocialManager : Behavior
{
    /// <summary>The preference that switches the connection off with the value 1.</summary>
    public const string ConnectionDisabledKey = "CONNECTIONDISABLED";

    private static Dictionary<string, string>? orbAndroid
    {
        get => Statics.orbAndroid;
        set => Statics.orbAndroid = value;
    }

    private static Dictionary<string, string>? orbIos
    {
        get => Statics.orbIos;
        set => Statics.orbIos = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>Connects to the phone store manager's sign-out.</summary>
    public TouchMobileButtonEvent GoogleDisconnect = new();

    /// <summary>Connects to the rating prompt.</summary>
    public TouchMobileButtonEvent ShowRateBoxEvent = new();

    /// <summary>Connects to the phone store manager's sign-in.</summary>
    public TouchMobileButtonEvent GoogleOnAuthenticate = new();

    /// <summary>Connects to the other store manager's sign-in.</summary>
    public TouchMobileButtonEvent AppleOnAuthenticate = new();

    /// <summary>Connects to the phone store manager's cloud write of the whole record.</summary>
    public CloudSavedGameEvent GoogleWriteEvent = new();

    /// <summary>Connects to the other store manager's cloud write of one slot.</summary>
    public CloudSavedGameEventArray AppleWriteEvent = new();

    /// <summary>Connects to the other store manager's cloud write of the settings.</summary>
    public CloudSavedGameEvent AppleWriteSettingsEvent = new();

    /// <summary>The connection to the game services is switched off.</summary>
    [NotSerialized]
    public bool connectionDisabled;

    /// <summary>Signed in to the game services; nothing signs in in this edition.</summary>
    [NotSerialized]
    public bool authenticated;

    /// <summary>Reserved for the sign-in flow.</summary>
    [NotSerialized]
    public bool processAuthentication;

    /// <summary>The cached achievement-progress list, made on first use.</summary>
    [NotSerialized]
    public ListAchievements? achievementsSaved;

    [NotSerialized]
    private BrassholmSaves? saves;

    // A hide before a show keeps the time scale it replaced.
    private double? hiddenTimeScale;

    /// <summary>The hub, or nothing while none exists (callers then skip their calls).</summary>
    public static SocialManager? Instance => SingleInstance<SocialManager>.Instance;

    /// <summary>Achievement name to the phone game service's id.</summary>
    public static Dictionary<string, string> OrbAndroid => orbAndroid ??= AchievementIds.BuildAndroidTable();

    /// <summary>Achievement name to the other service's key.</summary>
    public static Dictionary<string, string> OrbIOS => orbIos ??= AchievementIds.BuildIosTable();

    protected override void OnWake()
    {
        if (SingleInstance<SocialManager>.Claim(this))
        {
            KeptObjects.Keep(Entity);
        }
        else
        {
            Entity.Destroy();
        }

        var prefs = StoreWriting.Preferences;
        if (prefs is not null && prefs.Has(ConnectionDisabledKey) && prefs.GetInt(ConnectionDisabledKey) == 1)
        {
            connectionDisabled = true;
        }
    }

    protected override void OnDestroy() => SingleInstance<SocialManager>.Release(this);

    /// <summary>Reports an achievement's progress in percent.</summary>
    public void ReportAchievement(string achievement, double progress) => World.Platform.GameServices.ReportAchievement(achievement, progress);

    /// <summary>Opens the platform's achievements screen.</summary>
    public void OpenAchievementsUI() => World.Platform.GameServices.ShowAchievements();

    /// <summary>Asks for the store rating prompt; the prompt itself belongs to the rating holder.</summary>
    public void ShowRateBox()
    {
    }

    /// <summary>Signs in to the game services.</summary>
    public void Connect() => World.Platform.GameServices.SignIn();

    /// <summary>Signs out of the game services.</summary>
    public void GPDisconnect() => World.Platform.GameServices.SignOut();

    /// <summary>The cloud copy of a slot's saved game; this edition keeps none, so it is empty.</summary>
    public virtual string ReadCloudSavedGame(int slot) => string.Empty;

    /// <summary>Hands a slot's saved game to the cloud.</summary>
    public virtual void WriteCloudSavedGame(string save, int slot) => World.Platform.GameServices.WriteCloudSave(slot, save);

    /// <summary>The record's settings text, making an empty record first when there is none.</summary>
    public string ReadCloudSavedSettings() => (saves ??= new BrassholmSaves()).settings;

    /// <summary>Hands the settings to the cloud; nothing is sent in this edition.</summary>
    public void WriteCloudSavedSettings(string settings)
    {
    }

    /// <summary>Signed in, unless the connection is switched off or the internet is out of reach.</summary>
    public bool GetAuthenticated()
    {
        if (connectionDisabled || !World.Platform.InternetReachable)
        {
            authenticated = false;
            return false;
        }

        return authenticated;
    }

    /// <summary>Replaces the cloud record by the one in the JSON text; a text that does not read leaves it with a warning.</summary>
    public void SetSavedGame(string saves)
    {
        if (BrassholmSaves.FromJson(saves, "the cloud save record") is { } record)
        {
            this.saves = record;
        }
    }

    /// <summary>Takes the six slots and the settings from the array; null entries and missing positions keep their fields.</summary>
    public void SetSavedGameArray(string?[] saves)
    {
        var record = this.saves ??= new BrassholmSaves();
        if (saves is null || saves.Length == 0)
        {
            return;
        }

        for (var i = 0; i < saves.Length && i < 7; i++)
        {
            if (saves[i] is { } text)
            {
                record.Set(i, text);
            }
        }
    }

    /// <summary>The cloud record's text of a slot (1 to 6), or nothing without a record.</summary>
    public string? CloudRecordSlot(int slot) => saves?.Get(slot - 1);

    /// <summary>Shows or hides the game under the platform's overlay by stopping and restoring the time scale.</summary>
    public void OnHideGame(bool isGameShown)
    {
        var clock = World.Clock;
        if (!isGameShown)
        {
            // A scale of 0 from the pause menu or the map is kept, so showing the game again does not un-pause it.
            hiddenTimeScale ??= clock.TimeScale;
            clock.TimeScale = 0;
        }
        else if (hiddenTimeScale is { } kept)
        {
            clock.TimeScale = kept;
            hiddenTimeScale = null;
        }
    }

    /// <summary>Sign-in callback of a service; nothing in this edition.</summary>
    public void InitCallback()
    {
    }

    /// <summary>Sign-in result of a service; nothing in this edition.</summary>
    public void ProcessAuthentication(bool success)
    {
    }

    private sealed class WorldStatics
    {
        public Dictionary<string, string>? orbAndroid;
        public Dictionary<string, string>? orbIos;
    }
}
