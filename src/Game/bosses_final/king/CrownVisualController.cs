using Brassholm.Engine;

namespace Brassholm.BossesFinal;

/// <summary>Pins a crown transform to the drawn middle of the crown-points sprite while asked to.</summary>
public class CrownVisualController : Behavior
{
    /// <summary>Suffix of the crown-points clip played for an animation name.</summary>
    public const string ClipSuffix = "CrownPoints";

    /// <summary>The crown-points sprite.</summary>
    public SpritePlayer? crownPointSprite;

    /// <summary>The transform pinned to the sprite.</summary>
    public Entity? tempCrown;

    /// <summary>The renderer of <see cref="crownPointSprite"/>, taken at wake-up.</summary>
    [NotSerialized]
    public Drawable? crownPointRenderer;

    /// <summary>The pin follows the sprite every frame.</summary>
    [NotSerialized]
    public bool updateCrown;

    /// <summary>Plays the crown-points clip of the animation name.</summary>
    public void Play(string animationName)
    {
        if (crownPointSprite.Exists())
        {
            crownPointSprite!.Play(animationName + ClipSuffix);
        }
    }

    /// <summary>Starts pinning.</summary>
    public void StartCrownUpdate() => updateCrown = true;

    /// <summary>Stops pinning.</summary>
    public void StopCrownUpdate() => updateCrown = false;

    protected override void OnWake()
    {
        if (crownPointSprite.Exists())
        {
            crownPointRenderer = crownPointSprite!.Entity.Get<Drawable>();
        }
    }

    protected override void OnStep()
    {
        if (updateCrown && tempCrown.Exists() && crownPointRenderer.Exists())
        {
            tempCrown!.Position = crownPointRenderer!.Bounds.Center;
        }
    }
}
