using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Presentation;

namespace Brassholm.Menus;

/// <summary>
/// Ends the title screen's scrolling when a new game starts: the end house moves in and everything stops once it is
/// less than 15 units right of the screen centre (at once with <see cref="instaStop"/>).
/// </summary>
public sealed class IntroMenuTrigger : Behavior
{
    /// <summary>How far right of the screen centre the end house stops the scrolling.</summary>
    public const float StopDistance = 15;

    /// <summary>The house that moves in and ends the scrolling.</summary>
    public HouseInfo? endHouse;

    /// <summary>Units per second at which the end house moves in.</summary>
    public float endHouseSpeed = 12.5f;

    /// <summary>The scrolling ground textures.</summary>
    public List<GroundTextureScroller> allScrollers = [];

    /// <summary>Objects switched on when a new game starts.</summary>
    public List<Entity> objectsThatActivate = [];

    /// <summary>Stop at once instead of bringing the end house in.</summary>
    public bool instaStop;

    /// <summary>Development hotkeys in the editor.</summary>
    public bool hotkeysOn;

    /// <summary>The time scale of the development fast-forward.</summary>
    public float speedOfFastForward = 6;

    /// <summary>The intro's scene object: the topmost object above the trigger within its scene.</summary>
    [NotSerialized]
    public Entity? scene;

    /// <summary>The scrolling stopped.</summary>
    [NotSerialized]
    public bool hasStopped;

    /// <summary>The end house is moving in.</summary>
    [NotSerialized]
    public bool moveHouse;

    /// <summary>The menu asked for the start.</summary>
    [NotSerialized]
    public bool trigFromMenu;

    /// <summary>The trigger made last, or nothing.</summary>
    public static IntroMenuTrigger? trigger => WorldSlot<Holder>.Value.trigger is { IsAlive: true } live ? live : null;

    protected override void OnWake()
    {
        WorldSlot<Holder>.Value.trigger = this;
        scene = TopObject(Entity);
    }

    // The topmost object of the trigger's hierarchy inside its scene: a load removes the title screen with it, while
    // the scene's other objects (the in-game manager among them) stay for the whole game.
    private static Entity TopObject(Entity entity)
    {
        var top = entity;
        while (top.Parent is { } parent && !(parent.Parent is null && parent.Scene is not null))
        {
            top = parent;
        }

        return top;
    }

    protected override void OnDestroy()
    {
        var holder = WorldSlot<Holder>.Value;
        if (holder.trigger == this)
        {
            holder.trigger = null;
        }
    }

    protected override void OnStep()
    {
        // Once stopped, nothing below can happen again (the house only moves before the stop): the camera, which
        // takes a search of the world to find, is not needed.
        if (hasStopped || MainCamera.Find(World) is not { } camera)
        {
            return;
        }

        if (!hasStopped && endHouse.Exists())
        {
            var house = endHouse!.Entity.Position;
            var depth = camera.Entity.InverseTransformPoint(house).Z;
            var centre = camera.ScreenToWorld(new Vector3(camera.PixelWidth / 2f, camera.PixelHeight / 2f, depth));
            if (house.X < centre.X + StopDistance)
            {
                Trigger();
            }
        }

        if (moveHouse && endHouse.Exists())
        {
            var house = endHouse!.Entity;
            house.Position += house.Right * (endHouseSpeed * (float)World.Clock.DeltaTime);
        }

        if (trigFromMenu && !hasStopped)
        {
            trigFromMenu = false;
            ActivateObjects();
            if (instaStop)
            {
                Trigger();
            }
            else
            {
                moveHouse = true;
            }
        }
    }

    /// <summary>Asks for the start of a new game.</summary>
    public void TriggerFromMenu() => trigFromMenu = true;

    /// <summary>Stops the title screen: the scrollers halt and every house shows its game-start objects.</summary>
    public void Trigger()
    {
        hasStopped = true;
        moveHouse = false;
        foreach (var scroller in allScrollers)
        {
            if (scroller.Exists())
            {
                scroller.scrollSpeed = 0;
                scroller.DeriveSpeedVector();
            }
        }

        foreach (var house in GetAllHouses())
        {
            house.OnGameStart();
        }
    }

    /// <summary>Switches on the objects of a new game.</summary>
    public void ActivateObjects()
    {
        foreach (var entity in objectsThatActivate)
        {
            if (entity.Exists())
            {
                entity.SetActive(true);
            }
        }
    }

    /// <summary>Every house below the root object.</summary>
    public List<HouseInfo> GetAllHouses()
    {
        var houses = new List<HouseInfo>();
        Entity.Root.GetAllInChildren(houses, includeInactive: true);
        return houses;
    }

    private sealed class Holder
    {
        public IntroMenuTrigger? trigger;
    }
}
