namespace Brassholm.SoundSets;

/// <summary>The sounds of the iron louse.</summary>
public sealed class IronlouseSounds : SoundSet
{
}
