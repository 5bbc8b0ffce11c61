using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Audio;

/// <summary>Plays one scene source at the user's music volume (the master volume does not enter).</summary>
public class MusicVolumeProxy : Behavior
{
    /// <summary>The source's own volume when the component woke.</summary>
    [NotSerialized]
    public float volume;

    /// <summary>The music setting as a factor 0 to 1; -1 until first read.</summary>
    [NotSerialized]
    public float musicVolume = -1f;

    private SoundSource? source;

    /// <summary>Reads the music setting.</summary>
    public void ReadMusicVolume() => musicVolume = SettingsConfig.CurrentMusicVolume() / 100f;

    protected override void OnWake()
    {
        source = Entity.Get<SoundSource>();
        if (source is null)
        {
            GameLog.Error(Entity.Path + ": a MusicVolumeProxy needs a SoundSource on its object", Entity);
            return;
        }

        volume = source.Volume;
    }

    protected override void OnEnable()
    {
        // Invokes end with the object's deactivation; a repeated enable must not run two.
        CancelInvoke(nameof(ReadMusicVolume));
        InvokeRepeating(nameof(ReadMusicVolume), 1, 1);
    }

    protected override void OnStep()
    {
        if (!source.Exists())
        {
            return;
        }

        if (musicVolume < 0f)
        {
            ReadMusicVolume();
            if (musicVolume < 0f)
            {
                return;
            }
        }

        source!.Volume = musicVolume * volume;
    }
}
