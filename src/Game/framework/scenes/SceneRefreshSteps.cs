using System;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>A step another subsystem adds to the scene refresh; it works on the components under the scene's root.</summary>
public delegate void SceneRefreshStep(Scene scene);

/// <summary>
/// What the subsystems add to the scene refresh, one table per part of it: <see cref="Scene.Refresh()"/> runs
/// <see cref="Components"/> after listing the scene behaviours, then its five sub-steps run theirs in this order:
/// <see cref="TriggerLayers"/> and <see cref="SceneErrors"/> (<see cref="Scene.CheckForSceneErrors"/>),
/// <see cref="OrbControllers"/>, <see cref="SceneSounds"/>, <see cref="Pickups"/>; the shaders come last and are
/// framework's own.
/// </summary>
public static class SceneRefreshSteps
{
    /// <summary>Components that derive something from the scene bring it up to date.</summary>
    public static PassTable<SceneRefreshStep> Components { get; } = new();

    /// <summary>The trigger classes whose objects belong on <see cref="Scene.EtheralLayer"/>.</summary>
    public static PassTable<TriggerLayerClass> TriggerLayers { get; } = new();

    /// <summary>The rest of the error check, after every trigger is on its layer.</summary>
    public static PassTable<SceneRefreshStep> SceneErrors { get; } = new();

    /// <summary>Scroll controllers bring their pictures up to date.</summary>
    public static PassTable<SceneRefreshStep> OrbControllers { get; } = new();

    /// <summary>Sound stores and sound users resolve their clips.</summary>
    public static PassTable<SceneRefreshStep> SceneSounds { get; } = new();

    /// <summary>Animated pickups and player animation initializers take their clip lists.</summary>
    public static PassTable<SceneRefreshStep> Pickups { get; } = new();

    /// <summary>Lists <typeparamref name="T"/> among the trigger classes at <paramref name="place"/>.</summary>
    internal static void AddTriggerLayer<T>(int place)
        where T : Component
        => TriggerLayers.Add(place, new TriggerLayerClass(typeof(T), static scene => scene.MoveToEtheral<T>()));

    internal static void Run(PassTable<SceneRefreshStep> table, Scene scene)
    {
        for (var i = 0; i < table.Count; i++)
        {
            table[i](scene);
        }
    }
}

/// <summary>A trigger class whose objects the refresh moves to the trigger layer, and the step that moves them.</summary>
public sealed record TriggerLayerClass(Type Class, SceneRefreshStep MoveAll);
