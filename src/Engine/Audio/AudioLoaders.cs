namespace Brassholm.Engine;

/// <summary>Loaders of sound clips: WAV first, then Ogg Vorbis.</summary>
internal static class AudioLoaders
{
    public static void Register(ResourceCache resources)
    {
        resources.RegisterFileType(".wav", typeof(SoundClip), static r => SoundClip.Load(r.ReadBytes(), r.FileLabel, r.World.Log));
        resources.RegisterFileType(".ogg", typeof(SoundClip), static r => SoundClip.Load(r.ReadBytes(), r.FileLabel, r.World.Log));
    }
}
