using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the gun fight.</summary>
public sealed class VererozSounds : SoundSet
{
    /// <summary>The machine's clang.</summary>
    public SoundGroupOne? zuvaMachineClang = new();

    /// <summary>The lights coming on.</summary>
    public SoundGroupOneFadeAble? lightOn = new();
}
