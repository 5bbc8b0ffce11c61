using Brassholm.Engine;

namespace Brassholm;

/// <summary>
/// The coloured glow sprite of a magnetic body: shows its attractor's charge colour, with an alpha the attractor sets
/// from its magnetic buffer every physics step.
/// </summary>
public class Glow : Behavior, IAttractorListener
{
    /// <summary>The attractor to glow for; the first one up the parent chain when not set.</summary>
    public Attractor? targetAttractor;

    private float _alpha = 0.5f;
    private ColorRgba color = ColorRgba.White;
    private Drawable? localRenderer;

    /// <summary>The glow's brightness; a change smaller than 1/256 is not written.</summary>
    [NotSerialized]
    public float alpha
    {
        get => _alpha;
        set
        {
            if ((int)(value * 256f) == (int)(_alpha * 256f))
            {
                return;
            }

            _alpha = value;
            WriteColor();
        }
    }

    /// <summary>The charge colour currently shown.</summary>
    public ColorRgba currentColor => color;

    /// <summary>Shows the charge's colour.</summary>
    public void OnChargeReset(Charge charge) => ShowCharge(charge);

    /// <summary>Shows the new charge's colour.</summary>
    public void OnChargeChange(Charge oldCharge, Charge newCharge) => ShowCharge(newCharge);

    /// <summary>Nothing.</summary>
    public void OnChargeableChange(bool chargeable)
    {
    }

    /// <summary>Registers with the first attractor from this object up the parent chain.</summary>
    public void Refresh()
    {
        if (Entity.GetInParents<Attractor>() is { } attractor)
        {
            attractor.SetGlow(this);
        }
    }

    protected override void OnWake()
    {
        localRenderer = Entity.Get<Drawable>();
        var attractor = targetAttractor.Exists() ? targetAttractor : Entity.GetInParents<Attractor>();
        if (attractor is not null && !attractor.HasGlow())
        {
            attractor.SetGlow(this);
        }
    }

    private void ShowCharge(Charge charge)
    {
        color = ChargeColors.Of(charge);
        WriteColor();
    }

    // The attractor may tell the glow its charge before the glow has woken, so the renderer is found on demand.
    private void WriteColor()
    {
        if (!IsAlive)
        {
            return;
        }

        localRenderer ??= Entity.Get<Drawable>();
        localRenderer?.Material.SetColor(Material.TintColorProperty, color with { A = color.A * _alpha });
    }
}
