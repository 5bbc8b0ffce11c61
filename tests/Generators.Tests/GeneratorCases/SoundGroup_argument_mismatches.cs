using Brassholm.Framework;

namespace Brassholm.Audio;

public sealed class AudioClipLinkRef
{
    public Brassholm.Engine.SoundClip? clip { get => null; set { } }
}

// Each attribute that fails generates nothing; the others of the class still do.
[DynClipCore(3)]
[DynClip(3)]
[DynClip("sound", "more")]
[DynClip("not a name")]
[DynClip("class")]
[DynClip(name: "sound")]
[DynClips]
[DynClips("first", "second")]
[DynClip("kept")]
public sealed partial class Faulty
{
}

// Generated members go into a second part, so the class must be partial.
[DynClip("sound")]
public sealed class NotPartial
{
}

// The members follow the order of the attributes, so they stand on one part.
[DynClipCore]
public sealed partial class Split
{
}

[DynClip("sound")]
public sealed partial class Split
{
}

// A slot name that collides with a member is reported by the compiler at the attribute.
[DynClip("sound")]
public sealed partial class Colliding
{
    public int sound_ref;
}
