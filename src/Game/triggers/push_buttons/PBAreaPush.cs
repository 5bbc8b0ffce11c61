using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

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
