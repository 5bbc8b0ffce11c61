/*
 * Traces an object's lifecycle in its world's log: each overridden engine callback writes one
 * fixed info message, passing the entity along, and keeps no state.
 */
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Logs its object's start, enable, disable and destruction.</summary>
public sealed class Debugger : Behavior
{
    protected override void OnStart() => World.Log.Info("Debugger: start", Entity);

    protected override void OnEnable() => World.Log.Info("Debugger: enable", Entity);

    protected override void OnDisable() => World.Log.Info("Debugger: disable", Entity);

    protected override void OnDestroy() => World.Log.Info("Debugger: destroy", Entity);
}
