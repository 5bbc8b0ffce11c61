using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.BossesFinal;

/// <summary>Darkens the orb arena and closes its gate when the fight starts; clears at every reset.</summary>
public class OrbBlackout : Behavior
{
    /// <summary>Seconds of the fade from alpha 0 to 1.</summary>
    public float fadeInSeconds = 2;

    /// <summary>The arena gate's clip player.</summary>
    public PropertyClipPlayer? gate;

    /// <summary>Its renderer's material, taken when it wakes.</summary>
    [NotSerialized]
    public Material? currentMat;

    /// <summary>The alpha being faded.</summary>
    [NotSerialized]
    public float currentAlpha = 1;

    /// <summary>The fade runs.</summary>
    [NotSerialized]
    public bool fade;

    /// <summary>The current blackout: the one that woke last, until it is destroyed.</summary>
    public static OrbBlackout? instance => SingleInstance<OrbBlackout>.Instance;

    /// <summary>The fight starts: the fade from 0 and the gate closing.</summary>
    public void StartFight()
    {
        currentAlpha = 0;
        fade = true;
        PlayGate("GorbGateClose");
    }

    /// <summary>The guardian's reset: clear, and the gate open.</summary>
    public void ResetFight()
    {
        fade = false;
        currentAlpha = 0;
        SetAlpha(0);
        PlayGate("GorbGateReset");
    }

    /// <summary>The material's alpha, its colour kept.</summary>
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
            World.Log.Error("Orb blackout " + Entity.Path + " has no renderer to darken", Entity);
        }

        SingleInstance<OrbBlackout>.Set(this);
    }

    protected override void OnDestroy() => SingleInstance<OrbBlackout>.Release(this);

    protected override void OnStep()
    {
        if (!fade)
        {
            return;
        }

        currentAlpha += (float)World.Clock.DeltaTime / fadeInSeconds;
        SetAlpha(currentAlpha);
        fade = currentAlpha < 1;
    }

    private void PlayGate(string clip)
    {
        if (gate.Exists() && gate!.Has(clip))
        {
            gate.Play(clip);
        }
    }
}
