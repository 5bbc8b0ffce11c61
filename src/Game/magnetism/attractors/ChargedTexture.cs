using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>A renderer whose material follows the charge of the first attractor up its parent chain.</summary>
public class ChargedTexture : Behavior, IAttractorListener
{
    /// <summary>Shown for a positive charge.</summary>
    public Material? positiveMaterial;

    /// <summary>Shown for the neutral charge.</summary>
    public Material? neutralMaterial;

    /// <summary>Shown for a negative charge.</summary>
    public Material? negativeMaterial;

    /// <summary>Shows a charge: sets the renderer's material of that charge.</summary>
    [NotSerialized]
    public Charge charge
    {
        set => Show(value);
    }

    /// <summary>Shows the new charge.</summary>
    public void OnChargeChange(Charge oldCharge, Charge newCharge) => Show(newCharge);

    /// <summary>Shows the charge.</summary>
    public void OnChargeReset(Charge charge) => Show(charge);

    /// <summary>Nothing.</summary>
    public void OnChargeableChange(bool chargeable)
    {
    }

    protected override void OnWake() => Entity.GetInParents<Attractor>()?.AddListener(this);

    private void Show(Charge shown)
    {
        var material = shown switch
        {
            Charge.Positive => positiveMaterial,
            Charge.Negative => negativeMaterial,
            _ => neutralMaterial,
        };
        if (Entity.Get<Drawable>() is not { } drawable)
        {
            World.Log.WarningOnce("ChargedTexture.renderer:" + Entity.Path, "Charged texture '" + Entity.Name + "' has no renderer to show its charge on", Entity);
            return;
        }

        if (material is null)
        {
            World.Log.WarningOnce("ChargedTexture.material:" + Entity.Path + ":" + shown, "Charged texture '" + Entity.Name + "' has no material for " + shown + "; it keeps its material", Entity);
            return;
        }

        drawable.SharedMaterial = material;
    }
}
