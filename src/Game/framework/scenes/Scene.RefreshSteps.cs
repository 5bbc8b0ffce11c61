using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Brassholm.Audio;
using Brassholm.Autotiling;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Players;
using Brassholm.Presentation;
using Brassholm.Triggers;

namespace Brassholm.Framework;

/// <summary>The last steps of the authoring refresh: trigger layers, scroll controllers, sounds, pickups and shaders.</summary>
public sealed partial class Scene
{
    /// <summary>The layer every trigger object of a scene lives on.</summary>
    public const int EtheralLayer = 11;

    /// <summary>Puts every trigger under the root on the trigger layer, lays animated tile pieces out again and moves spawner-changing kill zones.</summary>
    public void CheckForSceneErrors()
    {
        MoveToEtheral<BasicPlayerArea>();
        MoveToEtheral<PlayerArea>();
        MoveToEtheral<SceneArea>();
        MoveToEtheral<Checkpoint>();
        MoveToEtheral<CameraLimits>();
        MoveToEtheral<CameraPlayerArea>();
        MoveToEtheral<CameraArea>();
        MoveToEtheral<BasicTriggerArea>();
        MoveToEtheral<TriggerArea>();
        MoveToEtheral<PBTriggerArea>();
        MoveToEtheral<PushButtonTrigger>();
        MoveToEtheral<AmbienceTrigger>();
        MoveToEtheral<AmbienceStopper>();
        MoveToEtheral<AmbienceVolumeChanger>();
        MoveToEtheral<PBAmbienceTrigger>();
        MoveToEtheral<PredatorEdgeTrigger>();

        foreach (var piece in UnderRoot<AutotileAnimation>())
        {
            piece.ApplyIndexedCache();
        }

        foreach (var zone in UnderRoot<KillZone>())
        {
            if (zone.Entity.Name == "SpawnerChanger")
            {
                SetEtheralLayer(zone);
            }
        }
    }

    /// <summary>Brings every scroll controller's picture up to date.</summary>
    public void UpdateOrbControllers()
    {
        foreach (var controller in UnderRoot<OrbController>())
        {
            controller.UpdateOrbTexture();
        }
    }

    /// <summary>Gives every pickup and player animation initializer under the root its clip lists from the animation configuration.</summary>
    public void UpdatePickups()
    {
        foreach (var pickup in UnderRoot<Pickup>())
        {
            pickup.UpdateExAnimClips();
        }

        foreach (var initializer in UnderRoot<PlayerAnimationsInitializer>())
        {
            initializer.UpdateExAnimClips();
        }
    }

    /// <summary>Adds to the shader configuration every shader a renderer under the root draws with.</summary>
    public void ReportShaders()
    {
        var found = new List<string>();
        foreach (var drawable in UnderRoot<Drawable>())
        {
            // The own copy when there is one, else the shared material: reading Material would make a copy.
            var material = drawable.HasOwnMaterial ? drawable.Material : drawable.SharedMaterial;
            if (material is not null && !string.IsNullOrEmpty(material.ShaderName))
            {
                found.Add(material.ShaderName);
            }
        }

        // A scene drawing with no named shader has nothing to add, and then needs no configuration either.
        if (found.Count > 0)
        {
            ShaderConfig.config?.Report(found);
        }
    }

    /// <summary>Moves the component's object to the trigger layer, with a warning, when it is elsewhere.</summary>
    public static void SetEtheralLayer(Component component)
    {
        var owner = component.Entity;
        if (owner.Layer == EtheralLayer)
        {
            return;
        }

        GameLog.Warning("Setting " + owner.Name + " to layer 'Etheral'", owner);
        owner.Layer = EtheralLayer;
    }

    /// <summary>
    /// A typed list of the same elements in the same order, each converted to <typeparamref name="T"/>; an element that
    /// cannot be converted is left out with a warning.
    /// </summary>
    public static List<T> StdList<T>(IEnumerable list)
    {
        var result = new List<T>();
        foreach (var item in list)
        {
            if (item is T typed)
            {
                result.Add(typed);
            }
            else if (item is IConvertible && typeof(IConvertible).IsAssignableFrom(typeof(T)))
            {
                try
                {
                    result.Add((T)Convert.ChangeType(item, typeof(T), CultureInfo.InvariantCulture));
                }
                catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
                {
                    GameLog.Warning("StdList: '" + item + "' is no " + typeof(T).Name + "; left out");
                }
            }
            else
            {
                GameLog.Warning("StdList: '" + (item?.ToString() ?? "null") + "' is no " + typeof(T).Name + "; left out");
            }
        }

        return result;
    }

    private void MoveToEtheral<T>()
        where T : Component
    {
        foreach (var component in UnderRoot<T>())
        {
            SetEtheralLayer(component);
        }
    }

    private List<T> UnderRoot<T>()
        where T : class
    {
        var found = new List<T>();
        Entity.GetAllInChildren(found, includeInactive: true);
        return found;
    }
}
