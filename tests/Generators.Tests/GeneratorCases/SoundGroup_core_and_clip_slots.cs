using Brassholm.Framework;

namespace Brassholm.Audio;

public sealed class AudioClipLinkRef
{
    public Brassholm.Engine.SoundClip? clip { get => null; set { } }
}

// The core, then one slot, in the order written.
[DynClipCore]
[DynClip("sound")]
public sealed partial class OneClip
{
}

// Two slots give two independent pairs; a dotted name uses its last identifier.
[DynClipCore]
[DynClip("positive")]
[DynClip("Slots.negative")]
public partial class TwoClips
{
}

// A derived kind adds a slot without a core of its own.
[DynClip("neutral")]
public sealed partial class ThreeClips : TwoClips
{
}

// A slot of several links: the read method, the length and the stored array.
[DynClipCore]
[DynClips("sound")]
public sealed partial class ManyClips
{
}

public static partial class Outer
{
    [DynClip("sound")]
    internal sealed partial class Nested
    {
    }
}
