using System;
using System.Buffers;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>Loads one resource for a registered JSON type or file extension; null (after logging) if it cannot.</summary>
public delegate object? ResourceLoader(ResourceRequest request);

/// <summary>
/// Resources by path under <c>content/resources/</c>, loaded on first use by the requested type and cached for the
/// world's life: one path and type give one object, so every reference to a template is the same template.
/// </summary>
public sealed class ResourceCache
{
    private const string JsonExtension = ".json";

    private readonly World world;
    private readonly List<FileLoader> fileLoaders = [];
    private readonly Dictionary<string, JsonLoader> jsonLoaders = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, DocumentValueReader> valueReaders = [];
    private readonly HashSet<Type> resourceTypes = [];
    private readonly Dictionary<(string Path, string Extension), object> cache = [];

    // Files that failed to load stay failed for the world's life: their loader reported them once, and every further
    // reference would read and report them again.
    private readonly HashSet<(string Path, string Extension)> failedLoads = [];
    private readonly HashSet<string> reportedUnreadable = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> added = new(StringComparer.Ordinal);
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, Dictionary<string, object>> assetFields = [];
    private int loadDepth;
    private bool lastUnreadable;

    internal ResourceCache(World world)
    {
        this.world = world;
        Types = ContentTypes.Current;
        ContentRoot = ContentPaths.Resolve(world.Options.ContentRoot);
    }

    /// <summary>The folder holding <c>scenes/</c> and <c>resources/</c>.</summary>
    public string ContentRoot { get; }

    /// <summary>The component and data-asset types documents may name.</summary>
    public ContentTypes Types { get; }

    /// <summary>Number of requests to release unused assets (only counted).</summary>
    public int ReleaseRequests { get; private set; }

    /// <summary>Number of requests to collect garbage (only counted).</summary>
    public int CollectionRequests { get; private set; }

    internal World World => world;

    /// <summary>The resource at <paramref name="path"/> as a <typeparamref name="T"/>; null (logged once per path) if missing or of another type.</summary>
    public T? Load<T>(string path)
        where T : class => Load(path, typeof(T)) as T;

    /// <summary>The resource at <paramref name="path"/> as the given type; null (logged once per path) if missing or of another type.</summary>
    public object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        world.CheckThread();
        var result = LoadCore(path, type, out var problem, out var refused);

        // A file that exists but failed to load was reported by its loader, naming the file and the reason.
        if (result is null && problem is not null && !lastUnreadable)
        {
            if (refused)
            {
                world.Log.WarningOnce("resource:" + path, $"Resource path {LogText.Quote(path)} refused: {problem}");
            }
            else
            {
                world.Log.ErrorOnce("resource:" + path, $"Resource {LogText.Name(path)}: {problem}");
            }
        }

        return result;
    }

    /// <summary>
    /// The resource at <paramref name="path"/> if a file or an added resource of that path exists, else null without a
    /// log line: for optional resources such as project settings.
    /// </summary>
    public T? LoadOptional<T>(string path)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        if (ContentPaths.CheckResourcePath(path) is not null)
        {
            return null;
        }

        var basePath = Path.Combine(ContentRoot, "resources", path.Replace('/', Path.DirectorySeparatorChar));
        if (!added.ContainsKey(path) && !File.Exists(basePath + JsonExtension) && !fileLoaders.Exists(l => File.Exists(basePath + l.Extension)))
        {
            return null;
        }

        return Load<T>(path);
    }

    /// <summary>Makes a resource made in code loadable by path, ahead of any file of that path.</summary>
    public void Add(string path, object resource)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(resource);
        world.CheckThread();
        if (ContentPaths.CheckResourcePath(path) is { } problem)
        {
            world.Log.Warning($"Resource path {LogText.Quote(path)} refused: {problem}");
            return;
        }

        if (resource is DataAsset asset && asset.ResourcePath.Length == 0)
        {
            asset.ResourcePath = path;
        }

        added[path] = resource;
    }

    /// <summary>Builds a template in code: a dormant tree outside the scenes, ready to be instantiated.</summary>
    public Entity CreateTemplate(string name, Action<EntityBuilder> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        world.CheckThread();
        var root = new Entity(world, name);
        root.TouchTransform();
        var builder = new EntityBuilder(root);
        try
        {
            build(builder);
        }
        catch (Exception ex)
        {
            world.Log.Error($"Building the template {LogText.Name(name)} failed: {ex.GetType().Name}: {ex.Message}");
        }

        return root;
    }

    /// <summary>
    /// Lets a module load <c>.json</c> resources whose <c>type</c> is <paramref name="typeName"/> (materials, atlases,
    /// clips, state machines) as <paramref name="resultType"/>. A later registration of one name replaces the earlier.
    /// </summary>
    public void RegisterJsonType(string typeName, Type resultType, ResourceLoader load)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        ArgumentNullException.ThrowIfNull(resultType);
        ArgumentNullException.ThrowIfNull(load);
        jsonLoaders[typeName] = new JsonLoader(resultType, load);
        resourceTypes.Add(resultType);
    }

    /// <summary>
    /// Lets a module load files with an extension (such as <c>.wav</c>, then <c>.ogg</c>) as <paramref name="resultType"/>.
    /// For one path, <c>.json</c> is tried first, then extensions in registration order, each only if its type fits the request.
    /// </summary>
    public void RegisterFileType(string extension, Type resultType, ResourceLoader load)
    {
        ArgumentNullException.ThrowIfNull(extension);
        ArgumentNullException.ThrowIfNull(resultType);
        ArgumentNullException.ThrowIfNull(load);
        if (!extension.StartsWith('.') || extension == JsonExtension)
        {
            throw new ArgumentException("An extension starts with a dot and cannot be .json.", nameof(extension));
        }

        fileLoaders.Add(new FileLoader(extension, resultType, load));
        resourceTypes.Add(resultType);
    }

    /// <summary>Lets documents fill fields of <paramref name="type"/> (a colour, a curve) through <paramref name="reader"/>.</summary>
    public void RegisterValueReader(Type type, DocumentValueReader reader)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(reader);
        valueReaders[type] = reader;
    }

    /// <summary>Asks to release assets nothing refers to; only counted.</summary>
    public void ReleaseUnused() => ReleaseRequests++;

    /// <summary>Asks for a garbage collection; only counted.</summary>
    public void RequestCollection() => CollectionRequests++;

    /// <summary>
    /// Notes that a field holds a template because a document named it as an asset, so that copies share it even
    /// when it is the template being copied (an object that spawns its own template).
    /// </summary>
    internal void RememberAssetField(object owner, string member, object value) =>
        assetFields.GetOrCreateValue(owner)[member] = value;

    /// <summary>True if the field still holds the asset a document put there.</summary>
    internal bool IsAssetField(object owner, string member, object? value) =>
        value is not null && assetFields.TryGetValue(owner, out var fields) && fields.TryGetValue(member, out var held)
        && ReferenceEquals(held, value);

    internal DocumentValueReader? FindValueReader(Type type) => valueReaders.TryGetValue(type, out var reader) ? reader : null;

    /// <summary>True for types that are loaded as resources and shared, never copied or read inline.</summary>
    internal bool IsResourceType(Type type)
    {
        foreach (var t in resourceTypes)
        {
            if (t.IsAssignableFrom(type))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Loads for a document field; the caller logs the problem with its JSON path.</summary>
    internal object? LoadForDocument(string path, Type type, out string? problem)
    {
        var result = LoadCore(path, type, out problem, out _);

        // A damaged resource is named at its first reference only; its loader has said what is wrong with it.
        if (result is null && lastUnreadable && !reportedUnreadable.Add(path))
        {
            problem = null;
        }

        return result;
    }

    // Templates and assets load the resources their fields name while they load; a chain longer than this is a
    // cycle or a mistake, and following it would overflow the stack and end the process.
    private const int MaxLoadDepth = 64;

    private object? LoadCore(string path, Type type, out string? problem, out bool refused)
    {
        if (loadDepth >= MaxLoadDepth)
        {
            refused = false;
            problem = "resources nest more than 64 deep through their fields (a resource that names itself through others?); it was not loaded";
            return null;
        }

        loadDepth++;
        try
        {
            return LoadUnguarded(path, type, out problem, out refused);
        }
        finally
        {
            loadDepth--;
        }
    }

    private object? LoadUnguarded(string path, Type type, out string? problem, out bool refused)
    {
        refused = false;
        lastUnreadable = false;
        problem = ContentPaths.CheckResourcePath(path);
        if (problem is not null)
        {
            refused = true;
            return null;
        }

        object? found = null;
        if (added.TryGetValue(path, out var inCode))
        {
            found = inCode;
            if (Fit(inCode, type) is { } fitting)
            {
                return fitting;
            }
        }

        var basePath = Path.Combine(ContentRoot, "resources", path.Replace('/', Path.DirectorySeparatorChar));
        var jsonFile = basePath + JsonExtension;
        string? unreadable = null;
        if (cache.TryGetValue((path, JsonExtension), out var json)
            || (File.Exists(jsonFile) && !failedLoads.Contains((path, JsonExtension)) && (json = LoadJson(path, jsonFile)) is not null))
        {
            found ??= json;
            if (Fit(json, type) is { } fitting)
            {
                return fitting;
            }
        }
        else if (File.Exists(jsonFile))
        {
            unreadable = Label(path) + JsonExtension;
            failedLoads.Add((path, JsonExtension));
        }

        foreach (var loader in fileLoaders)
        {
            if (!type.IsAssignableFrom(loader.ResultType) && !loader.ResultType.IsAssignableFrom(type))
            {
                continue;
            }

            if (!cache.TryGetValue((path, loader.Extension), out var loaded))
            {
                var file = basePath + loader.Extension;
                if (!File.Exists(file))
                {
                    continue;
                }

                loaded = failedLoads.Contains((path, loader.Extension)) ? null : RunLoader(loader.Load, path, file, type, default);
                if (loaded is null)
                {
                    unreadable ??= Label(path) + loader.Extension;
                    failedLoads.Add((path, loader.Extension));
                    continue;
                }

                cache[(path, loader.Extension)] = loaded;
            }

            found ??= loaded;
            if (Fit(loaded, type) is { } fitting)
            {
                return fitting;
            }
        }

        lastUnreadable = found is null && unreadable is not null;
        problem = found is not null ? $"is a {Describe(found)}, not a {type.Name}"
            : unreadable is not null ? $"{unreadable} exists but could not be read"
            : $"not found (looked for {Label(path)}{JsonExtension}{Extensions()})";
        return null;
    }

    private static object? Fit(object resource, Type type)
    {
        if (type.IsInstanceOfType(resource))
        {
            return resource;
        }

        // A component-typed request for a template means the template root's component.
        if (resource is Entity template && typeof(Component).IsAssignableFrom(type))
        {
            return template.Get(type);
        }

        return null;
    }

    /// <summary>True if the scene has a document under <c>scenes/</c>.</summary>
    internal bool HasSceneDocument(string name) => File.Exists(SceneDocumentPath(name));

    /// <summary>Parses a scene's document (the caller disposes it); null with the reason if it cannot be read.</summary>
    /// <remarks>
    /// Scene documents are large and read on every load: the file goes into a shared buffer, given back with the
    /// document, rather than into a new large array each time. A document that needs repair gets a copy of its own.
    /// </remarks>
    internal SceneDocument? ReadSceneDocument(string name, out string? problem)
    {
        problem = null;
        byte[]? buffer = null;
        try
        {
            int length;
            using (var handle = File.OpenHandle(SceneDocumentPath(name)))
            {
                var size = RandomAccess.GetLength(handle);
                if (size > Array.MaxLength)
                {
                    throw new IOException("the file is larger than 2 GB");
                }

                buffer = ArrayPool<byte>.Shared.Rent((int)size);
                length = 0;
                while (length < size)
                {
                    var read = RandomAccess.Read(handle, buffer.AsSpan(length, (int)size - length), length);
                    if (read == 0)
                    {
                        break;
                    }

                    length += read;
                }
            }

            var text = buffer.AsMemory(0, length);
            if (JsonText.IsSound(text.Span))
            {
                var document = new SceneDocument(JsonDocument.Parse(text, DocumentTree.Options), buffer);
                buffer = null;
                return document;
            }

            var bytes = JsonText.Repair(text.ToArray(), out var repaired);
            if (repaired is not null)
            {
                world.Log.Error($"{SceneDocumentLabel(name)}: {repaired}");
            }

            return new SceneDocument(JsonDocument.Parse(bytes, DocumentTree.Options), null);
        }
        catch (JsonException ex)
        {
            problem = $"malformed JSON at line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}: {FirstSentence(ex.Message)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read: {ex.Message}";
        }
        finally
        {
            if (buffer is not null)
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }

        return null;
    }

    /// <summary>The scene document as log lines name it.</summary>
    internal static string SceneDocumentLabel(string name) => "content/scenes/" + name + ".json";

    private string SceneDocumentPath(string name) => Path.Combine(ContentRoot, "scenes", name + JsonExtension);

    private JsonDocument? ParseDocument(string file, string label, out string? problem)
    {
        problem = null;
        try
        {
            var bytes = JsonText.Repair(File.ReadAllBytes(file), out var repaired);
            if (repaired is not null)
            {
                world.Log.Error($"{label}: {repaired}");
            }

            return JsonDocument.Parse(bytes, DocumentTree.Options);
        }
        catch (JsonException ex)
        {
            problem = $"malformed JSON at line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}: {FirstSentence(ex.Message)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read: {ex.Message}";
        }

        return null;
    }

    private object? LoadJson(string path, string file)
    {
        var label = Label(path) + JsonExtension;
        var document = ParseDocument(file, label, out var problem);
        if (document is null)
        {
            world.Log.ErrorOnce("resource-json:" + path, $"{label}: {problem}");
            return null;
        }

        using (document)
        {
            var root = document.RootElement;
            var ctx = new DocumentContext(world, label);
            if (root.ValueKind != JsonValueKind.Object)
            {
                ctx.Error("$", $"a resource document must be a JSON object, not {ValueReader.Kind(root)}");
                return null;
            }

            if (!root.TryGetProperty("type", out var typeName))
            {
                var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : LastSegment(path);
                return DocumentTree.Build(ctx, root, name, scene: null, created: t => cache[(path, JsonExtension)] = t);
            }

            if (typeName.ValueKind != JsonValueKind.String)
            {
                ctx.Error("$.type", $"expected a type name, found {ValueReader.Kind(typeName)}");
                return null;
            }

            if (jsonLoaders.TryGetValue(typeName.GetString()!, out var loader))
            {
                var loaded = RunLoader(loader.Load, path, file, loader.ResultType, root, ctx);
                if (loaded is not null)
                {
                    cache[(path, JsonExtension)] = loaded;
                }

                return loaded;
            }

            return LoadDataAsset(path, root, typeName.GetString()!, ctx);
        }
    }

    private DataAsset? LoadDataAsset(string path, JsonElement root, string typeName, DocumentContext ctx)
    {
        var type = Types.FindDataAsset(typeName, out var problem);
        if (type is null)
        {
            ctx.Error("$.type", problem!);
            return null;
        }

        DataAsset asset;
        try
        {
            asset = (DataAsset)Activator.CreateInstance(type)!;
        }
        catch (Exception ex)
        {
            var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } e } ? e : ex;
            ctx.Error("$.type", $"making a {type.Name} failed: {inner.Message}");
            return null;
        }

        asset.ResourcePath = path;
        cache[(path, JsonExtension)] = asset;
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "type":
                    break;
                case "fields":
                    ValueReader.BindFields(asset, property.Value, ctx, new DocumentPath("$.fields"));
                    break;
                default:
                    ctx.Error(DocumentContext.Child("$", property.Name), $"unknown key {LogText.Name(property.Name)} (a data asset has type and fields)");
                    break;
            }
        }

        return asset;
    }

    private object? RunLoader(ResourceLoader load, string path, string file, Type type, JsonElement json, DocumentContext? ctx = null)
    {
        var label = Label(path) + Path.GetExtension(file);
        var request = new ResourceRequest(world, path, file, label, type, json, ctx ?? new DocumentContext(world, label));
        try
        {
            return load(request);
        }
        catch (Exception ex)
        {
            world.Log.ErrorOnce("resource-load:" + file, $"{label}: loading failed: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    private string Extensions()
    {
        var text = "";
        foreach (var loader in fileLoaders)
        {
            text += ", " + loader.Extension;
        }

        return text;
    }

    private static string Label(string path) => "content/resources/" + path;

    private static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static string Describe(object resource) => resource is Entity ? "template" : resource.GetType().Name;

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end > 0 ? message[..(end + 1)] : message;
    }

    private sealed record FileLoader(string Extension, Type ResultType, ResourceLoader Load);

    private sealed record JsonLoader(Type ResultType, ResourceLoader Load);
}

/// <summary>One resource being loaded by a registered loader: where it is, what was asked for, its bytes or JSON.</summary>
public sealed class ResourceRequest
{
    internal ResourceRequest(World world, string path, string filePath, string fileLabel, Type requestedType, JsonElement json, DocumentContext document)
    {
        World = world;
        Path = path;
        FilePath = filePath;
        FileLabel = fileLabel;
        RequestedType = requestedType;
        Json = json;
        Document = document;
    }

    /// <summary>The world loading it.</summary>
    public World World { get; }

    /// <summary>The resource path, such as <c>Templates/Spark</c>.</summary>
    public string Path { get; }

    /// <summary>The file on disk.</summary>
    public string FilePath { get; }

    /// <summary>The file as log lines name it, such as <c>content/resources/Templates/Spark.json</c>.</summary>
    public string FileLabel { get; }

    /// <summary>The type the caller asked for.</summary>
    public Type RequestedType { get; }

    /// <summary>The document's root object, for loaders of a JSON <c>type</c>; undefined for file loaders.</summary>
    public JsonElement Json { get; }

    /// <summary>Error lines naming the file and JSON path, and field binding with references to assets.</summary>
    public DocumentContext Document { get; }

    /// <summary>The file's bytes.</summary>
    public byte[] ReadBytes() => File.ReadAllBytes(FilePath);
}

/// <summary>A parsed scene document and the shared buffer its text lies in, given back when the document is disposed.</summary>
internal sealed class SceneDocument : IDisposable
{
    private byte[]? buffer;

    public SceneDocument(JsonDocument document, byte[]? buffer)
    {
        Document = document;
        this.buffer = buffer;
    }

    public JsonDocument Document { get; }

    public void Dispose()
    {
        Document.Dispose();
        if (buffer is not null)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = null;
        }
    }
}
