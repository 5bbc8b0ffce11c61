using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The last steps of the authoring refresh: trigger layers, scroll controllers, sounds, pickups and shaders.</summary>
public sealed partial class Scene
{
    /// <summary>The layer every trigger object of a scene lives on.</summary>
    public const int EtheralLayer = 11;

    /// <summary>Puts every object of a trigger class under the root on the trigger layer, then runs the rest of the error check the subsystems add.</summary>
    public void CheckForSceneErrors()
    {
        var layers = SceneRefreshSteps.TriggerLayers;
        for (var i = 0; i < layers.Count; i++)
        {
            layers[i].MoveAll(this);
        }

        SceneRefreshSteps.Run(SceneRefreshSteps.SceneErrors, this);
    }

    /// <summary>Brings every scroll controller's picture up to date.</summary>
    public void UpdateOrbControllers() => SceneRefreshSteps.Run(SceneRefreshSteps.OrbControllers, this);

    /// <summary>Gives every pickup and player animation initializer under the root its clip lists from the animation configuration.</summary>
    public void UpdatePickups() => SceneRefreshSteps.Run(SceneRefreshSteps.Pickups, this);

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

    internal void MoveToEtheral<T>()
        where T : Component
    {
        foreach (var component in UnderRoot<T>())
        {
            SetEtheralLayer(component);
        }
    }

    /// <summary>Every <typeparamref name="T"/> under the root, inactive objects included, in hierarchy order.</summary>
    internal List<T> UnderRoot<T>()
        where T : class
    {
        var found = new List<T>();
        Entity.GetAllInChildren(found, includeInactive: true);
        return found;
    }
}
