using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>Resolves the clip of an ambience database entry for the objects that store it with their scene.</summary>
internal static class AmbienceClipResolver
{
    /// <summary>
    /// Takes the entry's clip into <paramref name="clip"/>; false, with an error naming the key and the object, when
    /// there is no entry or no clip link. A link without a clip is reported and leaves the stored clip as it is, so a
    /// broken link never loses a clip that was stored before.
    /// </summary>
    public static bool Fetch(AmbienceSet? entry, string key, Component owner, ref SoundClip? clip)
    {
        var log = owner.World.Log;
        if (entry is null)
        {
            log.Error(Failure(key, owner, "the ambience database has no entry '" + key + "'"), owner.Entity);
            return false;
        }

        var link = entry.clipLink;
        if (link is null)
        {
            log.Info("Got empty cliplink for '" + entry.name + "'", owner.Entity);
            log.Error(Failure(key, owner, "the entry's clip link '" + entry.clipLinkPath + "' could not be loaded"), owner.Entity);
            return false;
        }

        if (link.clip is null)
        {
            log.Info("Got empty clip for '" + entry.name + "'", owner.Entity);
            return true;
        }

        clip = link.clip;
        return true;
    }

    private static string Failure(string key, Component owner, string reason) =>
        "Could not fetch clip '" + key + "' for " + owner.Entity.Name + "\n" + reason;
}
