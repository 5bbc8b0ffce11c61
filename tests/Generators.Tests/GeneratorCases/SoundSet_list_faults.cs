using Brassholm.Framework;

namespace Brassholm.SoundSets;

// Any fault leaves the whole set ungenerated, since its operations need every list.
[OneSounds("fine", 3, "two words", "int", nameof(SoundSetFaults))]
[ManySounds]
[ManySounds()]
public sealed partial class SoundSetFaults
{
}

[OneSounds("first")]
public sealed partial class TwoParts
{
}

[ManySounds("second")]
public sealed partial class TwoParts
{
}

[OneSounds("alone")]
public sealed class NotPartialSet
{
}
