using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>Previews a clip in the authoring tool on a source of its own; the object goes once the clip has played.</summary>
public sealed class EditorAudioSource : Behavior
{
    /// <summary>A preview has started.</summary>
    [NotSerialized]
    public bool isActive;

    /// <summary>The source made for the preview.</summary>
    [NotSerialized]
    public SoundSource? localAudio;

    /// <summary>Plays the clip once.</summary>
    public void Play(SoundClip? clip)
    {
        localAudio ??= Entity.Add<SoundSource>();
        localAudio.PlayOnStart = false;
        localAudio.Clip = clip;
        localAudio.Play();
        isActive = true;
    }

    protected override void OnStep()
    {
        if (isActive && !(localAudio.Exists() && localAudio!.IsPlaying))
        {
            Entity.DestroyImmediate();
        }
    }
}
