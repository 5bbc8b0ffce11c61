using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>
/// The scene hooks both push-button trigger areas share: a spent area is armed again each time its scene turns on, and
/// loading or turning off does nothing.
/// </summary>
internal interface IPBTriggerArea : ISceneBehaviour
{
    /// <summary>The area's own spent flag.</summary>
    ref bool Spent { get; }

    void ISceneBehaviour.OnSceneInit()
    {
    }

    void ISceneBehaviour.OnSceneEnter() => Spent = false;

    void ISceneBehaviour.OnSceneExit()
    {
    }
}

/// <summary>The push rule both push-button trigger areas share, told at each component newly inside.</summary>
internal static class PBAreaPush
{
    /// <summary>
    /// Pushes the receivers in order: every time in <see cref="PBTriggerAreaMode.Always"/> mode, only while not yet
    /// <paramref name="spent"/> in <see cref="PBTriggerAreaMode.Once"/> mode.
    /// </summary>
    public static void Enter(Component area, PBTriggerAreaMode mode, ref bool spent, List<IPBListener> listeners)
    {
        if (spent)
        {
            return;
        }

        spent = mode == PBTriggerAreaMode.Once;
        PBPushGuard.Forward(area, listeners);
    }
}
