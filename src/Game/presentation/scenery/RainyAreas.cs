using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Presentation;

/// <summary>Which of the two rain messages an area sends.</summary>
public enum RainyAreaMode
{
    /// <summary>Both, the graphical one first.</summary>
    Dual = 0,

    /// <summary>Only <see cref="IRainAware.SetRainyGraphical"/>.</summary>
    Graphical = 1,

    /// <summary>Only <see cref="IRainAware.SetRainyAudible"/>.</summary>
    Audible = 2,
}

/// <summary>A trigger area tracking the rain-dependent animations, the player and the predators; it sends nothing itself.</summary>
public class BasicRainyArea : BasicTriggerArea
{
    /// <summary>Class names of the tracked components, derived classes included.</summary>
    public List<string> _triggingTypes = ["RainyAnimation", "Player", "Predator"];

    /// <summary>Tells a tracked component that it came under the rain or left it, as the mode says.</summary>
    public static void Tell(Component component, RainyAreaMode mode, bool rainy)
    {
        if (component is not IRainAware aware)
        {
            return;
        }

        if (mode != RainyAreaMode.Audible)
        {
            aware.SetRainyGraphical(rainy);
        }

        if (mode != RainyAreaMode.Graphical)
        {
            aware.SetRainyAudible(rainy);
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        triggingTypes = AreaTypeNames.Resolve(_triggingTypes, this);
    }
}

/// <summary>A rain area: what enters it comes under the rain, what escapes it leaves the rain.</summary>
public class RainyArea : BasicRainyArea
{
    /// <summary>Which messages are sent.</summary>
    public RainyAreaMode mode = RainyAreaMode.Dual;

    /// <inheritdoc />
    public override void OnEnter(Component component) => Tell(component, mode, true);

    /// <inheritdoc />
    public override void OnEscape(Component component) => Tell(component, mode, false);
}

/// <summary>The rain area of a union of child rain areas: the rain ends only when every child is left.</summary>
public class RainyAreaCompound : TriggerAreaCompound
{
    /// <summary>Which messages are sent.</summary>
    public RainyAreaMode mode = RainyAreaMode.Dual;

    /// <inheritdoc />
    public override void OnEnter(Component component) => BasicRainyArea.Tell(component, mode, true);

    /// <inheritdoc />
    public override void OnEscape(Component component) => BasicRainyArea.Tell(component, mode, false);
}

/// <summary>A sprite shown only under rain.</summary>
public class RainyAnimation : Behavior, IRainAware
{
    /// <summary>The sprite on this object.</summary>
    [NotSerialized]
    public SpriteDrawable? sprite;

    /// <inheritdoc />
    public void SetRainyGraphical(bool rainy)
    {
        if (sprite.Exists())
        {
            sprite!.Enabled = rainy;
        }
    }

    /// <inheritdoc />
    public void SetRainyAudible(bool rainy)
    {
    }

    protected override void OnWake() => sprite = Entity.Get<SpriteDrawable>();
}

/// <summary>A rain sheet that stays with the camera rig and slides its texture against the rig's horizontal movement.</summary>
[ExecutionOrder(10)]
public class CityRain : Behavior
{
    /// <summary>Texture offset per unit of camera movement and second.</summary>
    public float scrollSpeed = 5f;

    /// <summary>The rig's horizontal movement in the last frame.</summary>
    [NotSerialized]
    public float deltaCamXPos;

    /// <summary>The rig's horizontal position in the last frame.</summary>
    [NotSerialized]
    public float oldCamXPos;

    /// <summary>The sheet's own material.</summary>
    [NotSerialized]
    public Material? ourMaterial;

    /// <summary>This object.</summary>
    public Entity localTransform => Entity;

    /// <summary>The rig's horizontal position.</summary>
    public static float CamXPos => CameraController.controller?.Entity.Position.X ?? 0f;

    /// <summary>Puts the sheet at the rig's x.</summary>
    public void UpdatePos()
    {
        if (CameraController.controller is not null)
        {
            var p = Entity.Position;
            Entity.Position = p with { X = CamXPos };
        }
    }

    protected override void OnWake()
    {
        if (CameraController.controller is not null)
        {
            oldCamXPos = CamXPos;
        }

        ourMaterial = Entity.Get<MeshDrawable>()?.Material;
        UpdatePos();
    }

    protected override void OnStart() => UpdatePos();

    protected override void OnLateStep()
    {
        UpdatePos();
        if (CameraController.controller is not null)
        {
            deltaCamXPos = CamXPos - oldCamXPos;
            oldCamXPos = CamXPos;
        }

        if (ourMaterial is { } material)
        {
            var offset = material.GetTextureOffset(Material.MainTextureProperty);
            offset.X -= deltaCamXPos * (scrollSpeed * (float)World.Clock.DeltaTime);
            material.SetTextureOffset(Material.MainTextureProperty, offset);
        }
    }
}

/// <summary>In a scene loaded under the main menu, hides the rain pictures and switches the lightning off.</summary>
public class RainAutoStop : Behavior
{
    /// <summary>The menu scene whose presence stops the rain.</summary>
    public const string MenuScene = "100 Menu Cutscene";

    /// <summary>The rain pictures.</summary>
    public Entity[] rainObjects = [];

    /// <summary>Objects whose push-button receivers switch the lightning off.</summary>
    public Entity[] lightningObjects = [];

    /// <summary>Makes each object's own material transparent.</summary>
    public void FadeRain(Entity[] objects)
    {
        foreach (var o in objects)
        {
            if (o.Exists() && o.Get<Drawable>() is { } renderer)
            {
                var material = renderer.Material;
                material.Color = material.Color with { A = 0 };
            }

            World.Log.Info("Disabled Rain!", Entity);
        }
    }

    /// <summary>Pushes every receiver on the lightning objects.</summary>
    public void BlockLightning()
    {
        var receivers = new List<IPBListener>();
        var one = new List<IPBListener>(1);
        foreach (var o in lightningObjects)
        {
            receivers.Clear();
            PBPushGuard.Collect(o, receivers);
            foreach (var receiver in receivers)
            {
                World.Log.Info("Disabled Lightning!", Entity);
                one.Clear();
                one.Add(receiver);
                PBPushGuard.Forward(this, one);
            }
        }
    }

    protected override void OnWake()
    {
        foreach (var scene in Scene.allScenes)
        {
            if (scene.Exists() && scene.Entity.Name == MenuScene)
            {
                FadeRain(rainObjects);
                BlockLightning();
                return;
            }
        }
    }
}
