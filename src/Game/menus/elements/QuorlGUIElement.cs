using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.Menus;

/// <summary>Which cloak mode an element is usable in.</summary>
public enum SuitToggleMode
{
    /// <summary>Either mode.</summary>
    Default = 0,

    /// <summary>Only while its column toggles the cloak.</summary>
    OnlyWhenSuitToggling = 1,

    /// <summary>Only while its column has separate cloak keys.</summary>
    OnlyWhenNotSuitToggling = 2,
}

/// <summary>A grid cell to jump to when navigation leaves an element in one direction.</summary>
public sealed class QuorlGUIIndexExceptions
{
    /// <summary>The direction leaving the element.</summary>
    public QuorlGUIManager.SelectDirection direction;

    /// <summary>The target cell's column.</summary>
    public int xIndex;

    /// <summary>The target cell's row.</summary>
    public int yIndex;
}

/// <summary>
/// One visible entry of a menu: shown with its set, selected on its grid cell, animated by named clips on real time.
/// Every duration returned is in real seconds.
/// </summary>
public class QuorlGUIElement : Behavior
{
    /// <summary>The set the element is shown with.</summary>
    public MenuSet belongsToSet = MenuSet.MainSet;

    /// <summary>The object whose local square of half-size 0.6 is the pointer's hit area; the element's own when not set.</summary>
    public Entity? objectWithMainMesh;

    /// <summary>Clip played on hover, backwards when the hover ends.</summary>
    public string MouseOverAnimation = "button_over";

    /// <summary>Carried with the element; no operation plays it.</summary>
    public string MouseOverEndAnimation = "button_off";

    /// <summary>Clip played when the element is shown.</summary>
    public string FlipInAnimation = "button_pop_in";

    /// <summary>Clip played when the element is hidden.</summary>
    public string FlipOutAnimation = "button_pop_out";

    /// <summary>Clip played when the element's value changes, or on a press that keeps the hover.</summary>
    public string ChangeAnimation = "button_change";

    /// <summary>Shown and hidden without clips or sounds.</summary>
    public bool noAnimations;

    /// <summary>Never highlighted.</summary>
    public bool noMouseOver;

    /// <summary>Hover shows <see cref="objectsToActivateFromScript"/> instead of moving the highlight light.</summary>
    public bool objectsOnMouseOver;

    /// <summary>A press ends the hover; when cleared, a press plays <see cref="ChangeAnimation"/> and keeps it.</summary>
    public bool mouseOverEndOnClick = true;

    /// <summary>Switched on by hover or press; off at creation and at flip-out.</summary>
    public Entity[] objectsToActivateFromScript = [];

    /// <summary>The meshes are shown when the element flips in.</summary>
    public bool displayable = true;

    /// <summary>Shown state of an element without clips.</summary>
    public bool activated = true;

    /// <summary>Hover state of an element without hover clips.</summary>
    [NotSerialized]
    public bool mouseOver;

    /// <summary>Takes part in navigation and pointer picking.</summary>
    public bool isSelectable = true;

    /// <summary>The grid column.</summary>
    public int xIndex;

    /// <summary>The grid row; rows grow downwards.</summary>
    public int yIndex;

    /// <summary>Navigation jumps out of this element.</summary>
    public QuorlGUIIndexExceptions[] indexExceptions = [];

    /// <summary>Which cloak mode the element is usable in.</summary>
    public SuitToggleMode suitToggleMode;

    /// <summary>Shown only while the element's column has separate cloak keys.</summary>
    public Entity[] objectsForSuitTogglingMode = [];

    /// <summary>Shown while the element's column is customised.</summary>
    public Entity[] objectsForResettable = [];

    /// <summary>Told when the element is blocked.</summary>
    public QuorlGUIElementListener[] listeners = [];

    /// <summary>The menu sound set, retained while the element lives.</summary>
    [NotSerialized]
    public MenuSounds? localSoundConfig;

    /// <summary>The clip store on the root of the element's object.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The element's own sources.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>Plays the flip and change clips.</summary>
    [NotSerialized]
    public GUIAnimate? ourAnims;

    /// <summary>Plays the hover clip.</summary>
    [NotSerialized]
    public GUIAnimate? ourSelectedAnims;

    /// <summary>Gives the lengths of the flip and change clips.</summary>
    [NotSerialized]
    public PropertyClipPlayer? regularAnims;

    /// <summary>Gives the length of the hover clip.</summary>
    [NotSerialized]
    public PropertyClipPlayer? regularSelectAnims;

    /// <summary>The menu this element belongs to.</summary>
    [NotSerialized]
    public QuorlGUIManager? manager;

    private readonly List<Drawable> meshes = [];
    private bool blocked;
    private bool standardKeybind;

    /// <summary>Shaded by its listeners; skipped by navigation and the pointer; ignores hover.</summary>
    public bool isBlocked
    {
        get => blocked;
        set
        {
            Tell(value || standardKeybind);
            blocked = value;
        }
    }

    /// <summary>Shaded as showing a standard binding; still selectable.</summary>
    public bool isStandardKeybind
    {
        get => standardKeybind;
        set
        {
            Tell(value || blocked);
            standardKeybind = value;
        }
    }

    /// <summary>The object the pointer is tested against.</summary>
    public Entity HitObject => objectWithMainMesh.Exists() ? objectWithMainMesh! : Entity;

    protected override void OnWake()
    {
        localSoundConfig = SoundConfig.config?.menu;
        localSoundConfig?.Retain();
        audioSources = Entity.Get<AudioSourcePool>();
        SetObjects(objectsToActivateFromScript, false);
        manager = QuorlGUIManager.manager;
        if (!noAnimations)
        {
            var container = Entity.FindChild("AnimationContainer");
            ourAnims = Entity.Get<GUIAnimate>() ?? container?.Get<GUIAnimate>();
            regularAnims = Entity.Get<PropertyClipPlayer>() ?? container?.Get<PropertyClipPlayer>();
            if (!noMouseOver && Entity.FindChild("AnimationContainer/SelectionAnimationContainer") is { } selection)
            {
                ourSelectedAnims = selection.Get<GUIAnimate>();
                regularSelectAnims = selection.Get<PropertyClipPlayer>();
            }
        }

        AfterAwake();
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnDestroy() => localSoundConfig?.Release();

    /// <summary>Runs at the end of the element's creation; empty in the base.</summary>
    public virtual void AfterAwake()
    {
    }

    /// <summary>Shows the element's hover; returns the hover clip's length.</summary>
    public virtual float OnMouseOver()
    {
        if (isBlocked)
        {
            return 0;
        }

        if (isSelectable)
        {
            if (objectsOnMouseOver)
            {
                SetObjects(objectsToActivateFromScript, true);
            }
            else if (Manager?.selectorLight is { IsAlive: true } light)
            {
                light.Position = Entity.Position + new Vector3(0, -2, -4);
            }
        }

        if (noAnimations || noMouseOver)
        {
            mouseOver = true;
            return 0;
        }

        ourSelectedAnims?.PlayAnimation(MouseOverAnimation);
        PlaySound("hoverOn");
        return LengthOf(regularSelectAnims, MouseOverAnimation);
    }

    /// <summary>Ends the hover; returns the clip's length, or -1 for a press that keeps the hover.</summary>
    public virtual float OnMouseOverEnd(bool clicked)
    {
        if (isBlocked)
        {
            return 0;
        }

        if (clicked && !mouseOverEndOnClick)
        {
            ourAnims?.PlayAnimation(ChangeAnimation);
            return -1;
        }

        if (isSelectable && objectsOnMouseOver)
        {
            SetObjects(objectsToActivateFromScript, false);
        }

        if (noAnimations || noMouseOver)
        {
            mouseOver = false;
            return 0;
        }

        PlaySound("hoverOff");
        ourSelectedAnims?.PlayBackwardsImportant(MouseOverAnimation);
        return LengthOf(regularSelectAnims, MouseOverAnimation);
    }

    /// <summary>Hides the element; returns the flip-out clip's length.</summary>
    public virtual float OnFlipOut(bool silent)
    {
        SetObjects(objectsToActivateFromScript, false);

        // A hidden element keeps no highlight, so the set shows only its new selection when it comes back.
        ourSelectedAnims?.Rewind(MouseOverAnimation);
        if (noAnimations)
        {
            // Without a clip to end on, the element hides at once: plates and titles leave with their set.
            activated = false;
            SetMeshTo(false);
            return 0;
        }

        if (!silent)
        {
            PlaySound("flippedOut");
        }

        ourAnims?.PlayAnimationImportant(FlipOutAnimation);
        var length = LengthOf(regularAnims, FlipOutAnimation);
        Framework.TimeDelayFramework.AddWithId(length, QuorlGUIManager.timeDelayIdentifier, MeshesOff);
        return length;
    }

    /// <summary>Shows the element; returns the flip-in clip's length.</summary>
    public virtual float OnFlipIn()
    {
        if (noAnimations)
        {
            if (displayable)
            {
                SetMeshTo(true);
            }

            activated = true;
            return 0;
        }

        SetFontColor();
        PlaySound("flippedIn");
        ourAnims?.PlayAnimation(FlipInAnimation);
        if (displayable)
        {
            SetMeshTo(true);
        }

        return LengthOf(regularAnims, FlipInAnimation);
    }

    /// <summary>Plays the change clip.</summary>
    public virtual void OnChange()
    {
        if (!noAnimations)
        {
            ourAnims?.PlayAnimation(ChangeAnimation);
        }
    }

    /// <summary>The flip-in clip's length; 0 without clips.</summary>
    public virtual float GetFlipInAnimLength() => noAnimations ? 0 : LengthOf(regularAnims, FlipInAnimation);

    /// <summary>Sets the label's colour; nothing in the base.</summary>
    public virtual void SetFontColor()
    {
    }

    /// <summary>What a press does; nothing in the base.</summary>
    public virtual void Function()
    {
    }

    /// <summary>Switches <see cref="objectsToActivateFromScript"/> on.</summary>
    public virtual void ActivateYourObject() => SetObjects(objectsToActivateFromScript, true);

    /// <summary>The shown state of an element without clips.</summary>
    public bool GetActivated() => activated;

    /// <summary>The hover state of an element without hover clips.</summary>
    public bool IsMouseOver() => mouseOver;

    /// <summary>Stores whether the meshes show at flip-in; when cleared, switches them off at once.</summary>
    public void SetDisplayable(bool value)
    {
        displayable = value;
        if (!value)
        {
            SetMeshTo(false);
        }
    }

    /// <summary>Enables or disables every renderer under the element; nothing once it is gone.</summary>
    public void SetMeshTo(bool on)
    {
        if (!IsAlive || !Entity.IsAlive)
        {
            return;
        }

        meshes.Clear();
        Entity.GetAllInChildren(meshes, includeInactive: true);
        foreach (var mesh in meshes)
        {
            mesh.Enabled = on;
        }
    }

    /// <summary>Plays a group of the menu sound set on the element's sources.</summary>
    protected void PlaySound(string group) => MenuSoundPlayer.Play(localSoundConfig, audioSources, sceneSounds, group);

    /// <summary>The element's manager, or the live one when the element took none.</summary>
    protected QuorlGUIManager? Manager => manager.Exists() ? manager : QuorlGUIManager.manager;

    /// <summary>Switches the objects on or off, skipping those that are gone.</summary>
    protected static void SetObjects(Entity[] objects, bool on)
    {
        foreach (var entity in objects)
        {
            if (entity.Exists())
            {
                entity.SetActive(on);
            }
        }
    }

    private static float LengthOf(PropertyClipPlayer? player, string clip) =>
        player is not null && player.IsAlive ? (float)player.LengthOf(clip) : 0;

    private void MeshesOff() => SetMeshTo(false);

    private void Tell(bool shaded)
    {
        foreach (var listener in listeners)
        {
            if (listener.Exists())
            {
                listener.OnElementBlocked(shaded);
            }
        }
    }
}
