using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.BossesFinal;

/// <summary>Fades the orb fight's secondary music layer in from the fight start.</summary>
public class OrbSecondaryMusicTrigger : SceneBehaviour
{
    /// <summary>The channel whose secondary layer it fades.</summary>
    public AmbienceControllerIndex controller;

    /// <summary>Fade speed in full scales per second.</summary>
    public float fadeInSpeed;

    /// <summary>Volume at which the fade ends, on the 0 to 96 scale.</summary>
    public float maxDecibel = 96;

    /// <summary>The fade runs.</summary>
    [NotSerialized]
    public bool fadeIn;

    /// <summary>The volume sent last.</summary>
    [NotSerialized]
    public float currentVolume;

    /// <inheritdoc />
    public override void OnSceneEnter()
    {
        base.OnSceneEnter();
        SetBox(true);
    }

    /// <summary>The fight starts: the layer from 0 up to <see cref="maxDecibel"/>.</summary>
    public void FadeInSecondaryMusic()
    {
        SetBox(false);
        currentVolume = 0;
        SetVolume(0);
        fadeIn = true;
    }

    /// <summary>The guardian's reset: the layer silent.</summary>
    public void StopSecondaryMusic()
    {
        fadeIn = false;
        currentVolume = 0;
        SetVolume(0);
    }

    /// <summary>The secondary layer of <see cref="controller"/> takes the volume.</summary>
    public void SetVolume(float volume) =>
        AmbienceController.Command(new AmbienceVolumeCommand { controllerIndex = controller, value = volume, channel = AmbiencePriority.Secondary });

    /// <summary>Clears the fade without a command.</summary>
    public void Reset()
    {
        fadeIn = false;
        currentVolume = 0;
    }

    protected override void OnStep()
    {
        if (!fadeIn)
        {
            return;
        }

        currentVolume += (float)World.Clock.DeltaTime * fadeInSpeed * 96;
        SetVolume(currentVolume);
        if (currentVolume >= maxDecibel)
        {
            fadeIn = false;
        }
    }

    private void SetBox(bool on)
    {
        if (Entity.Get<BoxShape>() is { } box)
        {
            box.Enabled = on;
        }
    }
}
