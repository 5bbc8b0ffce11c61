using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>The id-to-clip table of the two clip stores, built from their parallel stored arrays.</summary>
internal static class ClipTables
{
    /// <summary>
    /// A table of the complete (id, clip) pairs in array order, or nothing when there are no clips. A repeated id keeps
    /// the later clip and is reported, naming the store's object.
    /// </summary>
    public static Dictionary<int, SoundClip?>? Build(SoundClip?[]? clips, int[]? ids, Component owner)
    {
        if (clips is null || clips.Length == 0)
        {
            return null;
        }

        var count = Math.Min(clips.Length, ids?.Length ?? 0);
        if (count < clips.Length)
        {
            owner.World.Log.Warning("Clip store holds " + clips.Length + " clips but " + (ids?.Length ?? 0) + " ids; clips without an id are left out", owner.Entity);
        }

        var table = new Dictionary<int, SoundClip?>(count);
        for (var i = 0; i < count; i++)
        {
            if (!table.TryAdd(ids![i], clips[i]))
            {
                owner.World.Log.Warning("Clip store repeats clip id " + ids[i] + "; the later clip is kept", owner.Entity);
                table[ids[i]] = clips[i];
            }
        }

        return table;
    }

    /// <summary>The clip under the id, or nothing.</summary>
    public static SoundClip? Find(Dictionary<int, SoundClip?>? table, int id) =>
        table is not null && table.TryGetValue(id, out var clip) ? clip : null;

    /// <summary>
    /// Appends the clip and id of every link that yields a clip and passes the filter, each id once: sets that share
    /// a link (a hum that two machines play) would otherwise store it twice.
    /// </summary>
    public static void Collect(IEnumerable<AudioClipLinkRef> links, bool persistent, List<SoundClip?> clips, List<int> ids)
    {
        foreach (var link in links)
        {
            if (link.persistentInMemory != persistent || ids.Contains(link.clipLinkPathId))
            {
                continue;
            }

            var clip = link.clip;
            if (clip is not null)
            {
                clips.Add(clip);
                ids.Add(link.clipLinkPathId);
            }
        }
    }
}
