namespace Brassholm.Engine;

/// <summary>Loaders of sound clips (WAV first, then Ogg Vorbis) and of reverb settings in documents.</summary>
internal static class AudioLoaders
{
    public static void Register(ResourceCache resources)
    {
        resources.RegisterFileType(".wav", typeof(SoundClip), static r => SoundClip.Load(r.ReadBytes(), r.FileLabel, r.World.Log));
        resources.RegisterFileType(".ogg", typeof(SoundClip), static r => SoundClip.Load(r.ReadBytes(), r.FileLabel, r.World.Log));
        resources.RegisterValueReader(typeof(RoomReverbSettings), ReadReverb);
    }

    // A document names only the parameters it changes; the others keep the neutral room's values, not zero.
    private static bool ReadReverb(System.Text.Json.JsonElement value, DocumentContext context, string jsonPath, out object? result)
    {
        result = null;
        if (value.ValueKind != System.Text.Json.JsonValueKind.Object)
        {
            context.Error(jsonPath, "reverb settings are an object of named parameters");
            return false;
        }

        object settings = RoomReverbSettings.Default;
        context.BindFields(settings, value, jsonPath);
        result = settings;
        return true;
    }
}
