/*
 * Registers with a resource cache the functions that turn JSON documents, single JSON values and
 * sound files into engine objects. Register only hands these functions over and reads nothing
 * itself. They keep no state between calls: a loader takes its content, file label and world from
 * the request it is given. The two readers written out here treat bad input differently: the
 * physics reader logs it and still returns settings, while the colour reader reports it to its
 * context and returns false.
 */
namespace Brassholm.Engine;

/// <summary>Loaders for the engine's own resource kinds: animation documents, sound clips and input settings.</summary>
internal static class EngineResourceLoaders
{
    public static void Register(ResourceCache resources)
    {
        // Names taken with nameof follow the class, so renaming the class also changes the type
        // name registered for its documents.
        resources.RegisterJsonType(nameof(SpriteSheet), typeof(SpriteSheet), static r => SpriteSheet.FromJson(r.Json, r.FileLabel, r.World.Log));
        // SheetOf loads the sheet through the same world's resources while the clip is being read;
        // the clip gets a null sheet if "sheet" is absent or not a string.
        resources.RegisterJsonType(nameof(SpriteClip), typeof(SpriteClip), static r => SpriteClip.FromJson(r.Json, r.FileLabel, SheetOf(r), r.World.Log));
        resources.RegisterJsonType(nameof(PropertyClip), typeof(PropertyClip), static r => PropertyClip.FromJson(r.Json, r.FileLabel, r.World.Log));
        // The name is spelled out because it differs from the class name, which nameof would give.
        resources.RegisterJsonType("StateMachine", typeof(StateMachineDefinition), static r => StateMachineDefinition.FromJson(r.Json, r.FileLabel, r.World.Log));
        resources.RegisterJsonType(nameof(InputSettings), typeof(InputSettings), static r => InputSettings.FromJson(r.Json.GetRawText(), r.FileLabel, r.World.Log));
        resources.RegisterJsonType(nameof(PhysicsSettings), typeof(PhysicsSettings), static r => ReadPhysicsSettings(r));
        resources.RegisterValueReader(typeof(ColorRgba), ReadColor);
        resources.RegisterValueReader(typeof(HermiteCurve), HermiteCurve.ReadDocumentValue);
        resources.RegisterFileType(".wav", typeof(SoundClip), static r => SoundClip.Load(r.ReadBytes(), r.FileLabel, r.World.Log));
        resources.RegisterFileType(".ogg", typeof(SoundClip), static r => SoundClip.Load(r.ReadBytes(), r.FileLabel, r.World.Log));
    }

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
        // Keys are read in the order of this code, not of the document, and the first bad value
        // ends the reading. With "gravity": [0, -10], "iterations": "x" and "friction": 0.5,
        // gravity is kept, GetInt32 throws, and friction stays at its default.
        try
        {
            // An array of another length leaves gravity at its default without a message; a value
            // that is no array makes GetArrayLength throw.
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
                    // JSON keys are strings, so the layer number has to be parsed. A key that is
                    // no integer is logged and the loop goes on, whereas a name of the wrong kind
                    // throws and ends the reading.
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
                    // [8, 9] turns off meeting between layers 8 and 9. A pair with fewer than two
                    // items throws on the index; pairs before it stay applied.
                    settings.SetLayersMeet(pair[0].GetInt32(), pair[1].GetInt32(), false);
                }
            }
        }
        catch (System.Exception ex) when (ex is System.InvalidOperationException or System.FormatException or System.IndexOutOfRangeException)
        {
            // The filter covers what JsonElement throws for a wrong kind, a number that doesn't
            // fit and a missing index; other exceptions reach the caller.
            log.Error($"{file}: {ex.Message}; the rest of the physics settings keep their defaults");
        }

        return settings;
    }

    // Colours are [r, g, b] or [r, g, b, a] in 0..1.
    private static bool ReadColor(System.Text.Json.JsonElement value, DocumentContext context, string jsonPath, out object? result)
    {
        result = null;
        if (value.ValueKind != System.Text.Json.JsonValueKind.Array || value.GetArrayLength() is not (3 or 4))
        {
            context.Error(jsonPath, "a colour is [r, g, b] or [r, g, b, a]");
            return false;
        }

        // Alpha starts at 1, so [0.5, 0, 0] gives 0.5, 0, 0, 1. The length check above keeps the
        // index within these four slots.
        var c = new float[4] { 1, 1, 1, 1 };
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // GetSingle would throw on a non-number; checking first turns that into an error at
            // this JSON path, with the result still null.
            if (item.ValueKind != System.Text.Json.JsonValueKind.Number)
            {
                context.Error(jsonPath, "colour components are numbers from 0 to 1");
                return false;
            }

            c[i++] = item.GetSingle();
        }

        result = new ColorRgba(c[0], c[1], c[2], c[3]);
        return true;
    }

    // A sprite clip names its sheet by resource path in its "sheet" field.
    private static SpriteSheet? SheetOf(ResourceRequest request) =>
        request.Json.TryGetProperty("sheet", out var sheet) && sheet.ValueKind == System.Text.Json.JsonValueKind.String
            ? request.World.Resources.Load<SpriteSheet>(sheet.GetString()!)
            : null;
}
