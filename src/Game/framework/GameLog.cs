using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Writes the game's failure lines to the current world's log; silent when no world runs on this thread.</summary>
internal static class GameLog
{
    public static void Info(string message, Entity? context = null) => World.Current?.Log.Info(message, context);

    public static void Warning(string message, Entity? context = null) => World.Current?.Log.Warning(message, context);

    public static void Error(string message, Entity? context = null) => World.Current?.Log.Error(message, context);

    public static void WarningOnce(string key, string message, Entity? context = null) => World.Current?.Log.WarningOnce(key, message, context);
}
