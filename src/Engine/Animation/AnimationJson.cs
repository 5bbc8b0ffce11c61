/*
 * Reads single fields out of parsed JSON for the animation documents without throwing on a value
 * of the wrong kind. The named readers share one pattern: an absent field quietly gives the
 * fallback, or null or no argument, while a bad one logs an error with source and path and then
 * gives the same result. They look fields up with TryGetProperty, which throws on anything but an
 * object, so callers check the element first, for which RequireObject serves.
 */
using System.Globalization;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>Small readers shared by the animation documents; every failure is logged with the file and JSON path.</summary>
internal static class AnimationJson
{
    /// <summary>Reads a number, also from the strings <c>"Infinity"</c>, <c>"-Infinity"</c> and <c>"NaN"</c>.</summary>
    public static bool TryNumber(JsonElement element, out double value)
    {
        // Standard JSON has no literals for infinity or NaN, hence the strings, matched exactly.
        // Callers that need a finite result must check it themselves: HermiteCurve does so for key
        // times and values, but lets tangents be infinite to hold a step.
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                return element.TryGetDouble(out value);
            case JsonValueKind.String:
                switch (element.GetString())
                {
                    case "Infinity":
                        value = double.PositiveInfinity;
                        return true;
                    case "-Infinity":
                        value = double.NegativeInfinity;
                        return true;
                    case "NaN":
                        value = double.NaN;
                        return true;
                    default:
                        break;
                }

                break;
            default:
                break;
        }

        value = 0;
        return false;
    }

    /// <summary>
    /// An explicit JSON null counts as a wrong kind here and is logged, unlike an absent field. The
    /// fallback is formatted with the invariant culture so the message reads the same on every
    /// machine.
    /// </summary>
    public static double Number(JsonElement obj, string name, double fallback, string source, string path, Logger log)
    {
        if (!obj.TryGetProperty(name, out var item))
        {
            return fallback;
        }

        if (TryNumber(item, out var value))
        {
            return value;
        }

        log.Error($"{source}: {path}.{name}: expected a number; {fallback.ToString(CultureInfo.InvariantCulture)} kept");
        return fallback;
    }

    public static bool Bool(JsonElement obj, string name, bool fallback, string source, string path, Logger log)
    {
        if (!obj.TryGetProperty(name, out var item))
        {
            return fallback;
        }

        if (item.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return item.GetBoolean();
        }

        log.Error($"{source}: {path}.{name}: expected true or false; {(fallback ? "true" : "false")} kept");
        return fallback;
    }

    /// <summary>
    /// Null stands for absent, JSON null and wrong kind alike; only the last is logged, so the log
    /// is the one place they differ.
    /// </summary>
    public static string? Text(JsonElement obj, string name, string source, string path, Logger log)
    {
        if (!obj.TryGetProperty(name, out var item) || item.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (item.ValueKind == JsonValueKind.String)
        {
            return item.GetString();
        }

        log.Error($"{source}: {path}.{name}: expected a string");
        return null;
    }

    public static T Enum<T>(JsonElement obj, string name, T fallback, string source, string path, Logger log)
        where T : struct, System.Enum
    {
        if (!obj.TryGetProperty(name, out var item))
        {
            return fallback;
        }

        // TryParse accepts more than names. For CurveWrap, "Loop, PingPong" combines to 3, which
        // IsDefined refuses, and "1" would pass as Loop but for the digit test. Matching is
        // case-sensitive, so "loop" fails. Indexing the first character is safe from an empty
        // string because TryParse has already failed on it.
        if (item.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(item.GetString(), ignoreCase: false, out var value)
            && System.Enum.IsDefined(value) && !char.IsDigit(item.GetString()![0]))
        {
            return value;
        }

        log.Error($"{source}: {path}.{name}: expected one of {string.Join(", ", System.Enum.GetNames<T>())}; {fallback} kept");
        return fallback;
    }

    /// <summary>Reads an optional event argument: a number (float, or int when integral and marked), bool or string.</summary>
    public static OperationValue Argument(JsonElement obj, string source, string path, Logger log)
    {
        // The "int" field takes precedence: once present, "argument" is not looked at, even when
        // "int" is bad.
        if (obj.TryGetProperty("int", out var i))
        {
            // The kind is tested first because TryGetInt32 throws on a non-number. It returns
            // false for 2.5 or a value outside the 32-bit range.
            if (i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out var n))
            {
                return new OperationValue(OperationArgument.Int, Int: n);
            }

            log.Error($"{source}: {path}.int: expected a whole number; no argument passed");
            return OperationValue.None;
        }

        if (!obj.TryGetProperty("argument", out var item))
        {
            return OperationValue.None;
        }

        switch (item.ValueKind)
        {
            case JsonValueKind.True:
            case JsonValueKind.False:
                return new OperationValue(OperationArgument.Bool, Bool: item.GetBoolean());
            case JsonValueKind.String:
                return new OperationValue(OperationArgument.String, Text: item.GetString());
            case JsonValueKind.Number:
                // An unmarked number is passed as a float even when whole, so {"argument": 3}
                // gives 3 as a float and {"int": 3} gives an integer.
                return new OperationValue(OperationArgument.Float, Float: (float)item.GetDouble());
            default:
                log.Error($"{source}: {path}.argument: expected a number, bool or string; no argument passed");
                return OperationValue.None;
        }
    }

    /// <summary>
    /// The logged path is $, the document root, so this suits the top-level element rather than a
    /// nested one.
    /// </summary>
    public static bool RequireObject(JsonElement element, string source, string what, Logger log)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            return true;
        }

        log.Error($"{source}: $: {what} must be a JSON object");
        return false;
    }
}
