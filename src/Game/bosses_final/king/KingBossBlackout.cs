using Brassholm.Engine;

namespace Brassholm.BossesFinal;

/// <summary>
/// A dark overlay that fades in as the fight starts and out when the King dies; a treasure blackout fades out only when
/// the player picks the crown up.
/// </summary>
public class KingBossBlackout : KingBossElement
{
    /// <summary>Seconds of the fade in.</summary>
    public float fadeInSeconds = 2;

    /// <summary>Seconds of the fade out.</summary>
    public float fadeOutSeconds = 2;

    /// <summary>Clears only when the crown is picked up.</summary>
    public bool isTreasureBlackout;

    /// <summary>The material of its own renderer, taken at wake-up.</summary>
    [NotSerialized]
    public Material? currentMat;

    /// <summary>The overlay's alpha.</summary>
    [NotSerialized]
    public float currentAlpha = 1;

    /// <summary>Fading in.</summary>
    [NotSerialized]
    public bool fade;

    /// <summary>Fading out.</summary>
    [NotSerialized]
    public bool fadeOut;

    /// <inheritdoc />
    public override void ResetFight()
    {
        fade = false;
        fadeOut = false;
        currentAlpha = 0;
        SetAlpha(0);
    }

    /// <inheritdoc />
    public override void StartFight()
    {
        currentAlpha = 0;
        fade = true;
        fadeOut = false;
    }

    /// <inheritdoc />
    public override void KingDead()
    {
        if (!isTreasureBlackout)
        {
            StartFadeOut();
        }
    }

    /// <inheritdoc />
    public override void CrownPickedUp()
    {
        if (isTreasureBlackout)
        {
            StartFadeOut();
        }
    }

    /// <summary>Sets the overlay's alpha, keeping its colour.</summary>
    public void SetAlpha(float value)
    {
        if (currentMat is { } material)
        {
            material.Color = material.Color with { A = value };
        }
    }

    protected override void OnWake()
    {
        if (Entity.Get<Drawable>() is { } renderer)
        {
            currentMat = renderer.Material;
        }
        else
        {
            World.Log.Error("King blackout " + Entity.Path + " has no renderer to darken", Entity);
        }
    }

    protected override void OnStep()
    {
        var dt = (float)World.Clock.DeltaTime;
        if (fade)
        {
            currentAlpha += dt / fadeInSeconds;
            SetAlpha(currentAlpha);
            fade = currentAlpha < 1;
        }

        if (fadeOut)
        {
            currentAlpha -= dt / fadeOutSeconds;
            SetAlpha(currentAlpha);
            fadeOut = currentAlpha > 0;
        }
    }

    private void StartFadeOut()
    {
        currentAlpha = 1;
        fade = false;
        fadeOut = true;
    }
}
