/*
 * Turns JSON into field values by reflection, the declared type deciding how each value is read.
 * ReadFields walks the stored names and hands each value to ReadValue, which deals with null first
 * and then picks a reader by the type's ValueShape. Structures, sequences and plain classes call
 * back into these two for their parts, so nesting in the JSON becomes recursion here. The path
 * passed down, such as items[2].name, tells messages where a value sits. References are left to
 * the IReferenceReader given at construction.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Tintaria.Engine;

/// <summary>Resolves a stored reference; throws <see cref="PackageException"/> when it points nowhere or to the wrong type.</summary>
interface IReferenceReader
{
    /// <summary>
    /// The result has to be of the declared type: ReadValue casts it to SceneObject for a Transform
    /// field and otherwise sets it as it is.
    /// </summary>
    EngineObject Read(JsonElement json, Type declared, string field);
}

/// <summary>
/// Reads stored fields back into an object by name, the inverse of <see cref="FieldWriter"/>. A stored field
/// the type no longer has is skipped with a warning; a value that does not fit its field fails the read.
/// </summary>
sealed class FieldReader(IReferenceReader references, string context)
{
    /// <summary>
    /// Changes the target in place: fields the JSON leaves out keep their present values, and a
    /// failure part-way leaves the earlier ones set. A nested prefix ends in a dot, so "stats." and
    /// "hp" give "stats.hp".
    /// </summary>
    public void ReadFields(object target, JsonElement fields, string prefix = "")
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw new PackageException($"{prefix.TrimEnd('.')}: expected an object of fields, found {fields.ValueKind}");
        }
        var type = target.GetType();
        foreach (var stored in fields.EnumerateObject())
        {
            // The type key sits among the fields of a plain object but is used by ReadPlain, so it
            // must not be reported as an unknown field.
            if (stored.Name == PackageJson.TypeKey)
            {
                continue;
            }
            var field = FieldModel.Field(type, stored.Name);
            if (field is null || ValueShape.Of(field.FieldType) == ValueKind.Skipped)
            {
                Log.Warning($"{context}: skipped the stored field {prefix}{stored.Name}: {type} has no such stored field");
                continue;
            }
            field.SetValue(target, ReadValue(stored.Value, field.FieldType, prefix + stored.Name));
        }
    }

    public object? ReadValue(JsonElement json, Type declared, string field)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Lists are never null in the types a package holds (they start empty), so every reader takes them as given.
            if (ValueShape.Of(declared) is ValueKind.Array or ValueKind.List)
            {
                throw new PackageException($"field {field}: null where a list belongs");
            }
            // Null fits a class or an int?, but not an int, which is a value type with no
            // underlying nullable type.
            return declared.IsValueType && Nullable.GetUnderlyingType(declared) is null
                ? throw new PackageException($"field {field}: null does not fit a {declared}")
                : null;
        }
        try
        {
            // A Transform is stored as a reference to its scene object, so its case has to come
            // before the general Reference one. Null is already dealt with, so a nullable is read
            // simply as its underlying type.
            return ValueShape.Of(declared) switch
            {
                ValueKind.Boolean => ReadBoolean(json, field),
                ValueKind.Integer => ReadInteger(json, declared, field),
                ValueKind.Real => ReadReal(json, declared, field),
                ValueKind.Character => ReadCharacter(json, field),
                ValueKind.Text => ExpectString(json, declared, field),
                ValueKind.Enumeration => ReadEnum(json, declared, field),
                ValueKind.Nullable => ReadValue(json, Nullable.GetUnderlyingType(declared)!, field),
                ValueKind.Structure => ReadStruct(json, declared, field),
                ValueKind.Array or ValueKind.List => ReadSequence(json, declared, field),
                ValueKind.Plain => ReadPlain(json, declared, field),
                ValueKind.Reference when declared == typeof(Transform) => ((SceneObject)references.Read(json, typeof(SceneObject), field)).Transform,
                ValueKind.Reference => references.Read(json, declared, field),
                _ => throw new PackageException($"field {field}: values of type {declared} are not stored"),
            };
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidOperationException)
        {
            // Conversion failures from the readers end here, so 300 for a byte field is reported
            // with the field's path instead of as a bare OverflowException.
            throw new PackageException($"field {field}: the stored value {PackageJson.Shorten(json)} does not fit a {declared} ({e.Message})", e);
        }
    }

    static void Expect(JsonElement json, JsonValueKind kind, Type declared, string field)
    {
        if (json.ValueKind != kind)
        {
            throw new PackageException($"field {field}: expected {kind} for a {declared}, found {json.ValueKind}");
        }
    }

    static object ReadBoolean(JsonElement json, string field) => json.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new PackageException($"field {field}: expected true or false, found {json.ValueKind}"),
    };

    static string ExpectString(JsonElement json, Type declared, string field)
    {
        Expect(json, JsonValueKind.String, declared, field);
        return json.GetString()!;
    }

    static object ReadInteger(JsonElement json, Type declared, string field)
    {
        Expect(json, JsonValueKind.Number, declared, field);
        // Tries the signed range first; a number above long.MaxValue, such as 9223372036854775808,
        // falls through to the unsigned try. 1.5 fails both and is refused. ChangeType then checks
        // the range of the declared type.
        if (json.TryGetInt64(out var signed))
        {
            return Convert.ChangeType(signed, declared, CultureInfo.InvariantCulture);
        }
        if (json.TryGetUInt64(out var unsigned))
        {
            return Convert.ChangeType(unsigned, declared, CultureInfo.InvariantCulture);
        }
        throw new PackageException($"field {field}: {json.GetRawText()} is not a whole number for a {declared}");
    }

    static object ReadReal(JsonElement json, Type declared, string field)
    {
        // JSON numbers cannot express NaN or the infinities, so float and double also accept text.
        // Decimal has no such values, and a string for it fails the Expect below.
        if (json.ValueKind == JsonValueKind.String && declared != typeof(decimal))
        {
            var text = json.GetString()!;
            // Without the cast to object the conditional would widen the float to a double, which
            // cannot be set into a float field.
            return declared == typeof(float) ? (object)float.Parse(text, CultureInfo.InvariantCulture) : double.Parse(text, CultureInfo.InvariantCulture);
        }
        Expect(json, JsonValueKind.Number, declared, field);
        if (declared == typeof(float))
        {
            return json.GetSingle();
        }
        return declared == typeof(double) ? json.GetDouble() : json.GetDecimal();
    }

    static object ReadCharacter(JsonElement json, string field)
    {
        var text = ExpectString(json, typeof(char), field);
        // Length counts UTF-16 units, so an empty string and an emoji that takes two units are
        // both refused.
        return text.Length == 1 ? text[0] : throw new PackageException($"field {field}: \"{text}\" is not one character");
    }

    static object ReadEnum(JsonElement json, Type declared, string field)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            // Read as the underlying type first, so a number too large for it fails; one within
            // range passes even when no member has that value.
            return Enum.ToObject(declared, ReadInteger(json, Enum.GetUnderlyingType(declared), field));
        }
        var text = ExpectString(json, declared, field);
        // Case must match. TryParse also takes names joined by commas, as a flags value is
        // written.
        return Enum.TryParse(declared, text, ignoreCase: false, out var value)
            ? value!
            : throw new PackageException($"field {field}: {declared} has no value \"{text}\"");
    }

    object ReadStruct(JsonElement json, Type declared, string field)
    {
        Expect(json, JsonValueKind.Object, declared, field);
        // Must stay boxed until every field is set: SetValue then changes this one box, whereas on
        // an unboxed struct it would change a temporary copy.
        var boxed = Activator.CreateInstance(declared)!;
        var fields = ValueShape.FieldsOfStruct(declared);
        foreach (var stored in json.EnumerateObject())
        {
            // Stricter than ReadFields: an unknown name in a structure fails the read instead of
            // being skipped.
            var target = Array.Find(fields, f => f.Name == stored.Name)
                ?? throw new PackageException($"field {field}: {declared} has no public field {stored.Name}");
            target.SetValue(boxed, ReadValue(stored.Value, target.FieldType, $"{field}.{stored.Name}"));
        }
        return boxed;
    }

    object ReadSequence(JsonElement json, Type declared, string field)
    {
        Expect(json, JsonValueKind.Array, declared, field);
        var element = ValueShape.ElementOf(declared);
        var count = json.GetArrayLength();
        // The count is the length of an array but only the capacity of a list, which starts empty;
        // hence items are set by index in one and added to the other.
        IList items = declared.IsArray ? Array.CreateInstance(element, count) : (IList)Activator.CreateInstance(declared, count)!;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var value = ReadValue(item, element, $"{field}[{i}]");
            if (declared.IsArray)
            {
                items[i] = value;
            }
            else
            {
                items.Add(value);
            }
            i++;
        }
        return items;
    }

    object ReadPlain(JsonElement json, Type declared, string field)
    {
        Expect(json, JsonValueKind.Object, declared, field);
        var type = declared;
        // A stored type name lets a field declared as a base class hold a derived one; without it
        // the declared type itself is made.
        if (PackageJson.OptionalString(json, PackageJson.TypeKey, $"field {field}") is { } name)
        {
            type = TypeRegistry.For(declared).Find(name, out var problem)
                ?? throw new PackageException($"field {field}: unknown type {name} ({problem})");
        }
        // Checked after the name is resolved, because either the declared or the named type may be
        // abstract or of another shape.
        if (ValueShape.Of(type) != ValueKind.Plain || type.IsAbstract)
        {
            throw new PackageException($"field {field}: {type} is not a [Serializable] class that can be made");
        }
        var value = Create(type);
        ReadFields(value, json, field + ".");
        return value;
    }

    /// <summary>A new object with its field initialisers run when it has a parameterless constructor.</summary>
    static object Create(Type type)
    {
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Without a parameterless constructor no constructor or initialiser runs, so fields
        // missing from the JSON stay zero or null.
        return constructor is not null ? constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }
}
