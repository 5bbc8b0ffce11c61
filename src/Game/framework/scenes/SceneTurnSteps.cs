using System;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>A step another subsystem adds to a scene's turning on or off.</summary>
public delegate void SceneTurnStep(Scene scene);

/// <summary>
/// What the subsystems add to a scene's turning on and off, one table per moment: <see cref="Scene.TurnOn"/> runs
/// <see cref="TurnOn"/> once the objects to reset have their recorded state; <see cref="Scene.TurnOff"/> runs
/// <see cref="EverySceneLeft"/> when no scene is left on; the exit sequence (<see cref="Scene.stopAndMoveObjects"/>)
/// runs <see cref="Dimming"/> once the loose objects are braked, and <see cref="ObjectPutBack"/> for each object it
/// puts back in place.
/// </summary>
public static class SceneTurnSteps
{
    /// <summary>The scene turns on: its lights, its behaviours, the room's report and the map.</summary>
    public static PassTable<SceneTurnStep> TurnOn { get; } = new();

    /// <summary>The scene turned off and no scene is on any longer: the player has left every scene.</summary>
    public static PassTable<SceneTurnStep> EverySceneLeft { get; } = new();

    /// <summary>The exit sequence dims what the scene lit when it turned on.</summary>
    public static PassTable<SceneTurnStep> Dimming { get; } = new();

    /// <summary>An object to reset is back in its recorded placement and active state.</summary>
    public static PassTable<Action<Entity>> ObjectPutBack { get; } = new();

    internal static void Run(PassTable<SceneTurnStep> table, Scene scene)
    {
        for (var i = 0; i < table.Count; i++)
        {
            table[i](scene);
        }
    }
}
