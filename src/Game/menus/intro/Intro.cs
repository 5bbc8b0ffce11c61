using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Menus;

/// <summary>Makes the main menu from its template when the menu scene starts, then removes itself.</summary>
public sealed class Intro : Behavior
{
    /// <summary>The main menu's template.</summary>
    public Entity? menuPrefab;

    /// <summary>The menu made.</summary>
    [NotSerialized]
    public Entity? menu;

    /// <summary>The manager opened by <see cref="EndMovie"/>.</summary>
    public QuorlGUIManager? manager;

    /// <summary>The audio listener object.</summary>
    [NotSerialized]
    public MicController? _tempMic;

    private bool enabledOnce;

    protected override void OnWake() => SettingsConfig.ApplyOtherSettings();

    protected override void OnEnable()
    {
        if (enabledOnce)
        {
            return;
        }

        enabledOnce = true;
        MakeMenu();
        _tempMic = MicController.mic;
    }

    /// <summary>Opens the manager's menu and removes the intro.</summary>
    public void EndMovie()
    {
        manager?.OpenMenu();
        Entity.Destroy();
    }

    /// <summary>A routine that waits 0.01 s and ends.</summary>
    public IEnumerator<Wait> StartMovie()
    {
        yield return Wait.Seconds(0.01);
    }

    /// <summary>Makes the menu as at the start and removes the intro.</summary>
    public void XboxEndIntro() => MakeMenu();

    /// <summary>A console hook; does nothing.</summary>
    public void MakeXboxPluginObject()
    {
    }

    /// <summary>A console hook; does nothing.</summary>
    public void OnIntroPS4CamPreRender()
    {
    }

    private void MakeMenu()
    {
        if (menuPrefab.Exists())
        {
            menu = World.Instantiate(menuPrefab!, Entity.Position, Entity.Rotation);
        }
        else
        {
            World.Log.Error("The intro has no main menu template", Entity);
        }

        Entity.Destroy();
    }
}

/// <summary>Loads the menu scene in place of every scene in its first frame.</summary>
public sealed class Outro : Behavior
{
    protected override void OnStart() => World.Scenes.Load(StartupScenes.MenuScene);
}

/// <summary>Skips the end credits on a pad button or a lifted finger, once the first second has passed.</summary>
public sealed class SkipEndCredits : Behavior
{
    /// <summary>Seconds of game time before a skip counts.</summary>
    public const float ReadyDelay = 1;

    /// <summary>Told to skip their delay.</summary>
    [NotSerialized]
    public List<IPBListener> listeners = [];

    /// <summary>Raised on a skip.</summary>
    public EventList onTouch = new();

    /// <summary>A skip counts.</summary>
    [NotSerialized]
    public bool ready;

    private bool enabledOnce;

    protected override void OnWake()
    {
        ready = false;
        foreach (var component in Entity.Components)
        {
            if (component is IPBListener listener)
            {
                listeners.Add(listener);
            }
        }
    }

    protected override void OnEnable()
    {
        if (!enabledOnce)
        {
            enabledOnce = true;
            StartRoutine(BecomeReady());
        }
    }

    protected override void OnStep()
    {
        if (!ready)
        {
            return;
        }

        var input = World.Input;
        if (input.Held(KeyCodes.AnyPadButton0 + 1) || input.Held(KeyCodes.AnyPadButton0))
        {
            Skip();
        }

        for (var i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).Phase == TouchPhase.Ended)
            {
                Skip();
            }
        }
    }

    private void Skip()
    {
        onTouch.Raise();
        foreach (var listener in listeners)
        {
            listener.SkipDelay(0);
        }
    }

    private IEnumerator<Wait> BecomeReady()
    {
        yield return Wait.Seconds(ReadyDelay);
        ready = true;
    }
}

/// <summary>The credits' close button, kept in its place on screens of any shape.</summary>
public sealed class CreditsCloseButton : Behavior
{
    /// <summary>The camera whose screen the button sits on.</summary>
    public Camera? linkedCamera;

    /// <summary>The pressed picture.</summary>
    public SpriteFrame? spriteOn;

    /// <summary>The normal picture.</summary>
    public SpriteFrame? spriteOff;

    /// <summary>Placement x above 1.9:1.</summary>
    public float posX_219;

    /// <summary>Placement y above 1.9:1.</summary>
    public float posY_219;

    /// <summary>Placement x above 1.4:1 up to 1.9:1.</summary>
    public float posX_169;

    /// <summary>Placement y above 1.4:1 up to 1.9:1.</summary>
    public float posY_169;

    /// <summary>Placement x up to 1.4:1.</summary>
    public float posX_43;

    /// <summary>Placement y up to 1.4:1.</summary>
    public float posY_43;

    /// <summary>Scale above 1.4:1.</summary>
    public float scale = 1;

    /// <summary>Scale up to 1.4:1.</summary>
    public float scale_43 = 1;

    /// <summary>The last measured aspect.</summary>
    [NotSerialized]
    public float res;

    /// <summary>The last measured pixel width.</summary>
    [NotSerialized]
    public float width;

    /// <summary>The last measured pixel height.</summary>
    [NotSerialized]
    public float height;

    /// <summary>The sprite renderer on this object.</summary>
    public SpriteDrawable? spriteRenderer;

    protected override void OnWake() => spriteRenderer ??= Entity.Get<SpriteDrawable>();

    protected override void OnEnable() => Place();

    protected override void OnStep() => Place();

    /// <summary>Shows the pressed picture.</summary>
    public void OnTouch()
    {
        if (spriteRenderer.Exists() && spriteOn is not null)
        {
            spriteRenderer!.Frame = spriteOn;
        }
    }

    /// <summary>The placement values for a screen of that aspect: x, y and scale.</summary>
    public (float X, float Y, float Scale) PlacementFor(float aspect) => aspect > 1.9f
        ? (posX_219, posY_219, scale)
        : aspect > 1.4f ? (posX_169, posY_169, scale) : (posX_43, posY_43, scale_43);

    private void Place()
    {
        if (!linkedCamera.Exists())
        {
            return;
        }

        var camera = linkedCamera!;
        width = camera.PixelWidth;
        height = camera.PixelHeight;
        res = width / Math.Max(1, height);
        var (px, py, s) = PlacementFor(res);
        Entity.LocalScale = new System.Numerics.Vector3(s, s, Entity.LocalScale.Z);
        var point = camera.ScreenToWorld(new System.Numerics.Vector3(width / (px + 27.83f), height / (py + 1.08f), QuorlGUIButton.LayoutDepth));
        var position = Entity.Position;
        Entity.Position = new System.Numerics.Vector3(point.X, point.Y, position.Z);
    }
}
