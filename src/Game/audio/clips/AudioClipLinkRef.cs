using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>
/// A reference to one clip through the path of its clip-link asset, whose last segment is the clip's integer id.
/// Playback finds the clip by that id in the persistent bank or a scene's clip store, never by path.
/// </summary>
public sealed class AudioClipLinkRef
{
    /// <summary>The loaded clip-link asset, or nothing until it is loaded.</summary>
    [NotSerialized]
    public AudioClipLink? clipLink;

    /// <summary>Resource path of the clip-link asset; the text after its last "/" is the clip id. Empty: no clip.</summary>
    public string clipLinkPath = string.Empty;

    private int cachedId;
    private bool idComputed;

    /// <summary>The sound plays without spatial processing.</summary>
    public bool bypassSpacialProcessing;

    /// <summary>A reference with this path, as data would give it.</summary>
    public static AudioClipLinkRef Of(string path, bool persistent = false, bool bypassSpatial = false, SoundClip? heldClip = null) =>
        new() { clipLinkPath = path, persistentInMemory = persistent, bypassSpacialProcessing = bypassSpatial, persistentClip = heldClip };

    /// <summary>The clip id: the path's last segment as a decimal integer, computed once; 0 for an empty or unreadable path.</summary>
    public int clipLinkPathId
    {
        get
        {
            if (!idComputed)
            {
                cachedId = ParseId(clipLinkPath);
                idComputed = true;
            }

            return cachedId;
        }
    }

    /// <summary>The clip lives in the persistent bank rather than in scene stores; only the stored data sets it.</summary>
    [Serialized]
    public bool persistentInMemory { get; private set; }

    /// <summary>For a persistent reference, the clip itself, stored with it for the bank's authoring refresh.</summary>
    [Serialized]
    public SoundClip? persistentClip { get; private set; }

    /// <summary>
    /// The old direct accessor, meant for editing: the held clip of a persistent reference, or, in the authoring tool
    /// with the game not running, the clip of the loaded link. While the game runs it logs the misuse. Setting does nothing.
    /// </summary>
    [NotSerialized]
    public SoundClip? clip
    {
        get
        {
            var editing = GamePlatform.IsEditor && !GamePlatform.IsPlaying;
            if (persistentInMemory)
            {
                if (!editing)
                {
                    GameLog.Error("Something attempting to access persistent throught weird means, " + clipLinkPath);
                }

                return persistentClip;
            }

            if (!editing)
            {
                GameLog.Error("Something trying to retrieve sound by old method! " + clipLinkPath);
                return null;
            }

            var link = ClipLinkChecked();
            if (link is null)
            {
                if (clipLinkPath.Length > 0)
                {
                    GameLog.Error("Had path and not clip. Path " + clipLinkPath);
                }

                return null;
            }

            return link.clip;
        }

        set { }
    }

    /// <summary>Loads the clip-link asset by path unless it is loaded; the clip is then resident.</summary>
    public void Preload() => ClipLinkChecked();

    /// <summary>Preloads when the clip lives in the persistent bank.</summary>
    public void PreloadIfPersistent()
    {
        if (persistentInMemory)
        {
            Preload();
        }
    }

    /// <summary>The clip-link asset, loaded by path first when it is not loaded.</summary>
    public AudioClipLink? ClipLinkChecked()
    {
        if (clipLink is null && clipLinkPath.Length > 0)
        {
            clipLink = World.RequireCurrent().Resources.Load<AudioClipLink>(clipLinkPath);
        }

        return clipLink;
    }

    /// <summary>References never unload; an attempt is logged.</summary>
    public void Unload() => GameLog.Error("UNLOAD ATTEMPT DETECTED! " + clipLinkPath);

    private static int ParseId(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return 0;
        }

        var segment = path[(path.LastIndexOf('/') + 1)..];
        if (int.TryParse(segment, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            return id;
        }

        GameLog.Error("Clip link path '" + path + "' does not end in a clip id; it plays nothing");
        return 0;
    }
}
