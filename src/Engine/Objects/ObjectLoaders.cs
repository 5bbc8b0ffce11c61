/*
 * Turns JSON values in documents into operation arguments and event lists. Registration hands the
 * two readers to the resource cache, keyed by the type each one produces. A reader either sets its
 * result and returns true, or returns false with a null result, and a value of the wrong shape is
 * reported against its JSON path. An argument written as an object goes on to a second method,
 * which takes the kind from the property name.
 */
using System.Collections.Generic;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>Readers of the named-operation values in documents: operation arguments and event lists.</summary>
internal static class ObjectLoaders
{
    public static void Register(ResourceCache resources)
    {
        resources.RegisterValueReader(typeof(OperationValue), ReadArgument);
        resources.RegisterValueReader(typeof(EventList), ReadEventList);
    }

    // A number is a float, true or false a bool, a string a string; {"int": 3}, {"float": 1}, {"bool": true} and
    // {"string": "a"} say the kind, and {} is no argument.
    private static bool ReadArgument(JsonElement value, DocumentContext context, string jsonPath, out object? result)
    {
        result = null;
        switch (value.ValueKind)
        {
            case JsonValueKind.True or JsonValueKind.False:
                result = (OperationValue)value.GetBoolean();
                return true;
            case JsonValueKind.String:
                result = (OperationValue)value.GetString();
                return true;
            case JsonValueKind.Number:
                // A bare 3 becomes a float argument, which an int parameter does not accept;
                // {"int": 3} fits an int parameter and a float one alike.
                result = (OperationValue)value.GetSingle();
                return true;
            case JsonValueKind.Object:
                return ReadTaggedArgument(value, context, jsonPath, out result);
            default:
                context.Error(jsonPath, $"an argument is a number, true, false, a string or {{\"int\": n}}, not {ValueReader.Kind(value)}");
                return false;
        }
    }

    private static bool ReadTaggedArgument(JsonElement value, DocumentContext context, string jsonPath, out object? result)
    {
        result = null;
        var count = ValueReader.PropertyCount(value);
        if (count == 0)
        {
            result = OperationValue.None;
            return true;
        }

        foreach (var property in value.EnumerateObject())
        {
            var path = jsonPath + "." + property.Name;
            var item = property.Value;
            // Just one property may name the kind. With two, as in {"int": 1, "bool": true}, the
            // loop stops at once and the error below is reported for the whole object.
            if (count != 1)
            {
                break;
            }

            switch (property.Name)
            {
                // The number must fit an int: 2.5 or 3000000000 fails the guard and drops to the
                // shared case below, which reports at the property's own path.
                case "int" when item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out var n):
                    result = (OperationValue)n;
                    return true;
                case "float" when ValueReader.TryNumber(item, out var f):
                    result = (OperationValue)(float)f;
                    return true;
                case "bool" when item.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    result = (OperationValue)item.GetBoolean();
                    return true;
                case "string" when item.ValueKind == JsonValueKind.String:
                    result = (OperationValue)item.GetString();
                    return true;
                // Reached when the name is known but the guard of its case above has failed, so it
                // has to stay after those cases.
                case "int" or "float" or "bool" or "string":
                    context.Error(path, $"expected a value of kind {property.Name}, found {ValueReader.Kind(item)}");
                    return false;
                default:
                    break;
            }
        }

        context.Error(jsonPath, "a typed argument is one of {\"int\": n}, {\"float\": x}, {\"bool\": b}, {\"string\": s}, or {} for none");
        return false;
    }

    /// <summary>
    /// An array is read as the listeners alone, while an object is bound onto the fields of a new
    /// event list; other kinds, null among them, are rejected.
    /// </summary>
    private static bool ReadEventList(JsonElement value, DocumentContext context, string jsonPath, out object? result)
    {
        result = null;
        var list = new EventList();
        if (value.ValueKind == JsonValueKind.Array)
        {
            if (!context.TryRead(value, typeof(List<EventListener>), jsonPath, out var listeners))
            {
                return false;
            }

            list.Listeners = (List<EventListener>)listeners!;
        }
        else if (value.ValueKind == JsonValueKind.Object)
        {
            context.BindFields(list, value, jsonPath);
        }
        else
        {
            context.Error(jsonPath, $"an event list is a list of listeners, not {ValueReader.Kind(value)}");
            return false;
        }

        result = list;
        return true;
    }
}
