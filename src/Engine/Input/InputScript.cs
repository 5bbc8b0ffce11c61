using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>
/// A timeline of input events by frame number, replayed into the feed in phase 1 of each frame; for tests and headless
/// runs. Entries of one frame keep the order they were added in; an entry for a frame already past runs at the next
/// frame.
/// </summary>
public sealed class InputScript
{
    // Bad events named one by one before the rest are only counted.
    private const int ReportedEvents = 20;

    private const string NotUsed = "; the script is not used";

    private readonly List<(long Frame, InputEvent Event)> entries = [];
    private bool appending;
    private int next;

    /// <summary>Number of entries.</summary>
    public int Count => entries.Count;

    /// <summary>True once every entry has been fed.</summary>
    public bool Finished => next >= entries.Count;

    /// <summary>Presses a code (a key, or any code) in the given frame.</summary>
    public InputScript KeyDown(long frame, int code) => Add(frame, new InputEvent(InputEventKind.CodeDown, Code: code));

    /// <summary>Releases a code in the given frame.</summary>
    public InputScript KeyUp(long frame, int code) => Add(frame, new InputEvent(InputEventKind.CodeUp, Code: code));

    /// <summary>Presses or releases mouse button 0–6.</summary>
    public InputScript MouseButton(long frame, int button, bool down) =>
        Add(frame, new InputEvent(InputEventKind.MouseButton, Code: button, Down: down));

    /// <summary>Moves the pointer.</summary>
    public InputScript MouseMove(long frame, float x, float y) =>
        Add(frame, new InputEvent(InputEventKind.MouseMove, X: x, Y: y));

    /// <summary>Connects a pad in slot 1–4.</summary>
    public InputScript PadConnected(long frame, int slot, string name) =>
        Add(frame, new InputEvent(InputEventKind.PadConnected, Slot: slot, Name: name));

    /// <summary>Disconnects the pad in slot 1–4.</summary>
    public InputScript PadDisconnected(long frame, int slot) =>
        Add(frame, new InputEvent(InputEventKind.PadDisconnected, Slot: slot));

    /// <summary>Presses or releases a pad button.</summary>
    public InputScript PadButton(long frame, int slot, int button, bool down) =>
        Add(frame, new InputEvent(InputEventKind.PadButton, Code: button, Slot: slot, Down: down));

    /// <summary>Sets a pad axis.</summary>
    public InputScript PadAxis(long frame, int slot, PadAxis axis, float value) =>
        Add(frame, new InputEvent(InputEventKind.PadAxisValue, Code: (int)axis, Slot: slot, X: value));

    /// <summary>Begins, moves, ends or cancels a touch.</summary>
    public InputScript Touch(long frame, long id, TouchPhase phase, float x, float y) =>
        Add(frame, new InputEvent(InputEventKind.Touch, X: x, Y: y, TouchId: id, Phase: phase));

    /// <summary>Feeds the entries due by <paramref name="frame"/>.</summary>
    internal void Feed(long frame, InputFeed feed)
    {
        while (next < entries.Count && entries[next].Frame <= frame)
        {
            var e = entries[next].Event;
            next++;
            switch (e.Kind)
            {
                case InputEventKind.MouseButton:
                    feed.MouseButton(e.Code, e.Down);
                    break;
                case InputEventKind.CodeDown:
                    feed.KeyDown(e.Code);
                    break;
                case InputEventKind.CodeUp:
                    feed.KeyUp(e.Code);
                    break;
                case InputEventKind.MouseMove:
                    feed.MouseMove(e.X, e.Y);
                    break;
                case InputEventKind.PadConnected:
                    feed.PadConnected(e.Slot, e.Name ?? "");
                    break;
                case InputEventKind.PadDisconnected:
                    feed.PadDisconnected(e.Slot);
                    break;
                case InputEventKind.PadButton:
                    feed.PadButton(e.Slot, e.Code, e.Down);
                    break;
                case InputEventKind.PadAxisValue:
                    feed.PadAxis(e.Slot, (PadAxis)e.Code, e.X);
                    break;
                case InputEventKind.Touch:
                    feed.Touch(e.TouchId, e.Phase, e.X, e.Y);
                    break;
            }
        }
    }

    /// <summary>The largest script file read.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>Reads a script file (a regular file of at most <see cref="MaxFileBytes"/>); null (with an error logged)
    /// if it cannot be read.</summary>
    public static InputScript? Load(string path, Logger log)
    {
        // Bytes, not text: invalid UTF-8 is then reported instead of silently replaced.
        byte[]? text;
        string reason;
        try
        {
            text = BoundedFile.Read(Path.GetFullPath(path), MaxFileBytes, out _, out reason);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            (text, reason) = (null, e.Message);
        }

        if (text is null)
        {
            log.Error($"Input script {LogText.Name(path)}: cannot be read: {reason}");
            return null;
        }

        return FromJson(text, path, log);
    }

    /// <summary>
    /// Reads <c>{"events": [{"frame": 1, "type": "key", "code": "Space", "down": true}, …]}</c>. Types: <c>key</c>
    /// (code as number or display name, down), <c>mouseButton</c> (button, down), <c>mouseMove</c> (x, y),
    /// <c>padConnected</c> (pad, name), <c>padDisconnected</c> (pad), <c>padButton</c> (pad, button, down),
    /// <c>axis</c> (pad, axis, value), <c>touch</c> (id, phase, x, y). Null if the document is not a script at all,
    /// gives a key of its own twice, or holds an entry that cannot be used (one that gives a key twice included): each
    /// such entry is logged with its JSON path and what is wrong, since a script played without some of its events
    /// plays another route. A UTF-8 byte-order mark before the document is passed over.
    /// </summary>
    public static InputScript? FromJson(string json, string source, Logger log) =>
        FromJson(Encoding.UTF8.GetBytes(json ?? ""), source, log);

    private static InputScript? FromJson(byte[] json, string source, Logger log)
    {
        source = LogText.Name(source);

        // Bytes that are not UTF-8 are text in another encoding (UTF-16 from an editor, Latin-1): with them replaced
        // the script would play what nobody wrote, so it is not used, and one line says where.
        if (JsonText.NotUtf8(WithoutByteOrderMark(json)) is { } notUtf8)
        {
            log.Error($"Input script {source}: {notUtf8}, and a script is UTF-8 text{NotUsed}");
            return null;
        }

        JsonDocument document;
        try
        {
            var bytes = JsonText.Repair(WithoutByteOrderMark(json), out var repaired);
            if (repaired is not null)
            {
                log.Error($"Input script {source}: {repaired}");
            }

            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            log.Error($"Input script {source}: not valid JSON: {e.Message}");
            return null;
        }

        using (document)
        {
            if (RepeatedKey(document.RootElement) is { } repeated)
            {
                log.Error($"Input script {source}: $: the key {LogText.Quote(repeated)} is given more than once; the script is not used");
                return null;
            }

            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("events", out var events)
                || events.ValueKind != JsonValueKind.Array)
            {
                log.Error($"Input script {source}: $.events must be an array");
                return null;
            }

            var script = new InputScript { appending = true };
            var index = 0;
            var unused = 0;
            List<string>? reported = null;
            foreach (var item in events.EnumerateArray())
            {
                try
                {
                    ReadEntry(script, item);
                }
                catch (FormatException e)
                {
                    // A script of many bad events names the first few; one line counts the rest.
                    if (++unused <= ReportedEvents)
                    {
                        reported ??= [];
                        reported.Add(string.Create(CultureInfo.InvariantCulture, $"Input script {source}: $.events[{index}]{e.Message}"));
                    }
                }

                index++;
            }

            if (unused > 0)
            {
                // The last line says that the script is not used: a lone bad event's own line, else a count after the named ones.
                for (var i = 0; i < reported!.Count; i++)
                {
                    log.Error(unused == 1 ? reported[i] + NotUsed : reported[i]);
                }

                if (unused > 1)
                {
                    log.Error(unused > ReportedEvents
                        ? string.Create(CultureInfo.InvariantCulture, $"Input script {source}: {unused - ReportedEvents} more events cannot be used, {unused} of {index} in all{NotUsed}")
                        : string.Create(CultureInfo.InvariantCulture, $"Input script {source}: {unused} of {index} events cannot be used{NotUsed}"));
                }

                return null;
            }

            script.SortAppended();
            return script;
        }
    }

    private static void ReadEntry(InputScript script, JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException(": an entry must be an object");
        }

        if (RepeatedKey(item) is { } repeated)
        {
            throw new FormatException($": the key {LogText.Quote(repeated)} is given more than once");
        }

        var frameValue = Member(item, "frame");
        if (frameValue.ValueKind != JsonValueKind.Number || !frameValue.TryGetInt64(out var frame) || frame < 1)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $".frame: a whole number of frames from 1 to {long.MaxValue} is required, not {LogText.Quote(frameValue.GetRawText())}"));
        }

        var type = Text(item, "type");
        _ = type switch
        {
            "key" => Bool(item, "down")
                ? script.KeyDown(frame, Code(item))
                : script.KeyUp(frame, Code(item)),
            "mouseButton" => script.MouseButton(frame, Int(item, "button"), Bool(item, "down")),
            "mouseMove" => script.MouseMove(frame, Float(item, "x"), Float(item, "y")),
            "padConnected" => script.PadConnected(frame, Int(item, "pad"), Text(item, "name")),
            "padDisconnected" => script.PadDisconnected(frame, Int(item, "pad")),
            "padButton" => script.PadButton(frame, Int(item, "pad"), Int(item, "button"), Bool(item, "down")),
            "axis" => script.PadAxis(frame, Int(item, "pad"), Enum<PadAxis>(item, "axis"), Float(item, "value")),
            "touch" => script.Touch(
                frame, Long(item, "id"), Enum<TouchPhase>(item, "phase"), Float(item, "x"), Float(item, "y")),
            _ => throw new FormatException($".type: unknown event type {LogText.Quote(type)}"),
        };
    }

    private static JsonElement Member(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) ? value : throw new FormatException($".{name}: missing");

    private static long Long(JsonElement item, string name)
    {
        var value = Member(item, name);
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number)
            ? number
            : throw new FormatException($".{name}: an integer is required");
    }

    private static int Int(JsonElement item, string name)
    {
        var value = Member(item, name);
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw new FormatException($".{name}: a whole number from {int.MinValue} to {int.MaxValue} is required");
    }

    private static float Float(JsonElement item, string name)
    {
        var value = Member(item, name);
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number)
            ? number
            : throw new FormatException($".{name}: a finite number is required");
    }

    private static bool Bool(JsonElement item, string name)
    {
        var value = Member(item, name);
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($".{name}: true or false is required"),
        };
    }

    private static string Text(JsonElement item, string name)
    {
        var value = Member(item, name);
        return value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new FormatException($".{name}: a string is required");
    }

    private static T Enum<T>(JsonElement item, string name)
        where T : struct, Enum
    {
        var text = Text(item, name);
        return System.Enum.TryParse<T>(text, ignoreCase: true, out var value) && System.Enum.IsDefined(value)
            ? value
            : throw new FormatException($".{name}: unknown value {LogText.Quote(text)}");
    }

    private static int Code(JsonElement item)
    {
        var value = Member(item, "code");
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
        {
            return number;
        }

        if (value.ValueKind == JsonValueKind.String && KeyCodes.TryParse(value.GetString(), out var code))
        {
            return code;
        }

        throw new FormatException($".code: unknown key {LogText.Quote(value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText())}");
    }

    private static byte[] WithoutByteOrderMark(byte[] json) =>
        json.AsSpan().StartsWith("\uFEFF"u8) ? json[3..] : json;

    // The parser keeps the last of a repeated key, which would hide the first silently.
    private static string? RepeatedKey(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        HashSet<string>? seen = null;
        foreach (var property in element.EnumerateObject())
        {
            if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(property.Name))
            {
                return property.Name;
            }
        }

        return null;
    }

    // A document's entries are appended as read and sorted once: inserting each in place is quadratic for a long,
    // unsorted script.
    private void SortAppended()
    {
        appending = false;
        var pending = new (long Frame, int Order, InputEvent Event)[entries.Count - next];
        for (var i = 0; i < pending.Length; i++)
        {
            pending[i] = (entries[next + i].Frame, i, entries[next + i].Event);
        }

        Array.Sort(pending, static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Order.CompareTo(b.Order));
        for (var i = 0; i < pending.Length; i++)
        {
            entries[next + i] = (pending[i].Frame, pending[i].Event);
        }
    }

    private InputScript Add(long frame, in InputEvent e)
    {
        if (appending)
        {
            entries.Add((frame, e));
            return this;
        }

        // Insert after every entry of the same or an earlier frame, so one frame keeps insertion order.
        var at = entries.Count;
        while (at > next && entries[at - 1].Frame > frame)
        {
            at--;
        }

        entries.Insert(at, (frame, e));
        return this;
    }
}
