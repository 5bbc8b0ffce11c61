using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>How a scene plays its ambience.</summary>
public enum SceneAmbienceMode
{
    /// <summary>On looping sources of its own.</summary>
    Independent = 0,

    /// <summary>By a command to an ambience channel.</summary>
    AmbienceControllers = 1,
}

/// <summary>
/// Scene-bound ambience: either loops of its own that fade in each time the scene turns on and out when it turns
/// off, or a start (or stop) sent to a channel when the scene turns on.
/// </summary>
public class SceneAmbience : SceneBehaviour
{
    /// <summary>How the ambience plays.</summary>
    public SceneAmbienceMode mode;

    /// <summary>The ambience's database key, for a channel.</summary>
    public string ambienceName = string.Empty;

    /// <summary>The channel.</summary>
    public AmbienceControllerIndex controller;

    /// <summary>Start from the beginning instead of where the sound last stopped.</summary>
    public bool restart;

    /// <summary>The level; 0 sends a stop.</summary>
    public float volume;

    /// <summary>The layer to start.</summary>
    public AmbiencePriority priority;

    /// <summary>Fade time of the start.</summary>
    public float fadeInTime;

    /// <summary>Cap on a one-shot's play time; 0 for the clip's length.</summary>
    public float duration;

    /// <summary>Block the name in the saved game once it plays.</summary>
    public bool onlyOnce;

    /// <summary>What a stop ends.</summary>
    public AmbienceStopperAction stopperAction;

    /// <summary>An authoring choice, not read while playing.</summary>
    public bool customDuration;

    /// <summary>Plays at the music priority instead of the ambience one.</summary>
    public bool isMusic;

    /// <summary>The clip of the start, resolved while the scene is authored and stored with it.</summary>
    public SoundClip? clip;

    /// <summary>The scene's own loops and their levels.</summary>
    public List<SceneSoundClip> ambiance = [];

    /// <summary>Seconds of a full fade of the own loops.</summary>
    public float ambianceFadeTime = 2f;

    /// <summary>The pool of the own loops.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The running fades of the own loops.</summary>
    [NotSerialized]
    public List<AudioSourceFadeStatus> audioSourceFadeStatuses = [];

    /// <summary>Stays enabled: the fades run in its physics steps.</summary>
    public override void OnSceneInit()
    {
    }

    /// <summary>Authoring: takes the clip of the database entry for the channel start; nothing for own loops or a stop.</summary>
    public void UpdateAudioClip()
    {
        if (mode == SceneAmbienceMode.AmbienceControllers && volume != 0f)
        {
            AmbienceClipResolver.Fetch(AmbienceConfig.Find(ambienceName), ambienceName, this, ref clip);
        }
    }

    /// <summary>Starts the own loops or sends the channel its command.</summary>
    public override void OnSceneEnter()
    {
        if (mode == SceneAmbienceMode.AmbienceControllers)
        {
            SendCommand();
            return;
        }

        if (audioSources is null)
        {
            return;
        }

        var steps = FullFadeSteps();
        foreach (var entry in ambiance)
        {
            var source = audioSources.GetIdle();
            source.Clip = entry.clip;
            source.Volume = 0f;
            source.Loop = true;
            source.Play();
            audioSourceFadeStatuses.Add(new AudioSourceFadeStatus(0f, entry.volume, steps, source));
        }
    }

    /// <summary>Fades the own loops out, each in the share of the full fade time that its level has reached.</summary>
    public override void OnSceneExit()
    {
        if (mode != SceneAmbienceMode.Independent || audioSources is null)
        {
            return;
        }

        audioSourceFadeStatuses.Clear();
        var full = FullFadeSteps();
        foreach (var source in audioSources.EachPlaying())
        {
            var entryLevel = EntryLevel(source.Clip);
            var current = SoundTool.LinearToDecibel(source.Volume);

            // Levels of 0 or below give no finite or no positive count; such fades are kept within a full fade.
            var share = current / entryLevel;
            var steps = float.IsNaN(share) ? 0 : (int)Math.Clamp(Math.Floor((share * full) + 1e-6), 0, full);
            audioSourceFadeStatuses.Add(new AudioSourceFadeStatus(current, 0f, steps, source));
        }
    }

    protected override void OnWake()
    {
        if (mode == SceneAmbienceMode.Independent)
        {
            audioSources = AudioSourcePool.On(Entity);
        }
    }

    protected override void OnFixedStep()
    {
        if (audioSourceFadeStatuses.Count == 0)
        {
            return;
        }

        for (var i = 0; i < audioSourceFadeStatuses.Count; i++)
        {
            audioSourceFadeStatuses[i].update();
        }

        audioSourceFadeStatuses.RemoveAll(static fade => fade.finished);
    }

    private void SendCommand()
    {
        if (volume == 0f)
        {
            AmbienceController.Command(new AmbienceTriggerCommand
            {
                controllerIndex = controller,
                restart = restart,
                name = string.Empty,
                priority = stopperAction == AmbienceStopperAction.KillPrimary ? AmbiencePriority.Primary : AmbiencePriority.Secondary,
            });
            return;
        }

        AmbienceController.Command(new AmbienceTriggerCommand
        {
            controllerIndex = controller,
            restart = restart,
            name = ambienceName,
            clip = clip,
            volume = volume,
            priority = priority,
            audioPriority = isMusic ? SoundPriority.Music : SoundPriority.Ambience,
            fadeInTime = fadeInTime,
            duration = duration,
            onlyOnce = onlyOnce,
        });
    }

    private int FullFadeSteps() => Math.Max(0, (int)Math.Floor((ambianceFadeTime / World.Clock.FixedStep) + 1e-6));

    private float EntryLevel(SoundClip? sourceClip)
    {
        foreach (var entry in ambiance)
        {
            if (ReferenceEquals(entry.clip, sourceClip))
            {
                return entry.volume;
            }
        }

        return 96f;
    }
}
