using Brassholm.Framework;

namespace Brassholm.Audio;

public sealed class PlayerSounds
{
}

// The part holds the set fields only, each set with a class of its own.
[SoundGroups("ignored")]
public sealed partial class Config
{
    public PlayerSounds player = new();

    public PlayerSounds again = new();

    public int Count => 1;

    public void Method()
    {
    }
}

[SoundGroups]
public sealed partial class TwoParts
{
}

[SoundGroups]
public sealed partial class TwoParts
{
}
