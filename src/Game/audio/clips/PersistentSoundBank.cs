using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>
/// The one store of the clips kept in memory for the whole game, on an object that survives scene loads; only the
/// first bank that wakes survives.
/// </summary>
public sealed class PersistentSoundBank : Behavior
{
    /// <summary>Name of the bank's object in the scene content.</summary>
    public const string ObjectName = "PersistentSoundBank";

    /// <summary>The stored clips, parallel to <see cref="clipIDs"/>.</summary>
    public SoundClip?[] clips = [];

    /// <summary>The id of each stored clip.</summary>
    public int[] clipIDs = [];

    /// <summary>Id to clip, built from the two arrays.</summary>
    [NotSerialized]
    public Dictionary<int, SoundClip?>? soundDictionary;

    /// <summary>The live bank, or nothing.</summary>
    public static PersistentSoundBank? instance => SingleInstance<PersistentSoundBank>.Instance;

    protected override void OnWake()
    {
        if (!SingleInstance<PersistentSoundBank>.Claim(this))
        {
            Entity.Destroy();
            return;
        }

        KeptObjects.Keep(Entity);
        soundDictionary = ClipTables.Build(clips, clipIDs, this);
    }

    protected override void OnDestroy() => SingleInstance<PersistentSoundBank>.Release(this);

    /// <summary>The clip of the id, building the table first when there is none.</summary>
    public SoundClip? GetClip(int clipLinkPathId)
    {
        soundDictionary ??= ClipTables.Build(clips, clipIDs, this);
        return ClipTables.Find(soundDictionary, clipLinkPathId);
    }

    /// <summary>Authoring: rebuilds the arrays from the persistent clips of every set of the configuration.</summary>
    public void Refresh()
    {
        var foundClips = new List<SoundClip?>();
        var foundIds = new List<int>();
        if (SoundConfig.config is { } config)
        {
            foreach (var name in config.GetSoundGroupNames())
            {
                ClipTables.Collect(config.GetGroupClipLinks(name), persistent: true, foundClips, foundIds);
            }
        }

        clips = [.. foundClips];
        clipIDs = [.. foundIds];
        soundDictionary = ClipTables.Build(clips, clipIDs, this);
    }
}
