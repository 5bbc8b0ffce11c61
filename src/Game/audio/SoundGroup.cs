namespace Brassholm;

/// <summary>The base of every sound group: a named entry of a sound set with its play settings.</summary>
public abstract class SoundGroup
{
    /// <summary>The group's play settings.</summary>
    public SoundGroupConfig config = new();

    /// <summary>Pins the group's clips while a user holds its set; clips stay loaded in this edition, so nothing to do.</summary>
    public virtual void Retain()
    {
    }

    /// <summary>Ends a <see cref="Retain"/>; nothing to do in this edition.</summary>
    public virtual void Release()
    {
    }
}
