using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;

namespace Brassholm.Players;

/// <summary>
/// The cloak's rim overlay around the player: fades in and out and is tinted with the colour of the player's own
/// charge, which it hears as a listener of the player's attractor.
/// </summary>
public sealed class SuitRim : Behavior, IAttractorListener
{
    /// <summary>The rim's colour for a negative body.</summary>
    public static readonly ColorRgba NegativeColor = new(0.17f, 0.54f, 0.92f, 1);

    /// <summary>The rim's colour for a positive body.</summary>
    public static readonly ColorRgba PositiveColor = new(1, 0, 0, 1);

    // Per-frame factor of the fade, applied 130 times a second.
    private const float FadeBase = 0.928f;
    private const float FadeRate = 130;

    /// <summary>The rim's sprite on its own object.</summary>
    [NotSerialized]
    public SpriteDrawable? sprite;

    /// <summary>Game time at which the running fade started.</summary>
    [NotSerialized]
    public float startTime;

    /// <summary>Current opacity, 0 to 1.</summary>
    [NotSerialized]
    public float alpha;

    /// <summary>The charge colour; white when the rim wakes.</summary>
    [NotSerialized]
    public ColorRgba localColor = ColorRgba.White;

    /// <summary>The renderer whose own material receives the tint: the rim's sprite.</summary>
    [NotSerialized]
    public Drawable? localRenderer;

    /// <summary>The colour the rim shows for a charge.</summary>
    public static ColorRgba ColorOf(Charge charge) => charge switch
    {
        Charge.Negative => NegativeColor,
        Charge.Positive => PositiveColor,
        _ => ColorRgba.White,
    };

    /// <summary>Stops the running fade and fades the rim in from where it is.</summary>
    public void FadeIn()
    {
        StopAllRoutines();
        StartRoutine(Fade(toward: 1), nameof(FadeIn));
    }

    /// <summary>Stops the running fade and fades the rim out from where it is; the sprite stays enabled.</summary>
    public void FadeOut()
    {
        StopAllRoutines();
        StartRoutine(Fade(toward: 0), nameof(FadeOut));
    }

    /// <inheritdoc/>
    public void OnChargeChange(Charge oldCharge, Charge newCharge)
    {
        localColor = ColorOf(newCharge);
        Tint();
    }

    /// <inheritdoc/>
    public void OnChargeReset(Charge charge) => OnChargeChange(Charge.Neutral, charge);

    /// <inheritdoc/>
    public void OnChargeableChange(bool chargeable)
    {
    }

    protected override void OnWake()
    {
        sprite = Entity.Get<SpriteDrawable>();
        localColor = ColorRgba.White;
        localRenderer = sprite;
        if (Entity.Parent?.Get<Attractor>() is { } body)
        {
            body.AddListener(this);
        }
        else
        {
            World.Log.Warning("Suit rim '" + Entity.Name + "' has no Attractor on its parent; it keeps its colour", Entity);
        }
    }

    protected override void OnStart() => sprite?.Enabled = false;

    private IEnumerator<Wait> Fade(float toward)
    {
        if (toward > 0)
        {
            sprite?.Enabled = true;
        }

        startTime = Now;
        var a0 = alpha;
        while (toward > 0 ? alpha < 0.995f : alpha > 0.005f)
        {
            var k = MathF.Pow(FadeBase, (Now - startTime) * FadeRate);
            alpha = toward > 0 ? a0 + ((1 - a0) * (1 - k)) : a0 * k;
            Tint();
            yield return Wait.NextFrame;
        }
    }

    private float Now => (float)World.Clock.GameTime;

    private void Tint()
    {
        if (localRenderer is { IsAlive: true } renderer)
        {
            renderer.Material.SetColor(Material.TintColorProperty, localColor with { A = alpha });
        }
    }
}
