using System;
using System.Collections.Generic;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>
/// What reading one document needs: the file's name for error lines, the tree references resolve in, and the
/// resources assets come from. Every error names the file and the JSON path, and reading goes on.
/// </summary>
public sealed class DocumentContext
{
    private Dictionary<string, Entity?>? paths;
    private int indexedDepth;
    private TextTable? texts;

    internal DocumentContext(World world, string fileLabel)
    {
        World = world;
        FileLabel = fileLabel;
    }

    /// <summary>The world the document is read into.</summary>
    public World World { get; }

    /// <summary>The file as error lines name it, such as <c>content/scenes/101Home.json</c>.</summary>
    public string FileLabel { get; }

    /// <summary>Number of errors logged for this document so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>The root that <c>{"ref": …}</c> paths start from; null where references are not allowed.</summary>
    internal Entity? DocumentRoot { get; set; }

    /// <summary>
    /// A JSON string's value. Documents repeat their short strings (names, references, labels) many times: those come
    /// from a table of the document's own, so that each distinct one is made once.
    /// </summary>
    internal string Text(JsonElement value)
    {
        var raw = JsonMarshal.GetRawUtf8Value(value);
        if (raw.Length < 2 || raw.Length > TextTable.Longest + 2 || HasEscape(raw))
        {
            return value.GetString()!;
        }

        return (texts ??= new TextTable()).Get(raw[1..^1]);
    }

    // The strings are short: a plain loop costs less than a vectorised search.
    private static bool HasEscape(ReadOnlySpan<byte> raw)
    {
        foreach (var b in raw)
        {
            if (b == '\\')
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Logs an error naming the file and the JSON path.</summary>
    public void Error(string jsonPath, string message)
    {
        ErrorCount++;
        World.Log.Error($"{FileLabel}: {jsonPath}: {message}");
    }

    /// <summary>Logs an error naming the file and a JSON path put together only now.</summary>
    internal void Error(in DocumentPath jsonPath, string message) => Error(jsonPath.ToString(), message);

    /// <summary>Counts an error a reader logged itself in the same form (file and JSON path).</summary>
    internal void CountError() => ErrorCount++;

    /// <summary>Reads a JSON value as the given type; false (and one error logged) if it does not fit.</summary>
    public bool TryRead(JsonElement value, Type type, string jsonPath, out object? result) =>
        ValueReader.TryRead(value, type, this, new DocumentPath(jsonPath), out result);

    /// <summary>Sets the serialised members of <paramref name="target"/> from a JSON object of fields.</summary>
    public void BindFields(object target, JsonElement fields, string jsonPath) =>
        ValueReader.BindFields(target, fields, this, new DocumentPath(jsonPath));

    internal static string Child(string path, string name) => path + "." + LogText.Name(name);

    internal static string Index(string path, int index) => string.Create(CultureInfo.InvariantCulture, $"{path}[{index}]");

    /// <summary>Resolves <c>path</c>, <c>path#Type</c> or <c>path#Type[k]</c> inside the document's tree.</summary>
    internal object? ResolveReference(string reference, Type wanted, in DocumentPath jsonPath, out bool ok)
    {
        ok = false;
        if (DocumentRoot is null)
        {
            Error(jsonPath, $"reference {LogText.Quote(reference)} outside a document object: references need a scene or template");
            return null;
        }

        var hash = reference.IndexOf('#', StringComparison.Ordinal);
        var entityPath = hash < 0 ? reference : reference[..hash];
        var entity = FindPath(entityPath, jsonPath);
        if (entity is null)
        {
            return null;
        }

        if (hash < 0)
        {
            if (wanted.IsAssignableFrom(typeof(Entity)))
            {
                ok = true;
                return entity;
            }

            if (typeof(Component).IsAssignableFrom(wanted))
            {
                var component = entity.Get(wanted);
                if (component is null)
                {
                    Error(jsonPath, $"reference {LogText.Quote(reference)}: the object has no {wanted.Name}");
                    return null;
                }

                ok = true;
                return component;
            }

            Error(jsonPath, $"reference {LogText.Quote(reference)} cannot fill a field of type {wanted.Name}");
            return null;
        }

        var typePart = reference[(hash + 1)..];
        var k = 0;
        var bracket = typePart.IndexOf('[', StringComparison.Ordinal);
        if (bracket >= 0)
        {
            if (!typePart.EndsWith(']')
                || !int.TryParse(typePart.AsSpan(bracket + 1, typePart.Length - bracket - 2), NumberStyles.None, CultureInfo.InvariantCulture, out k))
            {
                Error(jsonPath, $"reference {LogText.Quote(reference)}: the component index must be a whole number in brackets");
                return null;
            }

            typePart = typePart[..bracket];
        }

        var type = World.Resources.Types.FindComponent(typePart, out var problem);
        if (type is null)
        {
            Error(jsonPath, $"reference {LogText.Quote(reference)}: {problem}");
            return null;
        }

        var seen = 0;
        foreach (var c in entity.Components)
        {
            if (type.IsInstanceOfType(c) && seen++ == k)
            {
                if (!wanted.IsInstanceOfType(c))
                {
                    Error(jsonPath, $"reference {LogText.Quote(reference)} is a {c.GetType().Name}, which cannot fill a field of type {wanted.Name}");
                    return null;
                }

                ok = true;
                return c;
            }
        }

        Error(jsonPath, string.Create(CultureInfo.InvariantCulture, $"reference {LogText.Quote(reference)}: the object has {seen} {LogText.Name(typePart)} component(s)"));
        return null;
    }

    private Entity? FindPath(string path, in DocumentPath jsonPath)
    {
        // Each level adds a slash to a path and a name may hold more, so only objects at most one level deeper than
        // the path has slashes can have it: the index goes as deep as the references need.
        var depth = path.AsSpan().Count('/') + 1;
        if (depth > indexedDepth)
        {
            paths ??= new Dictionary<string, Entity?>(StringComparer.Ordinal);
            paths.Clear();
            paths[""] = DocumentRoot;
            IndexChildren(DocumentRoot!, "", depth);
            indexedDepth = depth;
        }

        if (!paths!.TryGetValue(path, out var entity))
        {
            Error(jsonPath, $"reference {LogText.Quote(path)} names no object of the document");
            return null;
        }

        if (entity is null)
        {
            Error(jsonPath, $"reference {LogText.Quote(path)} is ambiguous: several objects have that path");
        }

        return entity;
    }

    private void IndexChildren(Entity entity, string prefix, int levels)
    {
        foreach (var child in entity.ChildList)
        {
            var path = prefix.Length == 0 ? child.Name : prefix + "/" + child.Name;
            paths![path] = paths.ContainsKey(path) ? null : child;
            if (levels > 1)
            {
                IndexChildren(child, path, levels - 1);
            }
        }
    }
}

/// <summary>
/// A JSON path as error lines name it (<c>$.children[0].components[1].fields.spark</c>), kept as a parent node and the
/// steps below it and put together only when a line is written: reading a document names every value it reads, and
/// building all those strings would cost more than the reading.
/// </summary>
internal readonly struct DocumentPath
{
    private readonly PathNode parent;
    private readonly string? key;
    private readonly int index;
    private readonly string? below;
    private readonly JsonProperty property;
    private readonly bool hasProperty;
    private readonly string? tail;

    public DocumentPath(string path)
        : this(new PathNode(path), null, -1, null, default, false, null)
    {
    }

    private DocumentPath(PathNode parent, string? key, int index, string? below, JsonProperty property, bool hasProperty, string? tail)
    {
        this.parent = parent;
        this.key = key;
        this.index = index;
        this.below = below;
        this.property = property;
        this.hasProperty = hasProperty;
        this.tail = tail;
    }

    /// <summary>The path of a property below <paramref name="parent"/>.</summary>
    public static DocumentPath Child(PathNode parent, JsonProperty property) => new(parent, null, -1, null, property, true, null);

    /// <summary>The path of an array item below <paramref name="parent"/>.</summary>
    public static DocumentPath Item(PathNode parent, int index) => new(parent, null, index, null, default, false, null);

    /// <summary>
    /// The path of a key below <paramref name="parent"/>, of an item of the array at that key, or of a key
    /// (<paramref name="below"/>) of that item.
    /// </summary>
    public static DocumentPath Item(PathNode parent, string key, int index = -1, string? below = null) =>
        new(parent, key, index, below, default, false, null);

    /// <summary>The path of a key below this one.</summary>
    public DocumentPath Then(string key) =>
        tail is null ? new(parent, this.key, index, below, property, hasProperty, key) : new(ToString() + "." + key);

    /// <summary>True if a property below this path needs no node of its own (see <see cref="Then(JsonProperty)"/>).</summary>
    public bool TakesProperty => !hasProperty && tail is null;

    /// <summary>The path of a property below this one, which must take one (<see cref="TakesProperty"/>).</summary>
    public DocumentPath Then(JsonProperty property) => new(parent, key, index, below, property, true, null);

    public override string ToString()
    {
        var path = parent.ToString();
        if (key is not null)
        {
            path = DocumentContext.Child(path, key);
        }

        if (index >= 0)
        {
            path = DocumentContext.Index(path, index);
        }

        if (below is not null)
        {
            path = DocumentContext.Child(path, below);
        }

        if (hasProperty)
        {
            path = DocumentContext.Child(path, property.Name);
        }

        return tail is null ? path : DocumentContext.Child(path, tail);
    }
}

/// <summary>A document path that paths below it start from; its text is put together once, when a line needs it.</summary>
internal class PathNode
{
    private string? text;

    public PathNode(string text) => this.text = text;

    /// <summary>A node for any path, such as an array's, whose items name it.</summary>
    public PathNode(in DocumentPath path) => text = path.ToString();

    protected PathNode()
    {
    }

    /// <summary>The node of an object in the array at a key of its parent (<c>parent.children[3]</c>).</summary>
    public static PathNode Item(PathNode parent, string key, int index) => new ItemNode(parent, key, index);

    public override string ToString() => text ??= Format();

    protected virtual string Format() => "";

    private sealed class ItemNode(PathNode parent, string key, int index) : PathNode
    {
        protected override string Format() => DocumentContext.Index(DocumentContext.Child(parent.ToString(), key), index);
    }
}

/// <summary>
/// A log for readers that write their own lines (curves, clips): each line goes to the world's log, and the errors
/// count against the document, so the caller can tell whether this one value failed.
/// </summary>
internal sealed class DocumentLogRelay : ILogSink
{
    private readonly DocumentContext context;

    public DocumentLogRelay(DocumentContext context)
    {
        this.context = context;
        Log = new Logger();
        Log.AddSink(this);
    }

    /// <summary>The log to hand to the reader.</summary>
    public Logger Log { get; }

    /// <summary>Errors written through the relay.</summary>
    public int Errors { get; private set; }

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Error)
        {
            Errors++;
            context.CountError();
        }

        context.World.Log.Write(entry.Level, entry.Message);
    }

    public void Flush()
    {
    }
}

/// <summary>The short strings of one document by their UTF-8 text, each made once.</summary>
internal sealed class TextTable
{
    /// <summary>The longest text, in bytes, the table keeps.</summary>
    public const int Longest = 64;

    private (byte[] Utf8, string Text)[] slots = new (byte[], string)[64];
    private int count;

    /// <summary>The string of <paramref name="utf8"/> (unescaped, valid UTF-8, at most <see cref="Longest"/> bytes).</summary>
    public string Get(ReadOnlySpan<byte> utf8)
    {
        var mask = slots.Length - 1;
        var i = (int)Hash(utf8) & mask;
        while (slots[i].Utf8 is { } key)
        {
            if (utf8.SequenceEqual(key))
            {
                return slots[i].Text;
            }

            i = (i + 1) & mask;
        }

        var text = Encoding.UTF8.GetString(utf8);
        slots[i] = (utf8.ToArray(), text);
        if (++count * 2 > slots.Length)
        {
            Grow();
        }

        return text;
    }

    private void Grow()
    {
        var old = slots;
        slots = new (byte[], string)[old.Length * 2];
        var mask = slots.Length - 1;
        foreach (var slot in old)
        {
            if (slot.Utf8 is null)
            {
                continue;
            }

            var i = (int)Hash(slot.Utf8) & mask;
            while (slots[i].Utf8 is not null)
            {
                i = (i + 1) & mask;
            }

            slots[i] = slot;
        }
    }

    // FNV-1a: the texts are short, and the table belongs to one document.
    private static uint Hash(ReadOnlySpan<byte> utf8)
    {
        var hash = 2166136261u;
        foreach (var b in utf8)
        {
            hash = (hash ^ b) * 16777619u;
        }

        return hash;
    }
}
