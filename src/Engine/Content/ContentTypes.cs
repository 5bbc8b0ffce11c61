using System;
using System.Collections.Generic;
using System.Reflection;
using System.Text;

namespace Brassholm.Engine;

/// <summary>
/// The types content may name: every concrete component type and every concrete data-asset type of the engine and of
/// the assemblies that use it, by bare name, or by full name when the name holds a dot.
/// </summary>
/// <remarks>
/// Two top-level types with one bare name make the registry (and so world creation) fail. Nested types never fail
/// it: a bare name they share stays reachable by full name only.
/// </remarks>
public sealed class ContentTypes
{
    private static readonly object Gate = new();
    private static ContentTypes? shared;
    private static int sharedAssemblyCount = -1;

    private readonly Dictionary<string, Type?> components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type?> dataAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private readonly List<Type> componentTypes = [];

    private ContentTypes()
    {
    }

    /// <summary>Number of component types known.</summary>
    public int ComponentTypeCount { get; private set; }

    /// <summary>Every component type known, in discovery order (nested ones too).</summary>
    public IReadOnlyList<Type> ComponentTypes => componentTypes;

    /// <summary>Number of data-asset types known.</summary>
    public int DataAssetTypeCount { get; private set; }

    /// <summary>The registry for the assemblies loaded now; rebuilt when more assemblies have been loaded.</summary>
    /// <exception cref="InvalidOperationException">Two top-level content types share a bare name.</exception>
    public static ContentTypes Current
    {
        get
        {
            lock (Gate)
            {
                var count = AppDomain.CurrentDomain.GetAssemblies().Length;
                if (shared is null || count != sharedAssemblyCount)
                {
                    shared = Build(DiscoverAssemblies());
                    sharedAssemblyCount = AppDomain.CurrentDomain.GetAssemblies().Length;
                }

                return shared;
            }
        }
    }

    /// <summary>Builds a registry from exactly the given assemblies.</summary>
    /// <exception cref="InvalidOperationException">Two top-level content types share a bare name.</exception>
    public static ContentTypes Build(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var registry = new ContentTypes();
        var clashes = new List<string>();
        var topLevel = new Dictionary<string, Type>(StringComparer.Ordinal);
        var seen = new HashSet<Assembly>();
        foreach (var assembly in assemblies)
        {
            if (!seen.Add(assembly))
            {
                continue;
            }

            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || type.IsInterface)
                {
                    continue;
                }

                var isComponent = typeof(Component).IsAssignableFrom(type);
                var isAsset = typeof(DataAsset).IsAssignableFrom(type);
                if (!isComponent && !isAsset)
                {
                    continue;
                }

                registry.byFullName[FullName(type)] = type;
                var table = isComponent ? registry.components : registry.dataAssets;
                if (isComponent)
                {
                    registry.ComponentTypeCount++;
                    registry.componentTypes.Add(type);
                }
                else
                {
                    registry.DataAssetTypeCount++;
                }

                if (type.IsNested)
                {
                    // A nested type takes a bare name only while nothing else holds it.
                    if (!topLevel.ContainsKey(type.Name))
                    {
                        table[type.Name] = table.ContainsKey(type.Name) ? null : type;
                    }

                    continue;
                }

                if (topLevel.TryGetValue(type.Name, out var other))
                {
                    clashes.Add($"{type.Name}: {FullName(other)} and {FullName(type)}");
                    continue;
                }

                topLevel[type.Name] = type;
                table[type.Name] = type;
            }
        }

        if (clashes.Count > 0)
        {
            var message = new StringBuilder("Content types must have unique bare names; these clash: ");
            message.Append(string.Join("; ", clashes));
            throw new InvalidOperationException(message.ToString());
        }

        return registry;
    }

    /// <summary>The component type content names <paramref name="name"/>, or null with the reason.</summary>
    public Type? FindComponent(string name, out string? problem) => Find(components, name, typeof(Component), out problem);

    /// <summary>The data-asset type content names <paramref name="name"/>, or null with the reason.</summary>
    public Type? FindDataAsset(string name, out string? problem) => Find(dataAssets, name, typeof(DataAsset), out problem);

    private Type? Find(Dictionary<string, Type?> table, string name, Type baseType, out string? problem)
    {
        problem = null;
        if (name.Contains('.', StringComparison.Ordinal))
        {
            if (byFullName.TryGetValue(name, out var full) && baseType.IsAssignableFrom(full))
            {
                return full;
            }

            problem = $"no {Kind(baseType)} type has the full name {LogText.Name(name)}";
            return null;
        }

        if (table.TryGetValue(name, out var type))
        {
            if (type is null)
            {
                problem = $"{LogText.Name(name)} names several nested {Kind(baseType)} types; use the full name";
            }

            return type;
        }

        problem = $"unknown {Kind(baseType)} type {LogText.Name(name)}";
        return null;
    }

    private static string Kind(Type baseType) => baseType == typeof(Component) ? "component" : "data-asset";

    /// <summary>The full name with nested types joined by dots, as content writes it.</summary>
    internal static string FullName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            var types = new List<Type>();
            foreach (var t in ex.Types)
            {
                if (t is not null)
                {
                    types.Add(t);
                }
            }

            return types;
        }
    }

    /// <summary>The engine and every loaded assembly that references it, with the engine-using assemblies they reference.</summary>
    private static List<Assembly> DiscoverAssemblies()
    {
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        var result = new List<Assembly> { engine };
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
        var visited = new HashSet<string>(StringComparer.Ordinal) { engine.FullName ?? "" };
        while (queue.Count > 0)
        {
            var assembly = queue.Dequeue();
            if (assembly.IsDynamic || !visited.Add(assembly.FullName ?? ""))
            {
                continue;
            }

            AssemblyName[] references;
            try
            {
                references = assembly.GetReferencedAssemblies();
            }
            catch (PlatformNotSupportedException)
            {
                // Compiled ahead of time, every assembly is there from the start and none lists its references.
                if (!IsPlatformAssembly(assembly.GetName().Name))
                {
                    result.Add(assembly);
                }

                continue;
            }

            var usesEngine = false;
            foreach (var reference in references)
            {
                usesEngine |= reference.Name == engineName;
            }

            if (!usesEngine)
            {
                continue;
            }

            result.Add(assembly);
            foreach (var reference in references)
            {
                if (IsPlatformAssembly(reference.Name) || visited.Contains(reference.FullName))
                {
                    continue;
                }

                try
                {
                    queue.Enqueue(Assembly.Load(reference));
                }
                catch (Exception ex) when (ex is System.IO.IOException or BadImageFormatException)
                {
                    // A reference that cannot be loaded holds no content types we could use.
                }
            }
        }

        return result;
    }

    private static bool IsPlatformAssembly(string? name) =>
        name is null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "netstandard" or "mscorlib";
}
