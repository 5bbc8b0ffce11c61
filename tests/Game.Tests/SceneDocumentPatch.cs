/*
 * Edits one field of a scene document by text position, so that the characters around the edit
 * survive. Each call to Set parses the current text into a JsonText tree, walks it from the root
 * object down to the component's field, and at the first missing level inserts everything below it
 * as one piece. The tree holds character spans rather than converted values, and those spans index
 * the exact string they were parsed from. A call makes at most one edit and then returns, since
 * its tree is out of date once Text has changed.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Brassholm.Game.Tests;

/// <summary>
/// Sets single component fields in the text of a scene document and leaves every other character as it was: the
/// engine reads documents but writes none, and a rewrite would lose the hand-made layout of the sample scenes.
/// </summary>
internal sealed class SceneDocumentPatch(string text)
{
    /// <summary>
    /// Replaced as a whole by each edit, so callers read it after their last Set to get the result
    /// of all of them.
    /// </summary>
    public string Text { get; private set; } = text;

    /// <summary>
    /// Makes the field of the <paramref name="index"/>-th component of the type on the object hold the JSON value,
    /// adding the component, its fields or the field when missing; false when it held an equal value already, or when
    /// the object is not in the document.
    /// </summary>
    public bool Set(IReadOnlyList<(string Name, int Index)> objectPath, string componentType, int index, string field, string json, string? defaultJson = null)
    {
        // A default value is what a missing field reads as already.
        var isDefault = defaultJson is not null && JsonNode.DeepEquals(JsonNode.Parse(json), JsonNode.Parse(defaultJson));
        // Parsed anew on each call, because an earlier edit may have shifted every offset behind
        // it.
        var root = JsonText.Parse(Text);
        var entity = root;
        foreach (var (name, nth) in objectPath)
        {
            // An empty path skips this loop and addresses the root object itself, whose name is
            // never part of a path.
            entity = NthChild(entity, name, nth);
            if (entity is null)
            {
                return false;
            }
        }

        var components = entity.Property("components");
        if (components is null)
        {
            if (isDefault)
            {
                return false;
            }

            // The component comes with its fields object and the value in one edit, as the spans
            // in hand would not fit a second one.
            Insert(entity, "\"components\": [ { \"type\": \"" + componentType + "\", \"fields\": { \"" + field + "\": " + json + " } } ]");
            return true;
        }

        var component = NthComponent(components, componentType, index);
        if (component is null)
        {
            if (isDefault)
            {
                return false;
            }

            // A component may only be added directly behind the existing ones of its type. With
            // one present, index 1 is appended, while index 2 finds no component at 1 and changes
            // nothing. Index 0 has no predecessor to look for.
            if (NthComponent(components, componentType, index - 1) is null && index > 0)
            {
                return false;
            }

            Append(components, "{ \"type\": \"" + componentType + "\", \"fields\": { \"" + field + "\": " + json + " } }");
            return true;
        }

        var fields = component.Property("fields");
        if (fields is null)
        {
            if (isDefault)
            {
                return false;
            }

            Insert(component, "\"fields\": { \"" + field + "\": " + json + " }");
            return true;
        }

        var value = fields.Property(field);
        if (value is null)
        {
            if (isDefault)
            {
                return false;
            }

            Insert(fields, "\"" + field + "\": " + json);
            return true;
        }

        // Compared as parsed JSON, so spacing alone is no difference: [1,2] in the document equals
        // [1, 2] and stays as it is written.
        if (JsonNode.DeepEquals(JsonNode.Parse(Text[value.Start..value.End]), JsonNode.Parse(json)))
        {
            return false;
        }

        // Only the value's own span is exchanged; the name, the colon and the spacing around them
        // lie outside it.
        Text = string.Concat(Text.AsSpan(0, value.Start), json, Text.AsSpan(value.End));
        return true;
    }

    /// <summary>
    /// The count goes down only on a name match, as the right side of &amp;&amp; is skipped
    /// otherwise. For two children named A and nth 1, the first A lowers it to 0 and the second is
    /// returned.
    /// </summary>
    private static JsonText? NthChild(JsonText entity, string name, int nth)
    {
        var children = entity.Property("children");
        foreach (var child in children?.Items ?? [])
        {
            if (child.Property("name")?.StringValue == name && nth-- == 0)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// Counts within one type only, so components of other types in between do not shift the index.
    /// A negative nth matches nothing.
    /// </summary>
    private static JsonText? NthComponent(JsonText components, string type, int nth)
    {
        foreach (var component in components.Items)
        {
            if (component.Property("type")?.StringValue == type && nth-- == 0)
            {
                return component;
            }
        }

        return null;
    }

    // A new property goes last in the object, after a comma when the object has members already.
    private void Insert(JsonText obj, string member) =>
        Text = Text[..(obj.End - 1)].TrimEnd() + (obj.Props.Count > 0 ? ", " : " ") + member + " " + Text[(obj.End - 1)..];

    /// <summary>
    /// End - 1 is the closing bracket. Whitespace before it is trimmed, so the comma follows the
    /// last item directly; the new item then starts its own line, or stays on the same line when
    /// the array was empty.
    /// </summary>
    private void Append(JsonText array, string item) =>
        Text = Text[..(array.End - 1)].TrimEnd() + (array.Items.Count > 0 ? ",\n    " : " ") + item + " " + Text[(array.End - 1)..];
}

/// <summary>A JSON value with the character span it takes in its document.</summary>
internal sealed class JsonText
{
    /// <summary>
    /// Index of the value's first character, after any leading whitespace.
    /// </summary>
    public int Start { get; private set; }

    /// <summary>
    /// Index just past the last character, closing quote or bracket included: for {} at the start
    /// of a text, Start is 0 and End is 2.
    /// </summary>
    public int End { get; private set; }

    /// <summary>
    /// The unescaped text of a string; null for every other kind of value, which lets callers test
    /// for a string by it.
    /// </summary>
    public string? StringValue { get; private set; }

    public List<(string Name, JsonText Value)> Props { get; } = [];

    public List<JsonText> Items { get; } = [];

    /// <summary>
    /// Returns the first match when a name occurs twice, and null on a value that is no object,
    /// since its Props is empty.
    /// </summary>
    public JsonText? Property(string name)
    {
        foreach (var (key, value) in Props)
        {
            if (key == name)
            {
                return value;
            }
        }

        return null;
    }

    /// <summary>
    /// Expects one value with nothing but whitespace around it; anything left over throws.
    /// </summary>
    public static JsonText Parse(string text)
    {
        var at = 0;
        var value = Value(text, ref at);
        Skip(text, ref at);
        return at == text.Length ? value : throw new FormatException("Text after the document's value at " + at.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Recursive descent: reads the value at the position and leaves the position just behind it,
    /// which becomes End.
    /// </summary>
    private static JsonText Value(string s, ref int at)
    {
        Skip(s, ref at);
        var node = new JsonText { Start = at };
        switch (s[at])
        {
            case '{':
                at++;
                Skip(s, ref at);
                while (s[at] != '}')
                {
                    // The key is read as an ordinary value, and a null StringValue shows that it
                    // was not a string.
                    var key = Value(s, ref at).StringValue ?? throw new FormatException("A member name must be a string");
                    Skip(s, ref at);
                    Expect(s, ref at, ':');
                    node.Props.Add((key, Value(s, ref at)));
                    Skip(s, ref at);
                    if (s[at] == ',')
                    {
                        at++;
                        // Whitespace after the comma must go too, so that the loop's test sees the
                        // next key or the closing brace.
                        Skip(s, ref at);
                    }
                }

                at++;
                break;
            case '[':
                at++;
                Skip(s, ref at);
                while (s[at] != ']')
                {
                    node.Items.Add(Value(s, ref at));
                    Skip(s, ref at);
                    if (s[at] == ',')
                    {
                        at++;
                        Skip(s, ref at);
                    }
                }

                at++;
                break;
            case '"':
                node.StringValue = String(s, ref at);
                break;
            default:
                // Numbers, true, false and null are only spanned, not converted. The length check
                // lets such a value end the document.
                while (at < s.Length && (char.IsAsciiLetterOrDigit(s[at]) || s[at] is '-' or '+' or '.'))
                {
                    at++;
                }

                break;
        }

        node.End = at;
        return node;
    }

    /// <summary>
    /// Enters on the opening quote and leaves behind the closing one.
    /// </summary>
    private static string String(string s, ref int at)
    {
        var builder = new StringBuilder();
        at++;
        while (s[at] != '"')
        {
            if (s[at] == '\\')
            {
                at++;
                builder.Append(s[at] switch
                {
                    'n' => '\n',
                    't' => '\t',
                    'r' => '\r',
                    'b' => '\b',
                    'f' => '\f',
                    'u' => (char)int.Parse(s.AsSpan(at + 1, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                    var c => c,
                });
                at += s[at] == 'u' ? 5 : 1;
                continue;
            }

            builder.Append(s[at++]);
        }

        at++;
        return builder.ToString();
    }

    private static void Expect(string s, ref int at, char c)
    {
        if (s[at] != c)
        {
            throw new FormatException("Expected '" + c + "' at " + at.ToString(CultureInfo.InvariantCulture));
        }

        at++;
    }

    private static void Skip(string s, ref int at)
    {
        while (at < s.Length && char.IsWhiteSpace(s[at]))
        {
            at++;
        }
    }
}
