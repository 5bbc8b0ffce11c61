using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;

namespace Brassholm.Presentation;

/// <summary>
/// The coloured glow sprite of a magnetic body: shows its attractor's charge in the colour configuration's colour,
/// with a brightness the attractor sets from its magnetic buffer every physics step.
/// </summary>
public class Glow : Behavior, IChargeGlow
{
    /// <summary>The glow sprite's renderer, cached at wake.</summary>
    [NotSerialized]
    public Drawable? renderer;

    /// <summary>The material colour the glow writes.</summary>
    [NotSerialized]
    public string tintId = Material.TintColorProperty;

    /// <summary>The attractor the glow belongs to; the first one up the parent chain when not set.</summary>
    public Attractor? targetAttractor;

    /// <summary>The charge colour last applied.</summary>
    [NotSerialized]
    public ColorRgba currentColor = ColorRgba.White;

    private float _alpha = 0.5f;

    /// <summary>The brightness factor; a change that stays within the same 1/256 step writes nothing.</summary>
    [NotSerialized]
    public float alpha
    {
        get => _alpha;
        set
        {
            if ((int)(_alpha * 256f) == (int)(value * 256f))
            {
                return;
            }

            _alpha = value;
            WriteTint(RendererMaterial());
        }
    }

    /// <summary>Shows the charge's colour.</summary>
    public Charge charge
    {
        set
        {
            currentColor = ChargeColors.Of(value);
            UpdateColor();
        }
    }

    /// <summary>Shows the new charge's colour.</summary>
    public void OnChargeChange(Charge oldCharge, Charge newCharge) => charge = newCharge;

    /// <summary>Shows the charge's colour.</summary>
    public void OnChargeReset(Charge newCharge) => charge = newCharge;

    /// <summary>Nothing: the chargeable state does not change the glow.</summary>
    public void OnChargeableChange(bool chargeable)
    {
    }

    /// <summary>Refreshes without a preset attractor; with one, attaches only when that attractor has no glow yet.</summary>
    public void AttachToSomeParent()
    {
        if (!targetAttractor.Exists())
        {
            Refresh();
        }
        else if (!targetAttractor!.HasGlow())
        {
            targetAttractor.SetGlow(this);
        }
    }

    /// <summary>Becomes the glow of the first attractor from this object up the parent chain, replacing its glow.</summary>
    public void Refresh()
    {
        targetAttractor = Entity.GetInParents<Attractor>();
        targetAttractor?.SetGlow(this);
    }

    /// <summary>Writes the tint colour again.</summary>
    public void UpdateColor() => WriteTint(World.Platform.IsEditor ? Renderer()?.SharedMaterial : RendererMaterial());

    protected override void OnWake()
    {
        renderer = Entity.Get<Drawable>();
        tintId = Material.TintColorProperty;
        AttachToSomeParent();
    }

    // The attractor may tell the glow its charge before the glow has woken, so the renderer is found on demand.
    private Drawable? Renderer() => IsAlive ? renderer ??= Entity.Get<Drawable>() : null;

    private Material? RendererMaterial() => Renderer()?.Material;

    private void WriteTint(Material? material) =>
        material?.SetColor(tintId, currentColor with { A = currentColor.A * _alpha });
}
