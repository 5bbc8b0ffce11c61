using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// Writes the game's lines to the current world's log; silent when no world runs on this thread. Development traces
/// go to <see cref="Debug"/>, which a normal run does not write.
/// </summary>
internal static class GameLog
{
    public static void Debug(string message, Entity? context = null) => World.Current?.Log.Debug(message, context);

    public static void Info(string message, Entity? context = null) => World.Current?.Log.Info(message, context);

    public static void Warning(string message, Entity? context = null) => World.Current?.Log.Warning(message, context);

    public static void Error(string message, Entity? context = null) => World.Current?.Log.Error(message, context);

    public static void WarningOnce(string key, string message, Entity? context = null) => World.Current?.Log.WarningOnce(key, message, context);
}
