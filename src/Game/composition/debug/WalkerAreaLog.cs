using Brassholm.Engine;

namespace Brassholm.Composition;

/// <summary>The log lines of the walker test areas, so that a lone area and a compound write the very same.</summary>
internal static class WalkerAreaLog
{
    public static void FirstEnter(Component area) => area.World.Log.Info("first voltwalker enter");

    public static void Enter(Component area, Component walker) => area.World.Log.Info("standard voltwalker enter " + walker, walker.Entity);

    public static void Escape(Component area, Component walker) => area.World.Log.Info("standard voltwalker escaped " + walker, walker.Entity);

    public static void Dead(Component area) => area.World.Log.Info("standard voltwalker dead");

    public static void LastEscape(Component area) => area.World.Log.Info("last voltwalker escaped");

    public static void LastDead(Component area) => area.World.Log.Info("last voltwalker dead");
}
