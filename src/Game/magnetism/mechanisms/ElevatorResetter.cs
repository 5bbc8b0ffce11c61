using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>Puts its elevator's cars back at their start positions each time the scene is entered.</summary>
public class ElevatorResetter : SceneBehaviour
{
    /// <summary>The elevator it resets.</summary>
    public Elevator? elevator;

    /// <summary>Keeps the resetter as it is.</summary>
    public override void OnSceneInit()
    {
    }

    /// <summary>Sets the elevator's travelled distance to 0.</summary>
    public override void OnSceneEnter()
    {
        if (elevator.Exists())
        {
            elevator!.pathPast = 0f;
        }
    }

    /// <summary>Keeps the resetter as it is.</summary>
    public override void OnSceneExit()
    {
    }
}
