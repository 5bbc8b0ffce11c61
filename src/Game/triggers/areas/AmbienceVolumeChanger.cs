using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>Where a volume area's side takes its level from.</summary>
public enum AmbienceVolumeChangerVolumeType
{
    /// <summary>The side's own level field.</summary>
    Custom = 0,

    /// <summary>The default level of the database entry the side names.</summary>
    FetchVolumeFromDatabase = 1,

    /// <summary>The active level of the side's ambience trigger.</summary>
    FetchVolumeFromTrigger = 2,
}

/// <summary>How a volume area blends its two levels.</summary>
public enum AmbienceVolumeChangerInterpolation
{
    /// <summary>The two gains blended, the result turned back into a level.</summary>
    Linear = 0,

    /// <summary>The two levels blended on the 0 to 96 scale.</summary>
    Logarithmic = 1,
}

/// <summary>The axis along which a volume area blends.</summary>
public enum AmbienceVolumeChangerDirection
{
    /// <summary>Along the box's local x axis.</summary>
    LeftToRight = 0,

    /// <summary>Along the box's local y axis.</summary>
    BottomToTop = 1,
}

/// <summary>
/// A box through which one layer of a channel changes level as the player crosses it: the player's place along the
/// box blends a start-side and an end-side level, sent as a volume command at most every 0.025 s. On entry it can make
/// sure the channel plays; leaving at a silent side, or dying inside, stops it. The weights add up to 1 across the
/// whole box only for a box one local unit long along its axis, the object's scale giving its real size.
/// </summary>
public class AmbienceVolumeChanger : BasicGenericTriggerArea<Player>
{
    /// <summary>Seconds between two levels sent.</summary>
    public const double UpdateInterval = 0.025;

    /// <summary>The channel.</summary>
    public AmbienceControllerIndex controller;

    /// <summary>The layer the levels (and a start of the area's own) address.</summary>
    public AmbiencePriority channel;

    /// <summary>Where the start side's level comes from.</summary>
    public AmbienceVolumeChangerVolumeType startSideVolumeType;

    /// <summary>The start side's trigger.</summary>
    public AmbienceTrigger? startTrigger;

    /// <summary>The start side's database key.</summary>
    public string startVolumeName = string.Empty;

    /// <summary>The start side's own level.</summary>
    public float startVolume = 96f;

    /// <summary>An authoring choice, not read while playing.</summary>
    public bool startIsMusic;

    /// <summary>Where the end side's level comes from.</summary>
    public AmbienceVolumeChangerVolumeType endSideVolumeType;

    /// <summary>The end side's trigger.</summary>
    public AmbienceTrigger? endTrigger;

    /// <summary>The end side's database key.</summary>
    public string endVolumeName = string.Empty;

    /// <summary>The end side's own level.</summary>
    public float endVolume;

    /// <summary>An authoring choice, not read while playing.</summary>
    public bool endIsMusic;

    /// <summary>How the levels blend.</summary>
    public AmbienceVolumeChangerInterpolation interpolation;

    /// <summary>The axis of the blend.</summary>
    public AmbienceVolumeChangerDirection direction;

    /// <summary>Only set levels, never start a sound.</summary>
    public bool dontStartAmbience;

    /// <summary>Fade-in time of a start the area sends itself.</summary>
    public float panicFadeInTime;

    /// <summary>Duration of a start the area sends itself.</summary>
    public float panicDuration;

    /// <summary>A start of the area's own plays at the music priority.</summary>
    public bool isMusic;

    /// <summary>The clip of a start of the area's own, resolved while the scene is authored.</summary>
    public SoundClip? clip;

    /// <summary>A recorded player position waits to be turned into a level.</summary>
    [NotSerialized]
    public bool dirtyVolume;

    /// <summary>The player's last recorded world position.</summary>
    [NotSerialized]
    public Vector3 currentPosition;

    /// <summary>The last level sent.</summary>
    [NotSerialized]
    public float lastVolumeValue;

    private BoxShape? box;
    private AmbienceSet? startSet;
    private AmbienceSet? endSet;

    /// <summary>The database entry of the start side, looked up until found.</summary>
    public AmbienceSet? startAmbienceSet => startSet ??= FindStartAmbienceSet();

    /// <summary>The database entry of the end side, looked up until found.</summary>
    public AmbienceSet? endAmbienceSet => endSet ??= FindEndAmbienceSet();

    /// <summary>The start side's level: from its trigger or entry as its type says, else its own field.</summary>
    public float activeStartVolume => ActiveVolume(startSideVolumeType, startTrigger, startAmbienceSet, startVolume);

    /// <summary>The end side's level: from its trigger or entry as its type says, else its own field.</summary>
    public float activeEndVolume => ActiveVolume(endSideVolumeType, endTrigger, endAmbienceSet, endVolume);

    /// <summary>Looks the start side's entry up afresh.</summary>
    public AmbienceSet? FindStartAmbienceSet() => AmbienceConfig.Find(startVolumeName);

    /// <summary>Looks the end side's entry up afresh.</summary>
    public AmbienceSet? FindEndAmbienceSet() => AmbienceConfig.Find(endVolumeName);

    /// <summary>
    /// Authoring: takes the clip and music class of the side whose level comes from the database and is not silent,
    /// the start side first; nothing when neither side's does.
    /// </summary>
    public void UpdateAudioClip()
    {
        AmbienceSet? entry;
        if (startSideVolumeType == AmbienceVolumeChangerVolumeType.FetchVolumeFromDatabase && activeStartVolume != 0f)
        {
            entry = FindStartAmbienceSet();
        }
        else if (endSideVolumeType == AmbienceVolumeChangerVolumeType.FetchVolumeFromDatabase && activeEndVolume != 0f)
        {
            entry = FindEndAmbienceSet();
        }
        else
        {
            return;
        }

        if (AmbienceClipResolver.Fetch(entry, startVolumeName + endVolumeName, this, ref clip))
        {
            isMusic = entry!.classification == AmbienceClassification.Music;
        }
    }

    /// <summary>Makes sure the channel plays (unless told not to), then sends the level of the entry point at once.</summary>
    public override void OnEnter(Player component)
    {
        if (!dontStartAmbience)
        {
            StartAmbience();
        }

        NewVolume(component);
        UpdateVolume();
        dirtyVolume = false;
    }

    /// <summary>Sends the level of the exit point; leaving at a silent side stops the sounding side's trigger.</summary>
    public override void OnEscape(Player component)
    {
        var present = component.Exists();
        if (present)
        {
            NewVolume(component);
        }

        UpdateVolume();
        dirtyVolume = false;
        if (!present || lastVolumeValue == 0f)
        {
            StopSoundingSide();
        }
    }

    /// <summary>The player died inside: the sounding side's trigger is stopped whatever the level.</summary>
    public override void OnDead()
    {
        UpdateVolume();
        dirtyVolume = false;
        StopSoundingSide();
    }

    /// <summary>Records the component's world position for the next level.</summary>
    public void NewVolume(Component component)
    {
        currentPosition = component.Entity.Position;
        dirtyVolume = true;
    }

    /// <summary>Turns the recorded position into a level and sends it to the channel's layer.</summary>
    public void UpdateVolume()
    {
        if (!box.Exists())
        {
            return;
        }

        var p = Entity.InverseTransformPoint(currentPosition);
        var center = box!.center;
        var half = box.size / 2f;
        var along = direction == AmbienceVolumeChangerDirection.BottomToTop ? p.Y : p.X;
        var min = direction == AmbienceVolumeChangerDirection.BottomToTop ? center.Y - half.Y : center.X - half.X;
        var max = direction == AmbienceVolumeChangerDirection.BottomToTop ? center.Y + half.Y : center.X + half.X;
        var e = Math.Clamp(along - min, 0f, 1f);
        var s = Math.Clamp(max - along, 0f, 1f);
        var start = activeStartVolume;
        var end = activeEndVolume;
        var level = interpolation == AmbienceVolumeChangerInterpolation.Logarithmic
            ? (end * e) + (start * s)
            : SoundTool.LinearToDecibel((SoundTool.DecibelToLinear(end) * e) + (SoundTool.DecibelToLinear(start) * s));
        AmbienceController.Command(new AmbienceVolumeCommand { controllerIndex = controller, value = level, channel = channel });
        lastVolumeValue = level;
    }

    protected override void OnWake()
    {
        base.OnWake();
        box = Entity.Get<BoxShape>();
        if (box is null)
        {
            GameLog.Error(Entity.Path + ": an AmbienceVolumeChanger needs a BoxShape on its object; it sends no levels", Entity);
        }
    }

    protected override void OnStart() => StartRoutine(Tracking(), "AmbienceVolumeChanger.Tracking");

    protected override void OnTriggerStay(TriggerReport report)
    {
        if (report.OtherEntity.Get<Player>() is { } player)
        {
            NewVolume(player);
        }
    }

    private static float ActiveVolume(AmbienceVolumeChangerVolumeType type, AmbienceTrigger? trigger, AmbienceSet? entry, float own) =>
        type == AmbienceVolumeChangerVolumeType.FetchVolumeFromTrigger && trigger.Exists() ? trigger!.activeVolume
        : type == AmbienceVolumeChangerVolumeType.FetchVolumeFromDatabase && entry is not null ? entry.defaultVolume
        : own;

    private static bool Sounds(AmbienceTrigger? trigger) => trigger.Exists() && trigger!.volume != 0f;

    private IEnumerator<Wait> Tracking()
    {
        while (true)
        {
            yield return Wait.Seconds(UpdateInterval);
            if (dirtyVolume)
            {
                UpdateVolume();
                dirtyVolume = false;
            }
        }
    }

    private void StartAmbience()
    {
        if (Sounds(startTrigger))
        {
            startTrigger!.TrigStart(true);
            return;
        }

        if (Sounds(endTrigger))
        {
            endTrigger!.TrigStart(true);
            return;
        }

        var start = activeStartVolume;
        var end = activeEndVolume;
        if (startSideVolumeType == AmbienceVolumeChangerVolumeType.FetchVolumeFromDatabase && start != 0f)
        {
            StartOwn(startVolumeName, start);
        }
        else if (endSideVolumeType == AmbienceVolumeChangerVolumeType.FetchVolumeFromDatabase && end != 0f)
        {
            StartOwn(endVolumeName, end);
        }
    }

    private void StartOwn(string name, float level) => AmbienceController.Command(new AmbienceTriggerCommand
    {
        controllerIndex = controller,
        name = name,
        clip = clip,
        volume = level,
        priority = channel,
        audioPriority = isMusic ? SoundPriority.Music : SoundPriority.Ambience,
        fadeInTime = panicFadeInTime,
        duration = panicDuration,
    });

    // Only the side that sounds is stopped, and only while the other side is silent.
    private void StopSoundingSide()
    {
        var startSilent = startTrigger.Exists() ? startTrigger!.volume == 0f : startVolume == 0f;
        var endSilent = endTrigger.Exists() ? endTrigger!.volume == 0f : endVolume == 0f;
        if (Sounds(startTrigger) && endSilent)
        {
            startTrigger!.TrigStop(true);
        }
        else if (Sounds(endTrigger) && startSilent)
        {
            endTrigger!.TrigStop(true);
        }
    }
}
