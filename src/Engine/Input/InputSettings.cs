using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>An analog control of a pad: the game-controller axes, and the d-pad read as an x and a y axis.</summary>
public enum PadAxis
{
    /// <summary>No pad axis.</summary>
    None = -1,

    /// <summary>Left stick, right positive.</summary>
    LeftX = 0,

    /// <summary>Left stick, down positive (negative when pushed up).</summary>
    LeftY = 1,

    /// <summary>Right stick, right positive.</summary>
    RightX = 2,

    /// <summary>Right stick, down positive.</summary>
    RightY = 3,

    /// <summary>Left trigger, 0 released to 1 pulled.</summary>
    LeftTrigger = 4,

    /// <summary>Right trigger, 0 released to 1 pulled.</summary>
    RightTrigger = 5,

    /// <summary>D-pad: −1 left, 1 right.</summary>
    DpadX = 6,

    /// <summary>D-pad: −1 up, 1 down.</summary>
    DpadY = 7,
}

/// <summary>How one named axis is fed: keys and/or a pad axis, a dead zone and a rate.</summary>
public sealed class AxisSettings
{
    /// <summary>The name game code reads the axis by, such as <c>Horizontal</c> or <c>Joy8</c>.</summary>
    public string Name { get; set; } = "";

    /// <summary>Key codes that push the axis towards +1 while held.</summary>
    public int[] Positive { get; set; } = [];

    /// <summary>Key codes that push the axis towards −1 while held.</summary>
    public int[] Negative { get; set; } = [];

    /// <summary>The pad slot (1–4) whose axis feeds this one, or 0 for the connected pad pushed furthest.</summary>
    public int Pad { get; set; }

    /// <summary>The pad axis that feeds this one; <see cref="Brassholm.Engine.PadAxis.None"/> for none.</summary>
    public PadAxis PadAxis { get; set; } = PadAxis.None;

    /// <summary>Pad readings with a magnitude at or below this count as 0; larger ones pass unchanged.</summary>
    public float DeadZone { get; set; }

    /// <summary>Units per unscaled second the value moves towards its target; 0 jumps at once.</summary>
    public float Rate { get; set; }

    /// <summary>True when neither keys nor a pad axis feed the axis.</summary>
    public bool HasNoSource => Positive.Length == 0 && Negative.Length == 0 && PadAxis == PadAxis.None;
}

/// <summary>The input settings resource: the named axes and their sources.</summary>
/// <remarks>
/// The sample settings feed axes from pads only: keys reach the game through its own bindings, so an axis fed by keys
/// would keep a rebound key acting on the old control.
/// </remarks>
public sealed class InputSettings : DataAsset
{
    /// <summary>The named axes.</summary>
    public List<AxisSettings> Axes { get; set; } = [];

    /// <summary>
    /// The sample settings: <c>Joy8</c>/<c>Joy9</c> and <c>Horizontal</c>/<c>Vertical</c> from the left stick of pad 1 and
    /// of any pad; <c>5th axis</c>/<c>6th axis</c> from any pad's d-pad; <c>12th axis</c>/<c>13th axis</c> from any pad's
    /// right and left trigger; <c>Joy0</c>…<c>Joy7</c> from pad 1's left stick x/y, right stick x/y, left and right
    /// trigger, d-pad x/y.
    /// </summary>
    public static InputSettings CreateSample()
    {
        const float Stick = 0.19f;
        const float Trigger = 0.1f;
        var settings = new InputSettings();
        void Add(string name, int pad, PadAxis axis, float deadZone) =>
            settings.Axes.Add(new AxisSettings { Name = name, Pad = pad, PadAxis = axis, DeadZone = deadZone });

        Add("Horizontal", 0, PadAxis.LeftX, Stick);
        Add("Vertical", 0, PadAxis.LeftY, Stick);
        Add("5th axis", 0, PadAxis.DpadX, 0);
        Add("6th axis", 0, PadAxis.DpadY, 0);
        Add("12th axis", 0, PadAxis.RightTrigger, Trigger);
        Add("13th axis", 0, PadAxis.LeftTrigger, Trigger);
        Add("Joy0", 1, PadAxis.LeftX, Stick);
        Add("Joy1", 1, PadAxis.LeftY, Stick);
        Add("Joy2", 1, PadAxis.RightX, Stick);
        Add("Joy3", 1, PadAxis.RightY, Stick);
        Add("Joy4", 1, PadAxis.LeftTrigger, Trigger);
        Add("Joy5", 1, PadAxis.RightTrigger, Trigger);
        Add("Joy6", 1, PadAxis.DpadX, 0);
        Add("Joy7", 1, PadAxis.DpadY, 0);
        Add("Joy8", 1, PadAxis.LeftX, Stick);
        Add("Joy9", 1, PadAxis.LeftY, Stick);
        return settings;
    }

    /// <summary>
    /// Reads settings from a data-asset document <c>{"type": "InputSettings", "fields": {"axes": [...]}}</c>; each axis
    /// has <c>name</c>, <c>positive</c>, <c>negative</c> (codes or display names), <c>pad</c>, <c>padAxis</c>,
    /// <c>deadZone</c> and <c>rate</c>. Bad entries are logged with their JSON path and skipped; null if the document
    /// cannot be read at all.
    /// </summary>
    public static InputSettings? FromJson(string json, string source, Logger log)
    {
        JsonDocument document;
        try
        {
            var bytes = JsonText.Repair(json ?? "", out var repaired);
            if (repaired is not null)
            {
                log.Error($"{source}: {repaired}");
            }

            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            log.Error($"{source}: not valid JSON: {e.Message}");
            return null;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
                || type.GetString() != nameof(InputSettings))
            {
                log.Error($"{source}: $.type must be \"{nameof(InputSettings)}\"");
                return null;
            }

            var settings = new InputSettings();
            if (!root.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Object
                || !fields.TryGetProperty("axes", out var axes) || axes.ValueKind != JsonValueKind.Array)
            {
                log.Error($"{source}: $.fields.axes must be an array");
                return null;
            }

            var index = 0;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in axes.EnumerateArray())
            {
                var path = string.Create(CultureInfo.InvariantCulture, $"{source}: $.fields.axes[{index}]");
                index++;
                var axis = ReadAxis(item, path, log);
                if (axis is null)
                {
                    continue;
                }

                if (!seen.Add(axis.Name))
                {
                    log.Error($"{path}.name: axis \"{axis.Name}\" is defined twice; the first definition is kept");
                    continue;
                }

                settings.Axes.Add(axis);
            }

            return settings;
        }
    }

    private static AxisSettings? ReadAxis(JsonElement item, string path, Logger log)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            log.Error($"{path}: an axis must be an object");
            return null;
        }

        if (!item.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String
            || string.IsNullOrEmpty(nameElement.GetString()))
        {
            log.Error($"{path}.name: a non-empty string is required");
            return null;
        }

        var axis = new AxisSettings { Name = nameElement.GetString()! };
        foreach (var property in item.EnumerateObject())
        {
            var at = $"{path}.{property.Name}";
            var value = property.Value;
            switch (property.Name)
            {
                case "name":
                    break;
                case "positive":
                    axis.Positive = ReadCodes(value, at, log);
                    break;
                case "negative":
                    axis.Negative = ReadCodes(value, at, log);
                    break;
                case "pad":
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var pad)
                        && pad >= 0 && pad <= KeyCodes.PadSlots)
                    {
                        axis.Pad = pad;
                    }
                    else
                    {
                        log.Error($"{at}: a pad slot 0..4 is required (0 = any pad)");
                    }

                    break;
                case "padAxis":
                    if (value.ValueKind == JsonValueKind.String
                        && Enum.TryParse<PadAxis>(value.GetString(), ignoreCase: false, out var padAxis)
                        && Enum.IsDefined(padAxis))
                    {
                        axis.PadAxis = padAxis;
                    }
                    else
                    {
                        log.Error($"{at}: unknown pad axis {value.GetRawText()}");
                    }

                    break;
                case "deadZone":
                    if (ReadFloat(value, at, log, 0, 1) is { } deadZone)
                    {
                        axis.DeadZone = deadZone;
                    }

                    break;
                case "rate":
                    if (ReadFloat(value, at, log, 0, float.MaxValue) is { } rate)
                    {
                        axis.Rate = rate;
                    }

                    break;
                default:
                    log.Error($"{at}: unknown field");
                    break;
            }
        }

        return axis;
    }

    private static float? ReadFloat(JsonElement value, string at, Logger log, float min, float max)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number)
            && float.IsFinite(number) && number >= min && number <= max)
        {
            return number;
        }

        log.Error(string.Create(CultureInfo.InvariantCulture, $"{at}: a number in [{min}, {max}] is required"));
        return null;
    }

    private static int[] ReadCodes(JsonElement value, string at, Logger log)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            log.Error($"{at}: an array of key codes is required");
            return [];
        }

        var codes = new List<int>();
        var i = 0;
        foreach (var entry in value.EnumerateArray())
        {
            var entryPath = string.Create(CultureInfo.InvariantCulture, $"{at}[{i}]");
            i++;
            if (entry.ValueKind == JsonValueKind.Number && entry.TryGetInt32(out var code) && KeyCodes.IsDefined(code))
            {
                codes.Add(code);
            }
            else if (entry.ValueKind == JsonValueKind.String && KeyCodes.TryParse(entry.GetString(), out code)
                && code != KeyCodes.None)
            {
                codes.Add(code);
            }
            else
            {
                log.Error($"{entryPath}: unknown key code {entry.GetRawText()}");
            }
        }

        return codes.ToArray();
    }
}
