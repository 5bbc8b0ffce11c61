using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// Writes the game's lines to the log of the context's world, else of the current world; with neither, the call is a
/// programming error and throws, as a world slot does. Development traces go to <see cref="Debug"/>, which a normal
/// run does not write.
/// </summary>
internal static class GameLog
{
    public static void Debug(string message, Entity? context = null) => LogOf(context).Debug(message, context);

    public static void Info(string message, Entity? context = null) => LogOf(context).Info(message, context);

    public static void Warning(string message, Entity? context = null) => LogOf(context).Warning(message, context);

    public static void Error(string message, Entity? context = null) => LogOf(context).Error(message, context);

    public static void WarningOnce(string key, string message, Entity? context = null) => LogOf(context).WarningOnce(key, message, context);

    private static Logger LogOf(Entity? context) => (context?.World ?? World.RequireCurrent()).Log;
}
