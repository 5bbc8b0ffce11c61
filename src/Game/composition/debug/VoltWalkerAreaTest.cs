using Brassholm.Creatures;
using Brassholm.Framework;

namespace Brassholm.Composition;

/// <summary>A walker trigger area whose notifications write to the log.</summary>
public sealed class VoltWalkerAreaTest : BasicGenericTriggerArea<VoltWalker>
{
    public override void OnFirstEnter() => World.Log.Info("first voltwalker enter");

    public override void OnEnter(VoltWalker component) => World.Log.Info("standard voltwalker enter " + component, component.Entity);

    public override void OnEscape(VoltWalker component) => World.Log.Info("standard voltwalker escaped " + component, component.Entity);

    public override void OnDead() => World.Log.Info("standard voltwalker dead");

    public override void OnLastEscape() => World.Log.Info("last voltwalker escaped");

    public override void OnLastDead() => World.Log.Info("last voltwalker dead");
}
