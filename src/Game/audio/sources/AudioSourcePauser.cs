using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>Pauses one source while the game is paused, and plays it again on resume if it was this pauser that paused it.</summary>
public sealed class AudioSourcePauser : Behavior, IPauseListener
{
    /// <summary>The source to pause; the object's own source when not set.</summary>
    public SoundSource? targetAudioSource;

    /// <summary>This pauser paused the source.</summary>
    [NotSerialized]
    public bool paused;

    protected override void OnStart() => StartRoutine(IGameSession.RegisterWhenSessionExists(World, this), "AudioSourcePauser.Register");

    protected override void OnDestroy() => Port<IGameSession>.Of(World)?.RemovePauseListener(this);

    /// <inheritdoc/>
    public void OnPause()
    {
        if (!targetAudioSource.Exists())
        {
            targetAudioSource = Entity.Get<SoundSource>();
        }

        if (targetAudioSource.Exists() && targetAudioSource!.IsPlaying)
        {
            paused = true;
            targetAudioSource.Pause();
        }
    }

    /// <inheritdoc/>
    public void OnUnpause()
    {
        if (!paused)
        {
            return;
        }

        paused = false;
        if (targetAudioSource.Exists())
        {
            targetAudioSource!.Play();
        }
    }
}
