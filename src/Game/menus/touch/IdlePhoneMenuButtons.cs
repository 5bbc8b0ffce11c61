using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Menus;

/// <summary>The fields a phone menu button's manager carries; the idle ones keep them without use.</summary>
public abstract class IdlePhoneMenuButton : Behavior
{
    /// <summary>The picture's renderer.</summary>
    public MeshDrawable? meshRenderer;

    /// <summary>The menu camera the placement would use.</summary>
    public Camera? linkedCamera;

    /// <summary>The menu element on the same object.</summary>
    public QuorlGUIElement? GUIElementScript;

    /// <summary>Placement x on wide screens.</summary>
    public float posX_219;

    /// <summary>Placement y on wide screens.</summary>
    public float posY_219;

    /// <summary>Placement x on near-square screens.</summary>
    public float posX_43;

    /// <summary>Placement y on near-square screens.</summary>
    public float posY_43;

    /// <summary>Placement x on ordinary screens.</summary>
    public float posX_169;

    /// <summary>Placement y on ordinary screens.</summary>
    public float posY_169;

    /// <summary>The last measured aspect.</summary>
    [NotSerialized]
    public float res;

    /// <summary>The last measured pixel width.</summary>
    [NotSerialized]
    public float width;

    /// <summary>The last measured pixel height.</summary>
    [NotSerialized]
    public float height;

    /// <summary>Hides the picture of this object.</summary>
    protected void HidePicture()
    {
        meshRenderer ??= Entity.Get<MeshDrawable>();
        if (meshRenderer is not null)
        {
            meshRenderer.Enabled = false;
        }
    }
}

/// <summary>The game-service sign-in button; this edition has no service, so its picture stays hidden.</summary>
public sealed class GooglePlayButtonManager : IdlePhoneMenuButton
{
    /// <summary>The picture while signed in.</summary>
    public Material? GPConnected;

    /// <summary>The picture while signed in, under the pointer.</summary>
    public Material? GPConnected_light;

    /// <summary>The picture while signed out.</summary>
    public Material? GPDisconnected;

    /// <summary>The picture while signed out, under the pointer.</summary>
    public Material? GPDisconnected_light;

    /// <summary>The single instance.</summary>
    public static GooglePlayButtonManager? Instance => SingleInstance<GooglePlayButtonManager>.Instance;

    /// <summary>Signs in to the game service: nothing in this edition.</summary>
    public static void GooglePlayConnect()
    {
    }

    protected override void OnWake()
    {
        if (!SingleInstance<GooglePlayButtonManager>.Claim(this))
        {
            Entity.Destroy();
        }
    }

    protected override void OnStart() => HidePicture();

    protected override void OnDestroy() => SingleInstance<GooglePlayButtonManager>.Release(this);
}

/// <summary>The achievements button; this edition shows no achievements, so it hides and leaves the menu's layout.</summary>
public sealed class AchievementsButtonManager : IdlePhoneMenuButton
{
    /// <summary>The picture on one phone system.</summary>
    public Material? Achievements_iOS;

    /// <summary>Its form under the pointer.</summary>
    public Material? Achievements_light_iOS;

    /// <summary>The picture on the other phone system.</summary>
    public Material? Achievements_Android;

    /// <summary>Its form under the pointer.</summary>
    public Material? Achievements_light_Android;

    /// <summary>The single instance.</summary>
    public static AchievementsButtonManager? Instance => SingleInstance<AchievementsButtonManager>.Instance;

    protected override void OnWake()
    {
        if (!SingleInstance<AchievementsButtonManager>.Claim(this))
        {
            Entity.Destroy();
        }
    }

    protected override void OnStart()
    {
        HidePicture();
        GUIElementScript ??= Entity.Get<QuorlGUIElement>();
        if (GUIElementScript is not null)
        {
            GUIElementScript.displayable = false;
        }
    }

    protected override void OnDestroy() => SingleInstance<AchievementsButtonManager>.Release(this);
}

/// <summary>The rate-us button's manager: its menu element does all there is.</summary>
public sealed class RateUsButtonManager : IdlePhoneMenuButton
{
    /// <summary>The picture.</summary>
    public Material? EnabledMaterial;

    /// <summary>The picture under the pointer.</summary>
    public Material? Enabled_light;
}

/// <summary>The subscription hub button's manager: its menu element does all there is.</summary>
public sealed class ArcvaleButtonManager : IdlePhoneMenuButton
{
    /// <summary>The picture.</summary>
    public Material? EnabledMaterial;

    /// <summary>The picture under the pointer.</summary>
    public Material? Enabled_light;
}
