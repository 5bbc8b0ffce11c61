using System.Collections.Generic;
using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>
/// One of the eight long-lived ambience and music channels. A channel plays at most one loop (the Secondary layer)
/// and can interrupt it with a one-shot (the Primary layer), cross-fading in 0.05 s steps on game time. Nothing holds
/// a channel: everything reaches it through the static <see cref="Command(AmbienceTriggerCommand)"/> entry points, and
/// a command for a channel that does not exist yet waits until that channel wakes.
/// </summary>
public partial class AmbienceController : Behavior
{
    /// <summary>The number of channels, one per <see cref="AmbienceControllerIndex"/> value.</summary>
    public const int ChannelCount = 8;

    /// <summary>The highest ambience channel number; the channels above it play music.</summary>
    public const int LastAmbienceChannel = 4;

    /// <summary>The name each channel object is created with, before the channel name goes in.</summary>
    public const string ObjectName = "[AmbienceController]";

    /// <summary>The volume factor of a muted channel.</summary>
    public const float MutedProduct = 0.01f;

    /// <summary>The live channels in the order they woke; a channel's position is its channel number.</summary>
    public static List<AmbienceController> controllers => Statics.controllers;

    /// <summary>The start or stop command waiting for each channel that does not exist yet.</summary>
    public static AmbienceTriggerCommand?[] triggerCommandCache => Statics.triggerCommandCache;

    /// <summary>The volume command waiting for each channel that does not exist yet.</summary>
    public static AmbienceVolumeCommand?[] volumeCommandCache => Statics.volumeCommandCache;

    /// <summary>The channel's sources.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>1, or <see cref="MutedProduct"/> while muted.</summary>
    [NotSerialized]
    public float mutingProduct = 1f;

    /// <summary>The sources started on the Primary layer.</summary>
    [NotSerialized]
    public List<SoundSource> primarySources = [];

    /// <summary>The sources whose fade is in progress; the stop operations empty it.</summary>
    [NotSerialized]
    public List<SoundSource> fadingSources = [];

    /// <summary>The level each source's latest fade asked for.</summary>
    [NotSerialized]
    public Dictionary<SoundSource, float> targetVolumes = [];

    /// <summary>The ambience name each source was started for.</summary>
    [NotSerialized]
    public Dictionary<SoundSource, string> ambienceNames = [];

    /// <summary>The playback position at which each ambience was last faded out to silence.</summary>
    [NotSerialized]
    public Dictionary<string, double> stopTimes = [];

    /// <summary>The layer in charge.</summary>
    [NotSerialized]
    public AmbiencePriority currentPriority = AmbiencePriority.Secondary;

    /// <summary>The name of the sound in charge: nothing at creation, empty after a stop.</summary>
    [NotSerialized]
    public string? currentName;

    /// <summary>The loop to return to after a one-shot.</summary>
    [NotSerialized]
    public SoundSource? secondaryAudioSource;

    /// <summary>The loop's level; 0 after a stop, so that no loop comes back.</summary>
    [NotSerialized]
    public float secondaryVolume;

    /// <summary>The loop's ambience name.</summary>
    [NotSerialized]
    public string? secondaryName;

    /// <summary>How the Primary layer turns requested levels into played ones.</summary>
    [NotSerialized]
    public AmbienceControllerVolumeMode primaryVolumeMode = AmbienceControllerVolumeMode.Additive;

    /// <summary>The Primary layer's target level.</summary>
    [NotSerialized]
    public float primaryVolumeTarget;

    /// <summary>How the Secondary layer turns requested levels into played ones.</summary>
    [NotSerialized]
    public AmbienceControllerVolumeMode secondaryVolumeMode = AmbienceControllerVolumeMode.Additive;

    /// <summary>The Secondary layer's target level.</summary>
    [NotSerialized]
    public float secondaryVolumeTarget;

    private bool _mute;
    private float _ambienceVolumeProduct = 1f;

    /// <summary>The ambience volume factor the settings set; applied at once to the live ambience channels.</summary>
    public static float ambienceVolume
    {
        get => Statics.ambienceVolume;
        set
        {
            Statics.ambienceVolume = value;
            for (var i = 0; i <= LastAmbienceChannel && i < controllers.Count; i++)
            {
                controllers[i].ambienceVolumeProduct = value;
            }
        }
    }

    /// <summary>The music volume factor the settings set; applied at once to the live music channels.</summary>
    public static float musicVolume
    {
        get => Statics.musicVolume;
        set
        {
            Statics.musicVolume = value;
            for (var i = LastAmbienceChannel + 1; i < controllers.Count; i++)
            {
                controllers[i].ambienceVolumeProduct = value;
            }
        }
    }

    /// <summary>The shared factor as last applied to this channel; a change rescales the playing sources at once.</summary>
    [NotSerialized]
    public float ambienceVolumeProduct
    {
        get => _ambienceVolumeProduct;
        set
        {
            var old = _ambienceVolumeProduct;
            _ambienceVolumeProduct = value;
            if (old != 0f)
            {
                ScalePlayingSources(value / old);
            }
        }
    }

    /// <summary>Muting plays every source at 1 % of its level; only a change acts.</summary>
    [NotSerialized]
    public bool mute
    {
        get => _mute;
        set
        {
            if (value == _mute)
            {
                return;
            }

            _mute = value;
            if (value)
            {
                mutingProduct = MutedProduct;
                ScalePlayingSources(mutingProduct);
            }
            else
            {
                ScalePlayingSources(1f / mutingProduct);
                mutingProduct = 1f;
            }
        }
    }

    /// <summary>The factor applied on top of every level the channel plays.</summary>
    public float mutingAndVolumeProduct => mutingProduct * _ambienceVolumeProduct;

    /// <summary>The display name of the database entry in charge; empty while silent.</summary>
    public string trackName => string.IsNullOrEmpty(currentName) ? string.Empty : AmbienceConfig.Find(currentName)?.name ?? string.Empty;

    /// <summary>This channel's number: its position among the live channels.</summary>
    public int channelNumber => controllers.IndexOf(this);

    /// <summary>Hands a start or stop to its channel, or keeps it until that channel wakes (a newer one replacing it).</summary>
    public static void Command(AmbienceTriggerCommand command)
    {
        var n = (int)command.controllerIndex;
        if (n >= 0 && n < controllers.Count)
        {
            controllers[n].TakeCommand(command);
        }
        else if (IsChannel(n))
        {
            triggerCommandCache[n] = command;
        }
    }

    /// <summary>Hands a volume command to its channel, or keeps it until that channel wakes (a newer one replacing it).</summary>
    public static void Command(AmbienceVolumeCommand command)
    {
        var n = (int)command.controllerIndex;
        if (n >= 0 && n < controllers.Count)
        {
            controllers[n].TakeCommand(command);
        }
        else if (IsChannel(n))
        {
            volumeCommandCache[n] = command;
        }
    }

    /// <summary>Silences every channel over the cross-fade time; the loops to return to are kept.</summary>
    public static void FadeOutAll()
    {
        for (var i = 0; i < controllers.Count; i++)
        {
            var channel = controllers[i];
            channel.StopAllRoutines();
            channel.audioSources?.CleanIdleSources();
            channel.StopAll(AmbienceConfig.CrossFadeDuration);
            channel.currentName = string.Empty;
            channel.currentPriority = AmbiencePriority.Secondary;
        }
    }

    /// <summary>The level a layer plays for a requested level: its target, or the request plus its target.</summary>
    public static float GetTargetedVolume(float volume, float target, AmbienceControllerVolumeMode mode) => mode switch
    {
        AmbienceControllerVolumeMode.None => target,
        AmbienceControllerVolumeMode.Additive => volume + target,
        _ => volume,
    };

    /// <summary>The Primary layer's level for a request.</summary>
    public float TargetedPrimaryVolume(float volume) => GetTargetedVolume(volume, primaryVolumeTarget, primaryVolumeMode);

    /// <summary>The Secondary layer's level for a request.</summary>
    public float TargetedSecondaryVolume(float volume) => GetTargetedVolume(volume, secondaryVolumeTarget, secondaryVolumeMode);

    /// <summary>Sets the source to its layer's level for the request, times the channel's factors.</summary>
    public void AdjustSourceVolume(SoundSource source, float volume)
    {
        var level = primarySources.Contains(source) ? TargetedPrimaryVolume(volume) : TargetedSecondaryVolume(volume);
        source.Volume = SoundTool.DecibelToLinear(level) * mutingAndVolumeProduct;
    }

    /// <summary>Re-levels the source by its latest fade's request, unless that request was silence.</summary>
    public void SetModifiedVolume(SoundSource source)
    {
        if (targetVolumes.TryGetValue(source, out var volume) && volume != 0f)
        {
            AdjustSourceVolume(source, volume);
        }
    }

    protected override void OnWake()
    {
        if (!controllers.Contains(this))
        {
            controllers.Add(this);
        }

        var number = controllers.IndexOf(this);
        var name = Entity.Name;
        if (name.Length > 0)
        {
            Entity.Name = name[..^1] + " " + ChannelName(number) + name[^1..];
        }

        ResetVolumeModes();
        audioSources = AudioSourcePool.On(Entity);
        audioSources.createChildObjects = true;
        audioSources.ignoreListenerVolume = true;
        audioSources.manualCleaning = true;
        audioSources.bypassSpatialProcessingByDefault = true;
        audioSources.bypassEffectsInBuilds = true;
        ambienceVolumeProduct = number > LastAmbienceChannel ? musicVolume : ambienceVolume;

        if (number < ChannelCount)
        {
            if (triggerCommandCache[number] is { } pending)
            {
                triggerCommandCache[number] = null;
                Command(pending);
            }

            if (volumeCommandCache[number] is { } pendingVolume)
            {
                volumeCommandCache[number] = null;
                Command(pendingVolume);
            }
        }
    }

    protected override void OnDestroy() => controllers.Remove(this);

    private static bool IsChannel(int n)
    {
        if (n >= 0 && n < ChannelCount)
        {
            return true;
        }

        GameLog.Warning(string.Create(CultureInfo.InvariantCulture, $"An ambience command names channel {n}, which does not exist; it was dropped"));
        return false;
    }

    private static string ChannelName(int number) =>
        number is >= 0 and < ChannelCount ? ((AmbienceControllerIndex)number).ToString() : number.ToString(CultureInfo.InvariantCulture);

    private void ResetVolumeModes()
    {
        primaryVolumeMode = AmbienceControllerVolumeMode.Additive;
        primaryVolumeTarget = 0f;
        secondaryVolumeMode = AmbienceControllerVolumeMode.Additive;
        secondaryVolumeTarget = 0f;
    }

    private void ScalePlayingSources(float factor)
    {
        if (audioSources is null)
        {
            return;
        }

        var pool = audioSources.pool;
        for (var i = 0; i < pool.Count; i++)
        {
            var source = pool[i];
            if (source.Exists() && source.IsPlaying)
            {
                source.Volume *= factor;
            }
        }
    }
}
