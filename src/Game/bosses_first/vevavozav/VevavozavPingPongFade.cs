using Brassholm.Engine;

namespace Brassholm.BossesFirst;

/// <summary>A material's alpha pulsing between two limits; the boss sets its speed as its heart rate.</summary>
public class VevavozavPingPongFade : Behavior
{
    /// <summary>Whether the pulse runs from the start.</summary>
    public bool startOn = true;

    /// <summary>Alpha per second.</summary>
    public float fadeSpeed = 2f;

    /// <summary>The alpha limits.</summary>
    public float lowerLimit, upperLimit = 1f;

    /// <summary>Fades the material of a skinned mesh in place of the object's drawable.</summary>
    public bool skinnedMeshRendererMode;

    /// <summary>Fades "_TintColor" in place of the main colour.</summary>
    public bool tintColorMode;

    /// <summary>The pulse runs.</summary>
    [NotSerialized]
    public bool fading = true;

    /// <summary>The alpha rises.</summary>
    [NotSerialized]
    public bool up;

    /// <summary>The faded material.</summary>
    [NotSerialized]
    public Material? mat;

    /// <summary>The working colour.</summary>
    [NotSerialized]
    public ColorRgba col;

    protected override void OnWake()
    {
        fading = startOn;

        // The engine draws no skinned meshes: both modes fade the object's own drawable.
        mat = Entity.Get<Drawable>()?.Material;
    }

    protected override void OnStep()
    {
        if (!fading || mat is null)
        {
            return;
        }

        var property = tintColorMode ? Material.TintColorProperty : Material.ColorProperty;
        col = mat.GetColor(property);
        var change = fadeSpeed * (float)World.Clock.DeltaTime;
        var alpha = up ? col.A + change : col.A - change;
        if (up && alpha >= upperLimit)
        {
            up = false;
        }
        else if (!up && alpha <= lowerLimit)
        {
            up = true;
        }

        col = col with { A = alpha };
        mat.SetColor(property, col);
    }
}
