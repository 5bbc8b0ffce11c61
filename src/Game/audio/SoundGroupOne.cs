namespace Brassholm;

/// <summary>A sound group of one clip.</summary>
public sealed class SoundGroupOne : SoundGroup
{
    /// <summary>The group's clip.</summary>
    public SoundClipReference? sound_ref;
}
