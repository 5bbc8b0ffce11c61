/*
 * Turns parsed JSON into typed .NET values and writes them into an object's serialised members by
 * reflection. BindFields walks a JSON object, finds each member through SerializedShape, has
 * TryRead build a value for the member's declared type, and sets it. TryRead is the one
 * dispatcher: arrays, lists and dictionaries call it again for their elements, and a plain class
 * or struct goes through ReadRecord back into BindFields, so recursion follows the nesting of the
 * document. Failure is a false return, with messages going to the context's error log; callers
 * must test the return value, since null can be a good result. No state is kept here between
 * calls.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>Reads a JSON value as a value of a type a module owns (a colour, a curve); on a misfit it logs through the context and returns false.</summary>
public delegate bool DocumentValueReader(JsonElement value, DocumentContext context, string jsonPath, out object? result);

/// <summary>Turns JSON values into field values by the field's declared type.</summary>
internal static class ValueReader
{
    /// <summary>
    /// Binding goes on past a bad field: an unknown name, an unreadable value or a throwing setter
    /// costs only that field. Members the document does not name are not touched, so they keep what
    /// the target's constructor gave them. Nothing is returned, so a caller learns of errors only
    /// through the context. If two properties lead to the same member, such as a repeated name, the
    /// later one is set last and stays.
    /// </summary>
    public static void BindFields(object target, JsonElement fields, DocumentContext ctx, in DocumentPath path)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            ctx.Error(path.ToString(), $"fields must be an object, not {Kind(fields)}");
            return;
        }

        var shape = SerializedShape.For(target.GetType());
        PathNode? node = null;
        foreach (var property in fields.EnumerateObject())
        {
            // The node is made at most once per call, on the first property that needs it, and
            // then shared by the later ones.
            var fieldPath = path.TakesProperty ? path.Then(property) : DocumentPath.Child(node ??= new PathNode(path), property);
            var member = shape.Find(property);
            if (member is null)
            {
                ctx.Error(fieldPath.ToString(), $"unknown field {LogText.Name(property.Name)} on {target.GetType().Name}");
                continue;
            }

            // On failure the member is left as it was, not set to null or a default.
            if (!TryRead(property.Value, member.Type, ctx, fieldPath, out var value))
            {
                continue;
            }

            try
            {
                member.Set(target, value);
                // Runs only after Set has succeeded. The test is on the value's runtime type and
                // the JSON form together, so an entity or component that came from a "ref" is not
                // remembered. A list or dictionary of assets is not either, as the value here is
                // then the collection.
                if (value is Entity or Component && property.Value.ValueKind == JsonValueKind.Object
                    && property.Value.TryGetProperty("asset"u8, out _))
                {
                    ctx.World.Resources.RememberAssetField(target, member.Name, value);
                }
            }
            catch (Exception ex)
            {
                // Reflection wraps an exception thrown by a property setter in
                // TargetInvocationException, whose own message says nothing of the cause, so the
                // inner one is logged.
                var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } e } ? e : ex;
                ctx.Error(fieldPath.ToString(), $"setting {target.GetType().Name}.{member.Name} failed: {inner.Message}");
            }
        }
    }

    /// <summary>
    /// The order of the tests matters: nullable types are unwrapped first, then a module's own
    /// reader gets its chance, then the "ref" and "asset" forms, then null, and only then the
    /// built-in types. A type that no test claims is read as a record.
    /// </summary>
    public static bool TryRead(JsonElement el, Type type, DocumentContext ctx, in DocumentPath path, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        // For int?, null succeeds with a null value, while 5 is read as a plain int; reflection
        // accepts a boxed int for an int? member.
        if (underlying is not null)
        {
            if (el.ValueKind == JsonValueKind.Null)
            {
                return true;
            }

            type = underlying;
        }

        // A custom reader sees the element before any other check, so it must deal with null and
        // with objects holding "ref" or "asset" itself. It logs its own misfit, which is why Fail
        // gets no message and only clears the result.
        if (ctx.World.Resources.FindValueReader(type) is { } custom)
        {
            return custom(el, ctx, path.ToString(), out value) || Fail(ctx, path, null, out value);
        }

        if (el.ValueKind == JsonValueKind.Object)
        {
            // Both names are reserved whatever the target type: an object with a "ref" or "asset"
            // property is never read as a record or dictionary here. With both present "ref" is
            // taken, and the property count then refuses the object.
            if (el.TryGetProperty("ref"u8, out var reference))
            {
                return ReadReference(el, reference, type, ctx, path, out value);
            }

            if (el.TryGetProperty("asset"u8, out var asset))
            {
                return ReadAsset(el, asset, type, ctx, path, out value);
            }
        }

        if (el.ValueKind == JsonValueKind.Null)
        {
            // Null clears a reference-type member, such as a string or list, and counts as
            // success. A value type reaches this point only if it is not nullable, so it cannot
            // hold null.
            if (!type.IsValueType)
            {
                return true;
            }

            return Fail(ctx, path, $"null cannot fill a field of type {type.Name}", out value);
        }

        if (type == typeof(string))
        {
            return el.ValueKind == JsonValueKind.String ? Ok(ctx.Text(el), out value) : Mismatch(ctx, path, "a string", el, out value);
        }

        if (type == typeof(bool))
        {
            return el.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? Ok(el.GetBoolean(), out value)
                : Mismatch(ctx, path, "true or false", el, out value);
        }

        if (type == typeof(float) || type == typeof(double))
        {
            if (!TryNumber(el, out var d))
            {
                return Mismatch(ctx, path, "a number", el, out value);
            }

            // The cast to object keeps the two branches apart. Without it the float would widen to
            // double, and a boxed double cannot be set into a float field. A number beyond float's
            // range becomes an infinity.
            return Ok(type == typeof(float) ? (object)(float)d : d, out value);
        }

        if (type.IsEnum)
        {
            return ReadEnum(el, type, ctx, path, out value);
        }

        // Bool, float and double are primitive too but were handled above, so what is left is the
        // integer types, char and the native-sized ones.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadInteger(el, type, ctx, path, out value);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            return ReadVector(el, type, ctx, path, out value);
        }

        // A well-formed reference or asset has already returned, so whatever arrives here is the
        // wrong shape and only needs the message. The same holds for the data assets and resources
        // below.
        if (type == typeof(Entity) || typeof(Component).IsAssignableFrom(type))
        {
            return Mismatch(ctx, path, "{\"ref\": \"path\"} or {\"asset\": \"resource/path\"}", el, out value);
        }

        if (typeof(DataAsset).IsAssignableFrom(type) || ctx.World.Resources.IsResourceType(type))
        {
            return Mismatch(ctx, path, "{\"asset\": \"resource/path\"}", el, out value);
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return ReadArray(el, type.GetElementType()!, ctx, path, out value);
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>) || definition == typeof(IReadOnlyList<>) || definition == typeof(IList<>)
                || definition == typeof(IReadOnlyCollection<>) || definition == typeof(ICollection<>) || definition == typeof(IEnumerable<>))
            {
                return ReadList(el, type, ctx, path, out value);
            }

            if (definition == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            {
                return ReadDictionary(el, type, ctx, path, out value);
            }
        }

        return ReadRecord(el, type, ctx, path, out value);
    }

    private static bool ReadReference(JsonElement el, JsonElement reference, Type type, DocumentContext ctx, in DocumentPath path, out object? value)
    {
        value = null;
        // The count refuses extra properties, so {"ref": "a", "x": 1} is an error instead of
        // having "x" silently ignored. The caller has checked that the element is an object.
        if (PropertyCount(el) != 1 || reference.ValueKind != JsonValueKind.String)
        {
            return Fail(ctx, path, "a reference is {\"ref\": \"path\"} with a string path and nothing else", out value);
        }

        // Success is judged by ok and not by the value, unlike ReadAsset, where a null value means
        // failure.
        value = ctx.ResolveReference(ctx.Text(reference), type, path.Then("ref"), out var ok);
        return ok;
    }

    private static bool ReadAsset(JsonElement el, JsonElement asset, Type type, DocumentContext ctx, in DocumentPath path, out object? value)
    {
        value = null;
        if (PropertyCount(el) != 1 || asset.ValueKind != JsonValueKind.String)
        {
            return Fail(ctx, path, "an asset is {\"asset\": \"resource/path\"} with a string path and nothing else", out value);
        }

        value = ctx.World.Resources.LoadForDocument(asset.GetString()!, type, out var problem);
        if (value is null)
        {
            return Fail(ctx, path.Then("asset"), problem, out value);
        }

        return true;
    }

    private static bool ReadEnum(JsonElement el, Type type, DocumentContext ctx, in DocumentPath path, out object? value)
    {
        value = null;
        if (el.ValueKind != JsonValueKind.String)
        {
            return Mismatch(ctx, path, $"a {type.Name} name", el, out value);
        }

        var text = el.GetString()!;
        // Enum.TryParse would also take numeric text such as "3" or "-1", so a leading digit or
        // minus is refused before it runs. Names must match in case. A comma-separated list such
        // as "A, B" is accepted by TryParse and gives the values combined.
        if (text.Length == 0 || char.IsAsciiDigit(text[0]) || text[0] == '-' || !Enum.TryParse(type, text, false, out value))
        {
            return Fail(ctx, path, $"{LogText.Quote(text)} is not a {type.Name} ({string.Join(", ", Enum.GetNames(type))})", out value);
        }

        return true;
    }

    private static bool ReadInteger(JsonElement el, Type type, DocumentContext ctx, in DocumentPath path, out object? value)
    {
        value = null;
        if (el.ValueKind != JsonValueKind.Number)
        {
            return Mismatch(ctx, path, $"a whole number ({type.Name})", el, out value);
        }

        if (type == typeof(decimal))
        {
            return el.TryGetDecimal(out var m) ? Ok(m, out value) : Mismatch(ctx, path, "a decimal number", el, out value);
        }

        // Read apart from the other integers because values above long.MaxValue would not pass
        // through the Int64 route below.
        if (type == typeof(ulong))
        {
            return el.TryGetUInt64(out var u) ? Ok(u, out value) : Mismatch(ctx, path, "a whole number (UInt64)", el, out value);
        }

        // TryGetInt64 refuses a whole number written with a fraction or exponent, so those are
        // tried as a double: 3.0 gives 3 and 1e3 gives 1000, while 2.5 differs from its floor and
        // is refused.
        if (!el.TryGetInt64(out var n))
        {
            var d = el.GetDouble();
            if (d != Math.Floor(d) || d < long.MinValue || d > long.MaxValue)
            {
                return Mismatch(ctx, path, $"a whole number ({type.Name})", el, out value);
            }

            n = (long)d;
        }

        try
        {
            // The narrowing is checked: 300 for a byte throws OverflowException and is logged as
            // not fitting. A primitive that Convert has no conversion to, such as IntPtr, throws
            // InvalidCastException and ends in the same message.
            value = Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception ex) when (ex is OverflowException or InvalidCastException)
        {
            return Fail(ctx, path, string.Create(CultureInfo.InvariantCulture, $"{n} does not fit a {type.Name}"), out value);
        }
    }

    private static bool ReadVector(JsonElement el, Type type, DocumentContext ctx, in DocumentPath path, out object? value)
    {
        var arity = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        Span<float> n = stackalloc float[4];
        // The count is the array's full length even when it exceeds the slice, so [1, 2, 3] for a
        // Vector2 gives 3, not 2, and is refused instead of being cut short.
        if (!TryNumbers(el, n[..arity], out var count) || count != arity)
        {
            return Mismatch(ctx, path, string.Create(CultureInfo.InvariantCulture, $"an array of {arity} numbers"), el, out value);
        }

        // Quaternion components are taken in x, y, z, w order and used as written, with no
        // normalising.
        value = arity switch
        {
            2 => new Vector2(n[0], n[1]),
            3 => new Vector3(n[0], n[1], n[2]),
            _ when type == typeof(Quaternion) => new Quaternion(n[0], n[1], n[2], n[3]),
            _ => (object)new Vector4(n[0], n[1], n[2], n[3]),
        };
        return true;
    }

    /// <summary>
    /// One unreadable element fails the whole array, and reading stops there. This differs from a
    /// record, which skips a bad field and keeps the rest.
    /// </summary>
    private static bool ReadArray(JsonElement el, Type elementType, DocumentContext ctx, in DocumentPath path, out object? value)
    {
        value = null;
        if (el.ValueKind != JsonValueKind.Array)
        {
            return Mismatch(ctx, path, "an array", el, out value);
        }

        var array = Array.CreateInstance(elementType, el.GetArrayLength());
        var i = 0;
        var node = new PathNode(path);
        foreach (var item in el.EnumerateArray())
        {
            if (!TryRead(item, elementType, ctx, DocumentPath.Item(node, i), out var v))
            {
                return false;
            }

            array.SetValue(v, i++);
        }

        value = array;
        return true;
    }

    private static bool ReadList(JsonElement el, Type listType, DocumentContext ctx, in DocumentPath path, out object? value)
    {
        value = null;
        if (el.ValueKind != JsonValueKind.Array)
        {
            return Mismatch(ctx, path, "an array", el, out value);
        }

        // A list interface (a read-only clip list, say) is filled with a list.
        var elementType = listType.GetGenericArguments()[0];
        // Built as a List of the element type even when the declared type is an interface, since
        // an interface cannot be instantiated; a List can be assigned to each interface TryRead
        // sends here.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        var i = 0;
        var node = new PathNode(path);
        foreach (var item in el.EnumerateArray())
        {
            // The index goes up with each element read, so an error names the element's position
            // in the JSON array.
            if (!TryRead(item, elementType, ctx, DocumentPath.Item(node, i++), out var v))
            {
                return false;
            }

            list.Add(v);
        }

        value = list;
        return true;
    }

    private static bool ReadDictionary(JsonElement el, Type dictionaryType, DocumentContext ctx, in DocumentPath path, out object? value)
    {
        value = null;
        if (el.ValueKind != JsonValueKind.Object)
        {
            return Mismatch(ctx, path, "an object", el, out value);
        }

        var valueType = dictionaryType.GetGenericArguments()[1];
        var dictionary = (IDictionary)Activator.CreateInstance(dictionaryType)!;
        var node = new PathNode(path);
        foreach (var property in el.EnumerateObject())
        {
            if (!TryRead(property.Value, valueType, ctx, DocumentPath.Child(node, property), out var v))
            {
                return false;
            }

            // The indexer overwrites where Add would throw, so a repeated key keeps its last
            // value. As with arrays, one bad value fails the whole dictionary.
            dictionary[property.Name] = v;
        }

        value = dictionary;
        return true;
    }

    private static bool ReadRecord(JsonElement el, Type type, DocumentContext ctx, in DocumentPath path, out object? value)
    {
        value = null;
        if (el.ValueKind != JsonValueKind.Object)
        {
            return Mismatch(ctx, path, $"an object ({type.Name})", el, out value);
        }

        // A class needs a public parameterless constructor. A struct is let through without one,
        // as Activator can create it with its default value.
        if (type.IsAbstract || type.IsInterface || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null))
        {
            return Fail(ctx, path, $"{type.Name} cannot be read from a document", out value);
        }

        // Typed as object on purpose: a struct is boxed once, BindFields writes into that box, and
        // the same box is returned. A local of the struct's own type would be copied on boxing and
        // lose the writes.
        object record;
        try
        {
            record = Activator.CreateInstance(type)!;
        }
        catch (Exception ex)
        {
            var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } e } ? e : ex;
            return Fail(ctx, path, $"making a {type.Name} failed: {inner.Message}", out value);
        }

        // Field errors are logged inside and do not fail the record, so a record with one bad
        // field is still returned, that field holding what construction gave it.
        BindFields(record, el, ctx, path);
        value = record;
        return true;
    }

    /// <summary>
    /// JSON has no literal for infinities or NaN, so these three exact strings stand for them.
    /// Other strings, even "1.5", are not numbers here.
    /// </summary>
    internal static bool TryNumber(JsonElement el, out double value)
    {
        if (el.ValueKind == JsonValueKind.Number)
        {
            value = el.GetDouble();
            return true;
        }

        if (el.ValueKind == JsonValueKind.String)
        {
            switch (el.GetString())
            {
                case "Infinity": value = double.PositiveInfinity; return true;
                case "-Infinity": value = double.NegativeInfinity; return true;
                case "NaN": value = double.NaN; return true;
                default: break;
            }
        }

        value = 0;
        return false;
    }

    /// <summary>Reads up to <paramref name="into"/>'s length of numbers; count is the array's real length.</summary>
    internal static bool TryNumbers(JsonElement el, Span<float> into, out int count)
    {
        // If an element is not a number the method stops with false, leaving count at the elements
        // before it and the span partly written, so neither should be used then.
        count = 0;
        if (el.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        foreach (var item in el.EnumerateArray())
        {
            if (!TryNumber(item, out var d))
            {
                return false;
            }

            // Elements past the end of the span are still checked and counted but not stored;
            // callers compare count with the length they want.
            if (count < into.Length)
            {
                into[count] = (float)d;
            }

            count++;
        }

        return true;
    }

    /// <summary>
    /// Counts a repeated name each time it occurs. The element must be an object, as
    /// EnumerateObject throws on other kinds.
    /// </summary>
    internal static int PropertyCount(JsonElement el)
    {
        var count = 0;
        foreach (var unused in el.EnumerateObject())
        {
            count++;
        }

        return count;
    }

    internal static string Kind(JsonElement el) => el.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static bool Ok(object? v, out object? value)
    {
        value = v;
        return true;
    }

    private static bool Mismatch(DocumentContext ctx, in DocumentPath path, string expected, JsonElement el, out object? value) =>
        Fail(ctx, path, $"expected {expected}, found {Kind(el)}", out value);

    /// <summary>
    /// Returns false in every case, so a reader can clear its result, log and leave in one return
    /// statement. A null message means nothing is logged here. The path becomes text only when
    /// there is a message to write.
    /// </summary>
    private static bool Fail(DocumentContext ctx, in DocumentPath path, string? message, out object? value)
    {
        value = null;
        if (message is not null)
        {
            ctx.Error(path.ToString(), message);
        }

        return false;
    }
}
