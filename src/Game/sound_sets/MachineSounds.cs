using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the machine.</summary>
public sealed class MachineSounds : SoundSet
{
    /// <summary>The machine's ticks.</summary>
    public SoundGroupMany? tick = new();

    /// <summary>The plateau rising.</summary>
    public SoundGroupOne? raisePlateau = new();

    /// <summary>The machine starting.</summary>
    public SoundGroupOne? start = new();

    /// <summary>The machine returning.</summary>
    public SoundGroupOne? _return = new();

    /// <summary>The machine stopping.</summary>
    public SoundGroupOne? end = new();

    /// <summary>Turning forward.</summary>
    public SoundGroupOne? turnForward = new();

    /// <summary>Turning backward.</summary>
    public SoundGroupOne? turnBackward = new();
}
