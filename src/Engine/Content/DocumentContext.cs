using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>
/// What reading one document needs: the file's name for error lines, the tree references resolve in, and the
/// resources assets come from. Every error names the file and the JSON path, and reading goes on.
/// </summary>
public sealed class DocumentContext
{
    private Dictionary<string, Entity?>? paths;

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

    internal static string Child(string path, string name) => path + "." + name;

    internal static string Index(string path, int index) => string.Create(CultureInfo.InvariantCulture, $"{path}[{index}]");

    /// <summary>Resolves <c>path</c>, <c>path#Type</c> or <c>path#Type[k]</c> inside the document's tree.</summary>
    internal object? ResolveReference(string reference, Type wanted, in DocumentPath jsonPath, out bool ok)
    {
        ok = false;
        if (DocumentRoot is null)
        {
            Error(jsonPath, $"reference \"{reference}\" outside a document object: references need a scene or template");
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
                    Error(jsonPath, $"reference \"{reference}\": the object has no {wanted.Name}");
                    return null;
                }

                ok = true;
                return component;
            }

            Error(jsonPath, $"reference \"{reference}\" cannot fill a field of type {wanted.Name}");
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
                Error(jsonPath, $"reference \"{reference}\": the component index must be a whole number in brackets");
                return null;
            }

            typePart = typePart[..bracket];
        }

        var type = World.Resources.Types.FindComponent(typePart, out var problem);
        if (type is null)
        {
            Error(jsonPath, $"reference \"{reference}\": {problem}");
            return null;
        }

        var seen = 0;
        foreach (var c in entity.Components)
        {
            if (type.IsInstanceOfType(c) && seen++ == k)
            {
                if (!wanted.IsInstanceOfType(c))
                {
                    Error(jsonPath, $"reference \"{reference}\" is a {c.GetType().Name}, which cannot fill a field of type {wanted.Name}");
                    return null;
                }

                ok = true;
                return c;
            }
        }

        Error(jsonPath, string.Create(CultureInfo.InvariantCulture, $"reference \"{reference}\": the object has {seen} {typePart} component(s)"));
        return null;
    }

    private Entity? FindPath(string path, in DocumentPath jsonPath)
    {
        if (paths is null)
        {
            paths = new Dictionary<string, Entity?>(StringComparer.Ordinal);
            paths[""] = DocumentRoot;
            IndexChildren(DocumentRoot!, "");
        }

        if (!paths.TryGetValue(path, out var entity))
        {
            Error(jsonPath, $"reference \"{path}\" names no object of the document");
            return null;
        }

        if (entity is null)
        {
            Error(jsonPath, $"reference \"{path}\" is ambiguous: several objects have that path");
        }

        return entity;
    }

    private void IndexChildren(Entity entity, string prefix)
    {
        foreach (var child in entity.Children)
        {
            var path = prefix.Length == 0 ? child.Name : prefix + "/" + child.Name;
            paths![path] = paths.ContainsKey(path) ? null : child;
            IndexChildren(child, path);
        }
    }
}

/// <summary>
/// A JSON path as error lines name it (<c>$.children[0].components[1].fields.spark</c>), kept as a parent path and one
/// step below it and put together only when a line is written: reading a document names every value it reads, and
/// building all those strings would cost more than the reading.
/// </summary>
internal readonly struct DocumentPath
{
    private readonly string parent;
    private readonly JsonProperty property;
    private readonly bool hasProperty;
    private readonly int index;
    private readonly string? tail;

    public DocumentPath(string path)
        : this(path, default, false, -1, null)
    {
    }

    private DocumentPath(string parent, JsonProperty property, bool hasProperty, int index, string? tail)
    {
        this.parent = parent;
        this.property = property;
        this.hasProperty = hasProperty;
        this.index = index;
        this.tail = tail;
    }

    /// <summary>The path of a property below <paramref name="parent"/>.</summary>
    public static DocumentPath Child(string parent, JsonProperty property) => new(parent, property, true, -1, null);

    /// <summary>The path of an array item below <paramref name="parent"/>.</summary>
    public static DocumentPath Item(string parent, int index) => new(parent, default, false, index, null);

    /// <summary>The path of a key below this one.</summary>
    public DocumentPath Then(string key) => tail is null ? new(parent, property, hasProperty, index, key) : new(ToString() + "." + key);

    public override string ToString()
    {
        var path = hasProperty ? DocumentContext.Child(parent, property.Name) : index >= 0 ? DocumentContext.Index(parent, index) : parent;
        return tail is null ? path : DocumentContext.Child(path, tail);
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
