namespace Brassholm.Framework;

/// <summary>The stored name of a sound set: the class name of the set, as scene data lists the sets it needs.</summary>
public sealed class SoundGroupField
{
    /// <summary>The class name of the sound set.</summary>
    public string name = string.Empty;
}
