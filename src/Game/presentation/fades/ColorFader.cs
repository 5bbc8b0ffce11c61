using System;
using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>Blends a material colour from the colour it had at wake, or from a transparent target, to a target colour.</summary>
public class ColorFader : Behavior
{
    /// <summary>Blend fraction per second.</summary>
    public float fadeSpeed = 3f;

    /// <summary>Take the material of the object's mesh renderer (the deformed body's) instead of its first renderer.</summary>
    public bool skinnedMeshRenderer;

    /// <summary>Work on "_TintColor" instead of the main colour.</summary>
    public bool tintColorMode;

    /// <summary>Blend from the target colour at alpha 0 instead of the wake colour.</summary>
    public bool transparencyOnly;

    /// <summary>The material instance taken at wake.</summary>
    [NotSerialized]
    public Material? mat;

    /// <summary>A blend runs.</summary>
    [NotSerialized]
    public bool fading;

    /// <summary>The colour at wake.</summary>
    [NotSerialized]
    public ColorRgba originalColor = ColorRgba.White;

    /// <summary>The colour blended to.</summary>
    [NotSerialized]
    public ColorRgba targetColor = ColorRgba.White;

    /// <summary>The colour blended from.</summary>
    [NotSerialized]
    public ColorRgba fromColor = ColorRgba.White;

    /// <summary>The blend fraction reached.</summary>
    [NotSerialized]
    public float colorFadeCounter;

    /// <summary>Writes <paramref name="col"/> at once, leaving a running blend as it is.</summary>
    public void SetColor(ColorRgba col) => Write(col);

    /// <summary>Starts a blend to <paramref name="col"/>, continuing from the fraction a running blend reached.</summary>
    public void Fade(ColorRgba col)
    {
        fromColor = transparencyOnly ? col with { A = 0f } : originalColor;
        targetColor = col;
        fading = true;
    }

    /// <summary>Stops the blend and writes the wake colour back.</summary>
    public void Reset()
    {
        fading = false;
        colorFadeCounter = 0f;
        if (mat is { IsAlive: true })
        {
            Write(originalColor);
        }
    }

    protected override void OnWake()
    {
        Drawable? renderer = skinnedMeshRenderer ? Entity.Get<MeshDrawable>() : Entity.Get<Drawable>();
        if (renderer is null)
        {
            World.Log.Error(Entity.Path + ": a ColorFader needs a " + (skinnedMeshRenderer ? "mesh renderer" : "renderer") + " on its object", Entity);
            return;
        }

        mat = renderer.Material;
        originalColor = tintColorMode ? mat.GetColor(Material.TintColorProperty) : mat.Color;
    }

    protected override void OnStep()
    {
        if (!fading)
        {
            return;
        }

        colorFadeCounter += (float)World.Clock.DeltaTime * fadeSpeed;
        var color = ColorRgba.Lerp(fromColor, targetColor, Math.Clamp(colorFadeCounter, 0f, 1f));
        Write(color);
        if (color == targetColor || colorFadeCounter >= 1f)
        {
            fading = false;
            colorFadeCounter = 0f;
        }
    }

    private void Write(ColorRgba col)
    {
        if (mat is not { IsAlive: true })
        {
            return;
        }

        if (tintColorMode)
        {
            mat.SetColor(Material.TintColorProperty, col);
        }
        else
        {
            mat.Color = col;
        }
    }
}
