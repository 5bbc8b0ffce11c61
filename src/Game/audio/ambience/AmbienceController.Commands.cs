using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Audio;

/// <summary>Starts, stops, volume commands and the return from a one-shot.</summary>
public partial class AmbienceController
{
    /// <summary>
    /// A start plays unless its name is blocked in the saved game or a one-shot is in charge (then it is dropped); a
    /// Secondary stop ends both layers for good, a Primary stop ends only a one-shot.
    /// </summary>
    public void TakeCommand(AmbienceTriggerCommand command)
    {
        if (command.volume != 0f)
        {
            if (command.clip is null)
            {
                GameLog.Warning("Missing an ambience with the key '" + command.name + "'.", Entity);
                return;
            }

            if (command.skipSaveCheck)
            {
                if (currentPriority != AmbiencePriority.Primary)
                {
                    PerformCommand(command);
                }

                return;
            }

            SavedGame.Load(state =>
            {
                if (!IsBlocked(state.blockedAmbiences, command.name) && currentPriority != AmbiencePriority.Primary)
                {
                    PerformCommand(command);
                }
            });
            return;
        }

        if (command.priority == AmbiencePriority.Secondary)
        {
            secondaryVolume = 0f;
            StopAllRoutines();
            audioSources?.CleanIdleSources();
            StopAll(command.cancelFadeOutTime);
            currentPriority = AmbiencePriority.Secondary;
            currentName = string.Empty;
        }
        else if (currentPriority == AmbiencePriority.Primary)
        {
            StopAllRoutines();
            RestartToSecondary();
        }
    }

    /// <summary>Plays a start: re-levels the loop for the sound in charge, else fades the new sound in over the rest.</summary>
    public void PerformCommand(AmbienceTriggerCommand command)
    {
        ResetVolumeModes();
        var name = command.name ?? string.Empty;
        if (name == currentName)
        {
            StopAllRoutines();
            StopAllExceptSecondary(command.fadeInTime);
            if (secondaryAudioSource.Exists())
            {
                if (command.restart)
                {
                    secondaryAudioSource!.Time = 0;
                }

                FadeToVolume(secondaryAudioSource!, command.fadeInTime, command.volume);
            }

            return;
        }

        if (audioSources is null)
        {
            return;
        }

        currentName = name;
        var source = audioSources.GetIdle();
        if (ReferenceEquals(source, secondaryAudioSource) && command.priority == AmbiencePriority.Primary)
        {
            // A loop paused by a fade-out counts as idle; once its source plays the one-shot there is no loop to return to.
            secondaryAudioSource = null;
        }

        source.Priority = command.audioPriority;
        source.Volume = 0f;
        source.Loop = command.priority == AmbiencePriority.Secondary;
        source.Clip = command.clip;
        if (!command.restart && stopTimes.TryGetValue(name, out var stopTime))
        {
            source.Time = stopTime;
        }

        StopAllRoutines();
        StopAll(command.fadeInTime);
        ambienceNames[source] = name;

        // The layer is settled before the fade starts, since a fade reads its source's layer once.
        if (command.priority == AmbiencePriority.Primary)
        {
            if (!primarySources.Contains(source))
            {
                primarySources.Add(source);
            }
        }
        else
        {
            primarySources.Remove(source);
            secondaryAudioSource = source;
            secondaryVolume = command.volume;
            secondaryName = name;
        }

        FadeToVolume(source, command.fadeInTime, command.volume);
        if (command.priority == AmbiencePriority.Primary)
        {
            var length = (float)command.clip!.Length;
            var playTime = command.duration != 0f ? Math.Min(length, command.duration) : length;
            StartRoutine(WaitAndEndPrimary(playTime), nameof(WaitAndEndPrimary));
        }

        if (command.onlyOnce)
        {
            SavedGame.SetAmbienceBlocked(name, true);
        }

        currentPriority = command.priority;
        GameLog.Info(Entity.Name + " plays '" + name + "'", Entity);
    }

    /// <summary>Holds a layer at the command's level from now until the next start on the channel.</summary>
    public void TakeCommand(AmbienceVolumeCommand command)
    {
        var primary = command.channel == AmbiencePriority.Primary;
        if (primary)
        {
            primaryVolumeTarget = command.value;
            primaryVolumeMode = AmbienceControllerVolumeMode.None;
        }
        else
        {
            secondaryVolumeTarget = command.value;
            secondaryVolumeMode = AmbienceControllerVolumeMode.None;
        }

        if (audioSources is null)
        {
            return;
        }

        var pool = audioSources.pool;
        for (var i = 0; i < pool.Count; i++)
        {
            var source = pool[i];
            if (source.Exists() && source.IsPlaying && !fadingSources.Contains(source) && primarySources.Contains(source) == primary)
            {
                SetModifiedVolume(source);
            }
        }
    }

    /// <summary>Ends a one-shot: the rest fades out over the cross-fade time and the loop, if any, comes back.</summary>
    public void RestartToSecondary()
    {
        StopAllExceptSecondary(AmbienceConfig.CrossFadeDuration);
        FadeInSecondary();
    }

    /// <summary>Brings the loop back where it paused, or leaves the channel silent when there is none.</summary>
    public void FadeInSecondary()
    {
        var loop = secondaryAudioSource;

        // A loop whose idle source the pool parked (disabled, emptied) cannot play again.
        if (loop.Exists() && loop!.Enabled && loop.Clip is not null && secondaryVolume != 0f)
        {
            currentName = secondaryName;
            FadeToVolume(loop, AmbienceConfig.CrossFadeDuration, secondaryVolume);
        }
        else
        {
            currentName = string.Empty;
        }

        currentPriority = AmbiencePriority.Secondary;
    }

    /// <summary>Waits out a one-shot's play time, then returns to the loop.</summary>
    public IEnumerator<Wait> WaitAndEndPrimary(float t)
    {
        yield return Wait.Seconds(t);
        RestartToSecondary();
    }

    private static bool IsBlocked(IReadOnlyList<string> blocked, string? name)
    {
        for (var i = 0; i < blocked.Count; i++)
        {
            if (blocked[i] == name)
            {
                return true;
            }
        }

        return false;
    }
}
