/*
 * Plays step sounds through idle sources of the player's pool and keeps one managed source looping
 * for the air rush. The step methods are one-shot and keep no state. WooshStep starts, adjusts or
 * ends the loop from the velocity it is given, remembering between calls the source and whether
 * the loop is on. The pause and resume methods act on that same source while it is not spent, then
 * pass the call on to the charge sounds.
 */
using System;
using System.Numerics;
using Brassholm.Audio;

namespace Brassholm.Players;

/// <summary>The player's own sounds: the air rush, footsteps, handsteps and the pause of its loops.</summary>
public partial class Player
{
    /// <summary>A footstep on the ground (an animation event).</summary>
    public void footstepSound()
    {
        // A step is dropped, not queued, when the pool is gone or busy or no sound set is present.
        if (audioSources is not { IsAlive: true } pool || pool.Busy || localSoundConfig is not { } sounds)
        {
            return;
        }

        SoundConfig.play(pool.GetIdle(), rainy ? sounds.footstepsRainy : sounds.footstepsGround, SoundPriority.PlayerPriority, sceneSounds);
    }

    /// <summary>A footstep on a wall (an animation event): stone and ivy on two sources.</summary>
    public void footstepWallSound()
    {
        if (audioSources is not { IsAlive: true } pool || pool.Busy || localSoundConfig is not { } sounds)
        {
            return;
        }

        SoundConfig.play(pool.GetIdle(), sounds.footstepsWallStone, SoundPriority.PlayerPriority, sceneSounds);
        SoundConfig.play(pool.GetIdle(), sounds.footstepsWallIvy, SoundPriority.PlayerPriority, sceneSounds);
    }

    /// <summary>A handstep under a ceiling (an animation event).</summary>
    public void handstepSound()
    {
        if (audioSources is not { IsAlive: true } pool || pool.Busy || localSoundConfig is not { } sounds)
        {
            return;
        }

        SoundConfig.play(pool.GetIdle(), sounds.handsteps, SoundPriority.PlayerPriority, sceneSounds);
    }

    /// <summary>Pauses the air rush and the charge loops with the game.</summary>
    public void PauseLoopingSounds()
    {
        if (wooshAudioSource is { spent: false, destroyed: false } woosh)
        {
            woosh.audioSource.Pause();
        }

        chargeSoundEmitter?.PauseLoopingSounds();
    }

    /// <summary>Resumes the air rush and the charge loops.</summary>
    public void UnPauseLoopingSounds()
    {
        if (wooshAudioSource is { spent: false, destroyed: false } woosh)
        {
            woosh.audioSource.Play();
        }

        chargeSoundEmitter?.UnPauseLoopingSounds();
    }

    /// <summary>
    /// Compares squares to spare a root: with a threshold of 10, speed 12 gives 144 &gt; 100 and
    /// runs, while exactly 10 stays silent. Muting counts as being too slow, so it also ends a
    /// running loop.
    /// </summary>
    private void WooshStep(Vector2 v)
    {
        var speedSquared = v.LengthSquared();
        var running = speedSquared > wooshSoundSpeed * wooshSoundSpeed && !wooshSoundsMuted;
        if (playingWooshSound)
        {
            if (running && wooshAudioSource is { destroyed: false } playing)
            {
                playing.audioSource.Volume = WooshVolume(speedSquared);
            }
            else
            {
                if (wooshAudioSource is { } source)
                {
                    if (!source.destroyed)
                    {
                        source.audioSource.Stop();
                    }

                    // Spent even if destroyed: pausing and resuming then skip this source, and the
                    // next start takes another from the pool.
                    source.spent = true;
                }

                playingWooshSound = false;
            }

            return;
        }

        // Without a pool the flag stays false, so a later call tries again.
        if (!running || audioSources is not { IsAlive: true } pool)
        {
            return;
        }

        if (wooshAudioSource is not { spent: false, destroyed: false })
        {
            wooshAudioSource = pool.GetManagedIdle();
        }

        var woosh = wooshAudioSource.audioSource;
        if (!woosh.IsPlaying)
        {
            woosh.Time = 0;
            woosh.Loop = true;
            SoundConfig.play(woosh, localSoundConfig?.woosh, SoundPriority.PlayerPriority, sceneSounds);
        }

        playingWooshSound = true;
        woosh.Volume = WooshVolume(speedSquared);
    }

    /// <summary>
    /// Takes the squared speed and evaluates the curve at its root, 144 at 12; without a curve the
    /// loop runs at volume 0.
    /// </summary>
    private float WooshVolume(float speedSquared) => wooshCurveCurrent is { } curve ? curve.Evaluate(MathF.Sqrt(speedSquared)) : 0;
}
