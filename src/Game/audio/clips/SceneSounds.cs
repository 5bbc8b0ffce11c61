using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>
/// The clip store on a streamed scene's root, beside its <see cref="Scene"/>: the scene's clips that are not kept in
/// the persistent bank, found by their integer ids.
/// </summary>
public sealed class SceneSounds : Behavior
{
    /// <summary>The stored clips, parallel to <see cref="clipIDs"/>.</summary>
    public SoundClip?[] clips = [];

    /// <summary>The id of each stored clip.</summary>
    public int[] clipIDs = [];

    /// <summary>Id to clip, built when the store wakes; nothing for a store without clips.</summary>
    [NotSerialized]
    public Dictionary<int, SoundClip?>? soundDictionary;

    protected override void OnWake() => soundDictionary = ClipTables.Build(clips, clipIDs, this);

    /// <summary>The clip of the id, or nothing.</summary>
    public SoundClip? GetClip(int clipLinkPathId) => ClipTables.Find(soundDictionary, clipLinkPathId);

    /// <summary>
    /// Authoring: rebuilds the arrays from the sets its scene lists in <see cref="Scene.soundGroupsToLoadAsync"/>; a
    /// store without a scene is the root of a sound set's own scene (loaded by <see cref="SoundGroupRetainer"/>) and
    /// holds the set its object is named after.
    /// </summary>
    public void Refresh()
    {
        var names = new List<string>();
        if (Entity.Get<Scene>() is { } scene)
        {
            foreach (var field in scene.soundGroupsToLoadAsync)
            {
                if (field is not null)
                {
                    names.Add(field.name);
                }
            }
        }
        else
        {
            names.Add(Entity.Name);
        }

        Refresh(names);
    }

    /// <summary>
    /// Authoring: rebuilds the arrays from the non-persistent clips of the named sets, set after set. Outside the
    /// authoring tool the clips cannot be read by their links, so the stored arrays are kept, with a warning.
    /// </summary>
    public void Refresh(IEnumerable<string> names)
    {
        if (!GamePlatform.IsEditor)
        {
            World.Log.WarningOnce(
                "scene sounds refresh " + Entity.Path,
                "The clip store of " + Entity.Path + " is refreshed only in the authoring tool; its " + clips.Length + " stored clips are kept",
                Entity);
            return;
        }

        var foundClips = new List<SoundClip?>();
        var foundIds = new List<int>();
        if (SoundConfig.config is { } config)
        {
            foreach (var name in names)
            {
                ClipTables.Collect(config.GetGroupClipLinks(name), persistent: false, foundClips, foundIds);
            }
        }

        clips = [.. foundClips];
        clipIDs = [.. foundIds];
        soundDictionary = ClipTables.Build(clips, clipIDs, this);
    }
}
