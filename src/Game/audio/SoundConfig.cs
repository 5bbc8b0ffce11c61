using Brassholm.Engine;

namespace Brassholm;

/// <summary>
/// The sound configuration: one field per sound set, and the play operations that resolve a group's clip and start
/// it on a source with the group's settings.
/// </summary>
public sealed partial class SoundConfig : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Standard/SoundConfig";

    private static SoundConfig? _config;

    /// <summary>The tower lift and door engine.</summary>
    public TowerDoorSounds? towerDoor;

    static SoundConfig() => ConfigAssets.RegisterReset(() => _config = null);

    /// <summary>The asset, loaded on first use; nothing while the resource is absent. Tests may set it.</summary>
    public static SoundConfig? config
    {
        get => ConfigAssets.Load(ref _config, AssetPath);
        internal set => _config = value;
    }

    /// <summary>Plays the group's next clip at full group volume; see the overload with a volume factor.</summary>
    public static void play(SoundSource? source, SoundGroupMany? group, int priority, SceneSounds? sceneSounds) =>
        play(source, group, 1f, priority, sceneSounds);

    /// <summary>
    /// Unless the source already plays or the group has no clips: advances the group's rotation, resolves that clip
    /// and plays it with the group's randomised volume times the factor, its randomised pitch, its delay and the
    /// priority. Plays nothing when the clip is not found.
    /// </summary>
    public static void play(SoundSource? source, SoundGroupMany? group, float volumeFactor, int priority, SceneSounds? sceneSounds)
    {
        if (source is null || !source.IsAlive || group is null || source.IsPlaying)
        {
            return;
        }

        var reference = group.Next();
        if (reference is null)
        {
            return;
        }

        PlayReference(source, reference, group.config, volumeFactor, priority, sceneSounds);
    }

    /// <summary>Resolves the clip and plays it with the settings' randomised volume times the factor, pitch and delay.</summary>
    private static void PlayReference(SoundSource source, SoundClipReference reference, SoundGroupConfig? config, float volumeFactor, int priority, SceneSounds? sceneSounds)
    {
        var clip = Resolve(reference, sceneSounds);
        if (clip is null)
        {
            return;
        }

        var settings = config ?? new SoundGroupConfig();
        var random = source.World.Random;
        var volume = System.Math.Clamp(settings.volume + Spread(random, settings.volumeRandom), 0f, 96f);
        source.Clip = clip;
        source.Volume = SoundTool.DecibelToLinear(volume) * System.Math.Max(0f, volumeFactor);
        source.Pitch = settings.pitch + Spread(random, settings.pitchRandom);
        source.Priority = System.Math.Clamp(priority, 0, 256);
        source.SpatialBlend = reference.bypassSpatial ? 0f : 1f;
        if (settings.delay > 0f)
        {
            source.PlayDelayed(settings.delay);
        }
        else
        {
            source.Play();
        }
    }

    private static float Spread(RandomSource random, float amount) => amount == 0f ? 0f : random.Range(-amount, amount);

    private static SoundClip? Resolve(SoundClipReference reference, SceneSounds? sceneSounds)
    {
        // The persistent bank is not part of this edition's streaming yet: kept-in-memory clips find nothing.
        if (reference.keepInMemory)
        {
            return null;
        }

        return sceneSounds is not null && sceneSounds.IsAlive ? sceneSounds.Find(reference.id) : null;
    }
}
