namespace Brassholm.Engine;

/// <summary>Loader of the physics settings document.</summary>
internal static class PhysicsLoaders
{
    public static void Register(ResourceCache resources) =>
        resources.RegisterJsonType(nameof(PhysicsSettings), typeof(PhysicsSettings), static r => ReadPhysicsSettings(r));

    /// <summary>
    /// Reads <c>{"type": "PhysicsSettings", "gravity": [x, y], "iterations": n, "slop": m, "friction": f,
    /// "bounciness": b, "layers": {"8": "ChargeHand"}, "neverMeet": [[a, b]]}</c>; every key is optional.
    /// </summary>
    private static PhysicsSettings ReadPhysicsSettings(ResourceRequest request)
    {
        var json = request.Json;
        var settings = new PhysicsSettings();
        var log = request.World.Log;
        var file = request.FileLabel;
        try
        {
            if (json.TryGetProperty("gravity", out var g) && g.GetArrayLength() == 2)
            {
                settings.Gravity = new System.Numerics.Vector2(g[0].GetSingle(), g[1].GetSingle());
            }

            if (json.TryGetProperty("iterations", out var iterations))
            {
                settings.Iterations = iterations.GetInt32();
            }

            if (json.TryGetProperty("slop", out var slop))
            {
                settings.CollisionSlop = slop.GetDouble();
            }

            if (json.TryGetProperty("friction", out var friction))
            {
                settings.Friction = friction.GetDouble();
            }

            if (json.TryGetProperty("bounciness", out var bounciness))
            {
                settings.Bounciness = bounciness.GetDouble();
            }

            if (json.TryGetProperty("layers", out var layers))
            {
                foreach (var layer in layers.EnumerateObject())
                {
                    if (int.TryParse(layer.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var index))
                    {
                        settings.SetLayerName(index, layer.Value.GetString() ?? "");
                    }
                    else
                    {
                        log.Error($"{file}: $.layers.{layer.Name}: a layer is named by its number 0 to 31");
                    }
                }
            }

            if (json.TryGetProperty("neverMeet", out var pairs))
            {
                foreach (var pair in pairs.EnumerateArray())
                {
                    settings.SetLayersMeet(pair[0].GetInt32(), pair[1].GetInt32(), false);
                }
            }
        }
        catch (System.Exception ex) when (ex is System.InvalidOperationException or System.FormatException or System.IndexOutOfRangeException)
        {
            log.Error($"{file}: {ex.Message}; the rest of the physics settings keep their defaults");
        }

        return settings;
    }
}
