/*
 * Turns the JSON physics settings document into a PhysicsSettings object. Register gives the
 * resource cache a reader for that type; the reader starts from default settings and overwrites a
 * value only once its JSON counterpart has passed the tests on kind and range. The ranges for
 * iterations, slop and materials are asked of PhysicsSettings, while the helpers at the end join
 * the JSON kind test to the number test. Problems go to the world's log and reading goes on with
 * the next key.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>Loader of the physics settings document.</summary>
internal static class PhysicsLoaders
{
    public static void Register(ResourceCache resources) =>
        resources.RegisterJsonType(nameof(PhysicsSettings), typeof(PhysicsSettings), static r => ReadPhysicsSettings(r));

    /// <summary>
    /// Reads <c>{"type": "PhysicsSettings", "gravity": [x, y], "iterations": n, "slop": m, "friction": f,
    /// "bounciness": b, "layers": {"8": "ChargeHand"}, "neverMeet": [[a, b]]}</c>; every key is optional. A bad value
    /// is an error naming the file and its JSON path; that key keeps its default and the rest loads.
    /// </summary>
    private static PhysicsSettings ReadPhysicsSettings(ResourceRequest request)
    {
        var json = request.Json;
        var settings = new PhysicsSettings();
        var log = request.World.Log;
        var file = request.FileLabel;
        // For keys refused as a whole. Single bad entries of layers and neverMeet are logged
        // directly instead, because their neighbours still apply.
        void Error(string path, string message) => log.Error($"{file}: {path}: {message}; the default stays");

        if (json.TryGetProperty("gravity", out var g))
        {
            // The array test comes first because indexing any other kind throws. Finiteness is
            // tested again as float: 1e39 is a finite double but becomes infinity in the cast.
            if (g.ValueKind == JsonValueKind.Array && g.GetArrayLength() == 2 && Finite(g[0], out var x) && Finite(g[1], out var y)
                && float.IsFinite((float)x) && float.IsFinite((float)y))
            {
                settings.Gravity = new Vector2((float)x, (float)y);
            }
            else
            {
                Error("$.gravity", "gravity is [x, y] with finite numbers");
            }
        }

        if (json.TryGetProperty("iterations", out var iterations))
        {
            // Reading a long lets 5000000000 reach the range check, and 10.5 fails TryGetInt64.
            // The later cast to int cannot overflow, as at most 1000 passes.
            if (iterations.ValueKind == JsonValueKind.Number && iterations.TryGetInt64(out var n) && PhysicsSettings.IterationsProblem(n) is null)
            {
                settings.Iterations = (int)n;
            }
            else
            {
                // Asking about 0, which is out of range, fetches the message even when the value
                // was no integer at all.
                Error("$.iterations", PhysicsSettings.IterationsProblem(0)!);
            }
        }

        // Read is false for a missing key (silently) or a non-number (reported), and then Check is
        // not run, so a key gives at most one error.
        if (Read(json, "slop", out var slop, Error) && Check("$.slop", PhysicsSettings.SlopProblem(slop), Error))
        {
            settings.CollisionSlop = slop;
        }

        if (Read(json, "friction", out var friction, Error) && Check("$.friction", PhysicsSettings.MaterialProblem(friction), Error))
        {
            settings.Friction = friction;
        }

        if (Read(json, "bounciness", out var bounciness, Error) && Check("$.bounciness", PhysicsSettings.MaterialProblem(bounciness), Error))
        {
            settings.Bounciness = bounciness;
        }

        if (json.TryGetProperty("layers", out var layers) && layers.ValueKind == JsonValueKind.Object)
        {
            foreach (var layer in layers.EnumerateObject())
            {
                // The cast to uint covers both ends of the range: -1 becomes 4294967295 and fails
                // like 32 does.
                if (!int.TryParse(layer.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)
                    || (uint)index >= PhysicsSettings.LayerCount)
                {
                    log.Error($"{file}: $.layers.{layer.Name}: a layer is named by its number 0 to 31");
                }
                else if (layer.Value.ValueKind != JsonValueKind.String)
                {
                    log.Error($"{file}: $.layers.{layer.Name}: a layer name is a string");
                }
                else
                {
                    settings.SetLayerName(index, layer.Value.GetString() ?? "");
                }
            }
        }
        else if (layers.ValueKind != JsonValueKind.Undefined)
        {
            // A missing key leaves the element at its default, of kind Undefined, so only a
            // present key of the wrong kind is reported.
            Error("$.layers", "layers is an object from layer number to name");
        }

        if (json.TryGetProperty("neverMeet", out var pairs) && pairs.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var pair in pairs.EnumerateArray())
            {
                if (pair.ValueKind == JsonValueKind.Array && pair.GetArrayLength() == 2 && Layer(pair[0], out var a) && Layer(pair[1], out var b))
                {
                    // Clears the bit in both layers' rows, so [a, b] and [b, a] do the same, and
                    // [3, 3] stops layer 3 from meeting itself.
                    settings.SetLayersMeet(a, b, false);
                }
                else
                {
                    log.Error(string.Create(CultureInfo.InvariantCulture, $"{file}: $.neverMeet[{i}]: a pair is two layer numbers 0 to 31; it was skipped"));
                }

                // Skipped pairs count too, so the index in a message is the position in the
                // document.
                i++;
            }
        }
        else if (pairs.ValueKind != JsonValueKind.Undefined)
        {
            Error("$.neverMeet", "neverMeet is a list of layer pairs");
        }

        return settings;
    }

    private static bool Read(JsonElement json, string key, out double value, System.Action<string, string> error)
    {
        value = 0;
        if (!json.TryGetProperty(key, out var element))
        {
            return false;
        }

        if (!Finite(element, out value))
        {
            error("$." + key, key + " is a finite number");
            return false;
        }

        return true;
    }

    private static bool Check(string path, string? problem, System.Action<string, string> error)
    {
        if (problem is not null)
        {
            error(path, problem);
        }

        return problem is null;
    }

    /// <summary>
    /// The kind is tested first because TryGetDouble throws on anything but a number. The out value
    /// is meaningful only when the result is true.
    /// </summary>
    private static bool Finite(JsonElement element, out double value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out value) && double.IsFinite(value);
    }

    private static bool Layer(JsonElement element, out int layer)
    {
        layer = -1;
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out layer) && (uint)layer < PhysicsSettings.LayerCount;
    }
}
