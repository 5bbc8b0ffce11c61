using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>A small asset holding one sound clip; its resource path ends in the clip's integer id.</summary>
public sealed class AudioClipLink : DataAsset
{
    /// <summary>The clip.</summary>
    public SoundClip? clip;
}
