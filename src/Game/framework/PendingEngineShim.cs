/*
 * Turns a JSON document under the content root into a data asset of the type the caller asks for.
 * Load checks the path and the document's "type" entry, then hands the "fields" object to Read,
 * which picks each conversion from the declared .NET type and calls itself for items and nested
 * objects. A null result covers no current world, a refused path, an absent file, another type and
 * malformed content; only the last is logged.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Brassholm.Engine;

namespace Brassholm;

// Stand-in for the engine's resource loading until it is merged: the engine's own ResourceCache.Load<T> then binds
// in place of this extension, and this file goes. It reads data-asset documents from the content root's resources
// folder without caching, for plain fields only.
internal static class PendingResourceLoading
{
    public static T? Load<T>(this ResourceCache resources, string path)
        where T : DataAsset
    {
        _ = resources;
        var root = World.Current?.Options.ContentRoot;
        // Path.Combine drops the root when its second part is rooted, so such paths are refused;
        // ".." is refused even inside a name, as in "a..b".
        if (root is null || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
        {
            return null;
        }

        var file = Path.Combine(root, "resources", path + ".json");
        if (!File.Exists(file))
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            var type = document.RootElement.GetProperty("type").GetString();
            // Compares the exact simple class name, so a document of a derived class does not load
            // as its base.
            if (type != typeof(T).Name)
            {
                return null;
            }

            var asset = (T)Read(typeof(T), document.RootElement.GetProperty("fields"))!;
            return asset;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            World.Current?.Log.Error(file + ": " + exception.Message);
            return null;
        }
    }

    private static object? Read(Type type, JsonElement value)
    {
        if (type == typeof(string))
        {
            return value.GetString();
        }

        if (type == typeof(bool))
        {
            return value.GetBoolean();
        }

        if (type == typeof(int))
        {
            return value.GetInt32();
        }

        if (type == typeof(float))
        {
            return value.GetSingle();
        }

        if (type == typeof(double))
        {
            return value.GetDouble();
        }

        if (type.IsEnum)
        {
            return Enum.Parse(type, value.GetString()!);
        }

        if (type == typeof(Vector4))
        {
            return new Vector4(value[0].GetSingle(), value[1].GetSingle(), value[2].GetSingle(), value[3].GetSingle());
        }

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var array = Array.CreateInstance(element, value.GetArrayLength());
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                array.SetValue(Read(element, item), i++);
            }

            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in value.EnumerateArray())
            {
                list.Add(Read(type.GetGenericArguments()[0], item));
            }

            return list;
        }

        // The stored value is ignored; without this case the reflection below would try to build
        // an Entity.
        if (type == typeof(Entity))
        {
            return null;
        }

        var instance = Activator.CreateInstance(type)!;
        // Fields the document omits keep their constructor values. A struct works too, since
        // SetValue writes into the boxed instance that is returned.
        foreach (var property in value.EnumerateObject())
        {
            var field = type.GetField(property.Name, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new KeyNotFoundException("unknown field " + property.Name + " of " + type.Name);
            field.SetValue(instance, Read(field.FieldType, property.Value));
        }

        return instance;
    }
}
