using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Which colour of a material a fade changes.</summary>
public enum FadeMode
{
    /// <summary>The main colour.</summary>
    MainColor = 0,

    /// <summary>The colour "_TintColor".</summary>
    TintColor = 1,
}

/// <summary>
/// Raises the alpha of its renderer's own material to a maximum, or lowers it to zero, at a constant speed in game
/// time, and can destroy its object when it arrives. The last step is not clamped.
/// </summary>
public class Fade : Behavior
{
    /// <summary>The alpha at or below which a fade-out has arrived.</summary>
    public const float FadeOutThreshold = 0.0001f;

    /// <summary>Which colour of the material is faded.</summary>
    public FadeMode mode = FadeMode.MainColor;

    /// <summary>Alpha change per second.</summary>
    public float fadeSpeed = 0.5f;

    /// <summary>At wake the maximum becomes the alpha the material has then.</summary>
    public bool maxAlphaIsCurrentAlpha = true;

    /// <summary>The material is made transparent before the first frame.</summary>
    public bool startAsZeroAlpha;

    /// <summary>A fade-out runs.</summary>
    public bool fadeOut;

    /// <summary>A fade-in runs.</summary>
    public bool fadeInn;

    /// <summary>Destroy the object when the fade-in arrives.</summary>
    public bool destroyAfterFadeInn;

    /// <summary>Destroy the object when the fade-out arrives.</summary>
    public bool destroyAfterFadeOut;

    /// <summary>The alpha at which a fade-in stops.</summary>
    public float maxAlpha = 1f;

    /// <summary>The material's colour at wake; its red, green and blue are written in tint mode.</summary>
    [NotSerialized]
    public ColorRgba currentColor = ColorRgba.White;

    /// <summary>The alpha the fade steps advance; never read back from the material.</summary>
    public float currentAlpha;

    private Material? material;

    /// <summary>Starts fading in.</summary>
    public void FadeInn()
    {
        fadeOut = false;
        fadeInn = true;
    }

    /// <summary>Starts fading in at <paramref name="speed"/> alpha per second.</summary>
    public void FadeInn(float speed)
    {
        fadeSpeed = speed;
        FadeInn();
    }

    /// <summary>Starts fading in; the object is destroyed on arrival.</summary>
    public void FadeInnAndDestroy()
    {
        destroyAfterFadeInn = true;
        FadeInn();
    }

    /// <summary>Starts fading out.</summary>
    public void FadeOut()
    {
        fadeOut = true;
        fadeInn = false;
    }

    /// <summary>Starts fading out; the object is destroyed on arrival.</summary>
    public void FadeOutAndDestroy()
    {
        destroyAfterFadeOut = true;
        FadeOut();
    }

    /// <summary>Sets the alpha the next fade step starts from; the material changes at that step.</summary>
    public void SetCurrentAlpha(float newAlpha) => currentAlpha = newAlpha;

    protected override void OnWake()
    {
        fadeOut = false;
        fadeInn = false;
        material = OwnMaterial();
        if (material is null)
        {
            World.Log.Error(Entity.Path + ": a Fade needs a renderer on its object", Entity);
            return;
        }

        currentColor = mode == FadeMode.MainColor ? material.Color : material.GetColor(Material.TintColorProperty);
        if (maxAlphaIsCurrentAlpha)
        {
            maxAlpha = currentColor.A;
        }

        // At wake, not at start: an object made during a frame is drawn in that frame, before its start.
        if (startAsZeroAlpha)
        {
            Apply(0f);
        }
    }

    protected override void OnStep()
    {
        if (fadeOut)
        {
            currentAlpha -= fadeSpeed * (float)World.Clock.DeltaTime;
            Apply(currentAlpha);
            if (currentAlpha <= FadeOutThreshold)
            {
                fadeOut = false;
                if (destroyAfterFadeOut)
                {
                    Entity.Destroy();
                }
            }
        }
        else if (fadeInn)
        {
            currentAlpha += fadeSpeed * (float)World.Clock.DeltaTime;
            Apply(currentAlpha);
            if (currentAlpha >= maxAlpha)
            {
                fadeInn = false;
                if (destroyAfterFadeInn)
                {
                    Entity.Destroy();
                }
            }
        }
    }

    private Material? OwnMaterial() => material is { IsAlive: true } ? material : Entity.Get<Drawable>()?.Material;

    private void Apply(float a)
    {
        if (OwnMaterial() is not { } m)
        {
            return;
        }

        if (mode == FadeMode.MainColor)
        {
            m.Color = m.Color with { A = a };
        }
        else
        {
            m.SetColor(Material.TintColorProperty, currentColor with { A = a });
        }
    }
}
