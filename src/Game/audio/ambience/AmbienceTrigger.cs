using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>Where an ambience trigger's level comes from.</summary>
public enum AmbienceTriggerVolumeType
{
    /// <summary>The trigger's own level.</summary>
    Custom = 0,

    /// <summary>The default level of the database entry named by the trigger.</summary>
    DatabaseDefault = 1,
}

/// <summary>What a stop ends.</summary>
public enum AmbienceStopperAction
{
    /// <summary>Both layers.</summary>
    KillBoth = 0,

    /// <summary>Only the one-shot layer.</summary>
    KillPrimary = 1,
}

/// <summary>
/// A trigger volume that starts a named ambience on one channel when the player walks in, or stops the channel when
/// its level is 0. It fires once per visit: a player counts as inside until it leaves or no longer exists. Boss fights,
/// the end of the game and push-button triggers fire it from code.
/// </summary>
public class AmbienceTrigger : Behavior
{
    /// <summary>While set, entries and exits are ignored.</summary>
    public bool disabled;

    /// <summary>The ambience's database key.</summary>
    public string ambienceName = string.Empty;

    /// <summary>The channel.</summary>
    public AmbienceControllerIndex controller;

    /// <summary>Where the level comes from.</summary>
    public AmbienceTriggerVolumeType volumeSource;

    /// <summary>The level on the 0 to 96 scale; a trigger whose active level is 0 stops instead of starting.</summary>
    public float volume;

    /// <summary>The layer to start.</summary>
    public AmbiencePriority priority;

    /// <summary>Fade time of the new sound and of the sounds it replaces.</summary>
    public float fadeInTime;

    /// <summary>Fade-out time of a stop.</summary>
    public float cancelFadeOutTime;

    /// <summary>Cap on a one-shot's play time; 0 for the clip's length.</summary>
    public float duration;

    /// <summary>Start from the beginning instead of where the sound last stopped.</summary>
    public bool restart;

    /// <summary>Block the name in the saved game once it plays.</summary>
    public bool onlyOnce;

    /// <summary>Start without consulting the saved game's blocked names.</summary>
    public bool skipSaveCheck;

    /// <summary>What a stop ends.</summary>
    public AmbienceStopperAction stopperAction;

    /// <summary>Plays at the music priority instead of the ambience one.</summary>
    public bool isMusic;

    /// <summary>An authoring choice, not read while playing.</summary>
    public bool customDuration;

    /// <summary>The ambience's clip, resolved while the scene is authored and stored with it.</summary>
    public SoundClip? clip;

    /// <summary>The player inside, which has fired the trigger.</summary>
    [NotSerialized]
    public IPlayerPort? storedPlayer;

    private AmbienceSet? cachedSet;
    private string? label;

    /// <summary>The database entry under <see cref="ambienceName"/>, looked up until found and then kept.</summary>
    public AmbienceSet? ambienceSet => cachedSet ??= FindAmbienceSet();

    /// <summary>The level a start uses: the entry's default with <see cref="AmbienceTriggerVolumeType.DatabaseDefault"/> when it exists, else <see cref="volume"/>.</summary>
    public float activeVolume =>
        volumeSource == AmbienceTriggerVolumeType.DatabaseDefault && !string.IsNullOrEmpty(ambienceName) && ambienceSet is { } entry
            ? entry.defaultVolume
            : volume;

    /// <summary>The channel's name, as the authoring tool labels the trigger.</summary>
    public string displayLabel => label ??= controller.ToString();

    /// <summary>Looks the entry up afresh.</summary>
    public AmbienceSet? FindAmbienceSet() => AmbienceConfig.Find(ambienceName);

    /// <summary>Starts the ambience, or stops the channel when the active level is 0.</summary>
    public void Trig() => Trig(false);

    /// <summary>Starts or stops; a volume area passes true, which never restarts and always ends both layers.</summary>
    public void Trig(bool asVolumeChanger)
    {
        if (activeVolume != 0f)
        {
            TrigStart(asVolumeChanger);
        }
        else
        {
            TrigStop(asVolumeChanger);
        }
    }

    /// <summary>Sends the start of the trigger's ambience to its channel.</summary>
    public void TrigStart(bool asVolumeChanger) => AmbienceController.Command(new AmbienceTriggerCommand
    {
        controllerIndex = controller,
        restart = restart && !asVolumeChanger,
        name = ambienceName,
        clip = clip,
        volume = activeVolume,
        priority = priority,
        audioPriority = isMusic ? SoundPriority.Music : SoundPriority.Ambience,
        fadeInTime = fadeInTime,
        cancelFadeOutTime = cancelFadeOutTime,
        duration = duration,
        onlyOnce = onlyOnce,
        skipSaveCheck = skipSaveCheck,
    });

    /// <summary>Sends a stop to the trigger's channel: of the one-shot only when the trigger says so and no volume area calls.</summary>
    public void TrigStop(bool asVolumeChanger) => AmbienceController.Command(new AmbienceTriggerCommand
    {
        controllerIndex = controller,
        name = string.Empty,
        priority = !asVolumeChanger && stopperAction == AmbienceStopperAction.KillPrimary ? AmbiencePriority.Primary : AmbiencePriority.Secondary,
        cancelFadeOutTime = cancelFadeOutTime,
    });

    /// <summary>Authoring: takes the clip of the database entry into <see cref="clip"/>; nothing for a trigger that stops.</summary>
    public void UpdateAudioClip()
    {
        if (activeVolume != 0f)
        {
            AmbienceClipResolver.Fetch(FindAmbienceSet(), ambienceName, this, ref clip);
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (disabled)
        {
            return;
        }

        var player = report.OtherEntity.Get<IPlayerPort>();
        if (player is not null && storedPlayer is not { IsAlive: true })
        {
            Trig(false);
            storedPlayer = player;
        }
    }

    protected override void OnTriggerExit(TriggerReport report)
    {
        if (!disabled && report.OtherEntity.Get<IPlayerPort>() is not null)
        {
            storedPlayer = null;
        }
    }
}
