/*
 * Overrides the area's notification hooks to pass each one to WalkerAreaLog, which holds the
 * wording. The area hands itself over so the log of its world is used; enter and escape also pass
 * the walker.
 */
using Brassholm.Creatures;
using Brassholm.Framework;

namespace Brassholm.Composition;

/// <summary>A walker trigger area whose notifications write to the log.</summary>
public sealed class VoltWalkerAreaTest : BasicGenericTriggerArea<VoltWalker>
{
    public override void OnFirstEnter() => WalkerAreaLog.FirstEnter(this);

    public override void OnEnter(VoltWalker component) => WalkerAreaLog.Enter(this, component);

    public override void OnEscape(VoltWalker component) => WalkerAreaLog.Escape(this, component);

    public override void OnDead() => WalkerAreaLog.Dead(this);

    public override void OnLastEscape() => WalkerAreaLog.LastEscape(this);

    public override void OnLastDead() => WalkerAreaLog.LastDead(this);
}
