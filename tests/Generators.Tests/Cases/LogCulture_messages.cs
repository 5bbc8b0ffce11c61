/*
 * Feeds a logger messages whose numbers are formatted with the current culture, directly or
 * through helper methods, next to messages formatted with the invariant culture.
 */
using System.Globalization;
using System.Numerics;
using Brassholm.Engine;

namespace Cases;

public sealed class Tuning
{
    private readonly Logger log = new();

    public void Straight(float speed, double time, int count, Vector3 at, Quaternion turn, string name, BodyKind kind)
    {
        log.Warning($"Speed {speed} refused");
        log.Error($"At {time:0.00} s");
        log.Info("Placed at " + at);
        log.WarningOnce("key", $"Turn {turn} of {name}");
        // The interpolated string is only one branch of the conditional passed as the message.
        log.Write(LogLevel.Info, count > 0 ? $"{count} of {speed}" : "none");
        log.Info($"{count} items of {kind}, {name}, {true}");
    }

    public void Invariant(float speed, Vector3 at)
    {
        log.Warning(string.Create(CultureInfo.InvariantCulture, $"Speed {speed} refused"));
        log.Warning($"Speed {speed.ToString(CultureInfo.InvariantCulture)} refused at {at.ToString("F2", CultureInfo.InvariantCulture)}");
        // The text is already formatted with the current culture here, before the local reaches
        // the logger.
        var text = $"{speed}";
        log.Info(text);
    }

    public void Passed(float value, double fade)
    {
        Refuse($"Value {value} refused");
        // The value passes through Twice and Refuse before it is logged: under a comma culture 0.5
        // ends as "Refused: Fade 0,5 twice".
        Twice($"Fade {fade}");
        Elsewhere($"Not a message {value}");
    }

    private void Refuse(string what) => log.Warning($"Refused: {what}");

    private void Twice(string message) => Refuse(message + " twice");

    private static string Elsewhere(string text) => text;
}
