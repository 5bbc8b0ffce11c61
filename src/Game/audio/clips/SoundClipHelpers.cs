using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>An entry of a scene's ambience list: a clip and its level.</summary>
public sealed class SceneSoundClip
{
    /// <summary>The clip.</summary>
    public SoundClip? clip;

    /// <summary>Level on the 0 to 96 scale.</summary>
    public float volume;
}

/// <summary>Carries a clip link while a scene is edited; removes its object as soon as it wakes.</summary>
public sealed class ClipLinkComponent : Behavior
{
    /// <summary>The carried link.</summary>
    public AudioClipLink? clipLink;

    protected override void OnWake() => Entity.Destroy();
}

/// <summary>The global part of the sound configuration.</summary>
public sealed class GlobalSoundConfig
{
    /// <summary>The box impact thresholds.</summary>
    public GlobalBoxSoundConfig box = new();
}

/// <summary>Impact speeds (world units per second) and the volume scales of low, medium and high box impacts.</summary>
public sealed class GlobalBoxSoundConfig
{
    /// <summary>Below this impact speed an impact makes no sound.</summary>
    public float noSpeed = 0.2f;

    /// <summary>Below this an impact is a low one.</summary>
    public float lowSpeed = 0.5f;

    /// <summary>Below this a medium one; from this up a high one.</summary>
    public float mediumSpeed = 1f;

    /// <summary>Volume scale of a low impact.</summary>
    public float impactLowSound = 0.5f;

    /// <summary>Volume scale of a medium impact.</summary>
    public float impactMediumSound = 1f;

    /// <summary>Volume scale of a high impact.</summary>
    public float impactHighSound = 2f;

    /// <summary>The volume scale of an impact at the speed, or false when it makes no sound.</summary>
    public bool TryGetImpactScale(float speed, out float volumeScale)
    {
        if (speed < noSpeed)
        {
            volumeScale = 0f;
            return false;
        }

        volumeScale = speed < lowSpeed ? impactLowSound : speed < mediumSpeed ? impactMediumSound : impactHighSound;
        return true;
    }
}
