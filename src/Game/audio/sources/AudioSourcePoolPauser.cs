using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>
/// Pauses the shared sources of a pool that play when the game pauses and plays exactly those again on resume. Leases
/// and exclusive sources (loops) go on under the pause reverb.
/// </summary>
public sealed class AudioSourcePoolPauser : Behavior, IPauseListener
{
    /// <summary>The pool to pause; the object's own pool when not set.</summary>
    public AudioSourcePool? targetAudioSourcePool;

    /// <summary>The sources this pauser paused; made on the first pause.</summary>
    [NotSerialized]
    public List<SoundSource>? currentlyPaused;

    protected override void OnStart() => StartRoutine(IGameSession.RegisterWhenSessionExists(World, this), "AudioSourcePoolPauser.Register");

    protected override void OnDestroy() => Port<IGameSession>.Of(World)?.RemovePauseListener(this);

    /// <inheritdoc/>
    public void OnPause()
    {
        currentlyPaused ??= [];
        if (!targetAudioSourcePool.Exists())
        {
            targetAudioSourcePool = Entity.Get<AudioSourcePool>();
        }

        if (!targetAudioSourcePool.Exists())
        {
            return;
        }

        foreach (var source in targetAudioSourcePool!.EachPlaying())
        {
            if (Pausable(source))
            {
                source.Pause();
                currentlyPaused.Add(source);
            }
        }
    }

    /// <inheritdoc/>
    public void OnUnpause()
    {
        if (currentlyPaused is null)
        {
            return;
        }

        foreach (var source in currentlyPaused)
        {
            if (Pausable(source))
            {
                source.Play();
            }
        }

        currentlyPaused.Clear();
    }

    private static bool Pausable(SoundSource source) =>
        source.Exists() && source.Enabled && source.Entity.ActiveInHierarchy && source.Clip is not null;
}
