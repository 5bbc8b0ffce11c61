namespace Brassholm.Audio;

/// <summary>The handle of one looping sound: the loop holding it fades out and ends once it is disabled.</summary>
public sealed class ChargeSoundEmitterToken
{
    /// <summary>The charge-sound group the loop belongs to.</summary>
    public int group;

    /// <summary>Set by the owner to end the loop.</summary>
    public bool disabled;
}
