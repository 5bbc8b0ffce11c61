using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Presentation;

/// <summary>Drives the amount of the camera's sepia effect up to <see cref="maxSepia"/> or down to zero at a constant speed.</summary>
public class SepiaFade : Behavior
{
    /// <summary>Amount change per second.</summary>
    public float fadeSpeed = 0.5f;

    /// <summary>The amount at which a fade-in stops.</summary>
    public float maxSepia = 1f;

    /// <summary>A fade-out runs.</summary>
    public bool fadeOut;

    /// <summary>A fade-in runs.</summary>
    public bool fadeInn;

    /// <summary>The amount the fade steps advance.</summary>
    [NotSerialized]
    public float currentSepia;

    /// <summary>The sepia effect driven.</summary>
    public SepiaEffect? target;

    /// <summary>Starts fading in.</summary>
    public void FadeInn()
    {
        fadeOut = false;
        fadeInn = true;
    }

    /// <summary>Starts fading in at <paramref name="speed"/> per second.</summary>
    public void FadeInn(float speed)
    {
        fadeSpeed = speed;
        FadeInn();
    }

    /// <summary>Starts fading out.</summary>
    public void FadeOut()
    {
        fadeOut = true;
        fadeInn = false;
    }

    protected override void OnWake()
    {
        fadeOut = false;
        fadeInn = false;
        if (target.Exists())
        {
            currentSepia = target!.Amount;
        }
        else
        {
            World.Log.Error(Entity.Path + ": a SepiaFade has no sepia effect to drive", Entity);
        }
    }

    protected override void OnStep()
    {
        if (fadeOut)
        {
            currentSepia -= fadeSpeed * (float)World.Clock.DeltaTime;
            Write();
            if (currentSepia <= Fade.FadeOutThreshold)
            {
                fadeOut = false;
            }
        }
        else if (fadeInn)
        {
            currentSepia += fadeSpeed * (float)World.Clock.DeltaTime;
            Write();
            if (currentSepia >= maxSepia)
            {
                fadeInn = false;
            }
        }
    }

    private void Write()
    {
        if (target.Exists())
        {
            target!.Amount = currentSepia;
        }
    }
}
