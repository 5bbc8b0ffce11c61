namespace Brassholm;

/// <summary>A clip named by its integer id, resolved at play time from the persistent bank or a scene's clip store.</summary>
public sealed class SoundClipReference
{
    /// <summary>The clip's id in its store.</summary>
    public int id;

    /// <summary>The clip is kept in memory by the persistent bank instead of a scene's store.</summary>
    public bool keepInMemory;

    /// <summary>The clip plays as plain stereo, skipping positional processing.</summary>
    public bool bypassSpatial;
}
