using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Presentation;

/// <summary>
/// Distant city decor placed from the camera's world x every frame, after the camera's follow step. Each kind applies
/// its own formula in <see cref="Place"/>. Placed from the camera wherever it is, decor of a scene streamed in beside
/// the one played would stand in that other room's view, so it is drawn only while its own scene is on.
/// </summary>
public abstract class CityFollower : Behavior
{
    /// <summary>The controller's camera object.</summary>
    [NotSerialized]
    public Entity? cameraTrans;

    /// <summary>The scene the decor belongs to; decor outside any scene is always drawn.</summary>
    [NotSerialized]
    public Scene? ownScene;

    // The decor's drawables enabled as the scene made them, switched with the scene; whether they are drawn now.
    private readonly List<Drawable> drawables = [];
    private bool drawn = true;

    /// <summary>This object.</summary>
    public Entity localTransform => Entity;

    /// <summary>Takes the controller's camera object when a controller exists.</summary>
    public void CheckForCamera()
    {
        if (CameraController.controller?.cam is { } camera)
        {
            cameraTrans = camera.Entity;
        }
    }

    /// <summary>Places the decor from the camera's x; without a camera it looks for one and stays put.</summary>
    public void UpdatePos()
    {
        if (!cameraTrans.Exists())
        {
            CheckForCamera();
            return;
        }

        Place(cameraTrans!.Position.X);
    }

    /// <summary>Applies this kind's formula for the camera x <paramref name="cx"/>.</summary>
    protected abstract void Place(float cx);

    /// <summary>Draws the decor while its scene is on (the player is in it) and hides it while it is off.</summary>
    public void ShowWithScene()
    {
        var show = !ownScene.Exists() || ownScene!.turnedOn;
        if (show == drawn)
        {
            return;
        }

        drawn = show;
        for (var i = 0; i < drawables.Count; i++)
        {
            if (drawables[i].Exists())
            {
                drawables[i].Enabled = show;
            }
        }
    }

    protected override void OnWake()
    {
        ownScene = Entity.Root.Get<Scene>();
        Entity.GetAllInChildren(drawables, includeInactive: true);
        drawables.RemoveAll(static drawable => !drawable.Enabled);
        CheckForCamera();
        UpdatePos();
        ShowWithScene();
    }

    protected override void OnStart()
    {
        CheckForCamera();
        UpdatePos();
    }

    protected override void OnLateStep()
    {
        UpdatePos();
        ShowWithScene();
    }

    /// <summary>Sets the object's x, keeping y and z.</summary>
    protected void SetX(float x) => Entity.Position = Entity.Position with { X = x };

    /// <summary>The tower depth from the camera x, in double precision: (cx + 90) − 1.3 cx.</summary>
    protected static float TowerZ(float cx) => (float)((cx + 90.0) - (1.3 * cx));
}

/// <summary>A sky that stays over the camera and continues the scrolling of the sky that was there first.</summary>
public class CitySky : CityFollower
{
    /// <summary>The state whose time is shared between skies.</summary>
    public const string ScrollingSky = "scrolling sky";

    /// <summary>The normalised time of this sky's scrolling, as of its last step.</summary>
    [NotSerialized]
    public float currentAnimationTime;

    /// <summary>The clip player on this object, if any.</summary>
    [NotSerialized]
    public PropertyClipPlayer? localAnimation;

    /// <summary>The sky the others take their scrolling from.</summary>
    public static CitySky? mainSky => SingleInstance<CitySky>.Instance;

    /// <inheritdoc />
    protected override void Place(float cx) => SetX(cx);

    protected override void OnWake()
    {
        localAnimation = Entity.Get<PropertyClipPlayer>();
        if (localAnimation is not null)
        {
            if (mainSky is { } main)
            {
                if (localAnimation[ScrollingSky] is { } state)
                {
                    state.NormalizedTime = main.currentAnimationTime;
                }
            }
            else
            {
                SingleInstance<CitySky>.Set(this);
            }
        }

        base.OnWake();
    }

    protected override void OnLateStep()
    {
        base.OnLateStep();
        if (localAnimation.Exists() && localAnimation![ScrollingSky] is { } state)
        {
            currentAnimationTime = (float)state.NormalizedTime;
        }
    }
}

/// <summary>A far sky layer drifting at a quarter of the camera's pace beyond its start.</summary>
public class CitySky1 : CityFollower
{
    /// <summary>Where the layer stands with the camera at 0.</summary>
    public float startPosX = 240f;

    /// <inheritdoc />
    protected override void Place(float cx) => SetX(cx + startPosX + (0.25f * cx));
}

/// <summary>A tower drifting like the far sky and coming nearer as the camera moves right.</summary>
public class CityTower : CityFollower
{
    /// <summary>Where the tower's layer stands with the camera at 0, before its own 140.</summary>
    public float startPosX = 240f;

    /// <inheritdoc />
    protected override void Place(float cx)
    {
        SetX(cx + startPosX + (0.25f * cx) + 140);
        Entity.Position = Entity.Position with { Z = TowerZ(cx) };
    }
}

/// <summary>A tower that moves at a sixth of the camera's pace.</summary>
public class CityTower1 : CityFollower
{
    /// <inheritdoc />
    protected override void Place(float cx) => SetX((float)(cx + (cx / -1.2)));

    // This tower is placed at wake and every frame, not again at start.
    protected override void OnStart()
    {
    }
}

/// <summary>A tower that moves like <see cref="CityTower"/> and turns about the vertical axis with the camera.</summary>
public class CityTower2 : CityFollower
{
    /// <summary>Where the tower's layer stands with the camera at 0, before its own 140.</summary>
    public float startPosX = 240f;

    /// <summary>The tower keeps its rotation.</summary>
    public bool fixedRotation;

    /// <inheritdoc />
    protected override void Place(float cx)
    {
        SetX(cx + startPosX + (0.25f * cx) + 140);
        Entity.Position = Entity.Position with { Z = TowerZ(cx) };
        if (!fixedRotation)
        {
            Entity.EulerAngles = Entity.EulerAngles with { Y = (cx / 10) - 250 };
        }
    }
}

/// <summary>A sky that keeps to the main camera's height.</summary>
public class WinterGardenSky : Behavior
{
    /// <summary>The main camera's object.</summary>
    [NotSerialized]
    public Entity? cameraTrans;

    /// <summary>This object.</summary>
    public Entity localTransform => Entity;

    /// <summary>Sets the object's y to the main camera's.</summary>
    public void UpdatePos()
    {
        if (!cameraTrans.Exists())
        {
            cameraTrans = MainCamera.Find(World)?.Entity;
            if (cameraTrans is null)
            {
                return;
            }
        }

        Entity.Position = Entity.Position with { Y = cameraTrans!.Position.Y };
    }

    protected override void OnWake() => UpdatePos();

    protected override void OnStart() => UpdatePos();

    protected override void OnLateStep() => UpdatePos();
}
