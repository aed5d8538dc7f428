/*
 * Walks an object's fields by reflection and streams them as JSON into a writer that the caller
 * owns and flushes. WriteValue is the hub: ValueShape classifies the declared type, and structs,
 * sequences, nullables and plain objects come back to it for their parts, so the recursion follows
 * the data. Engine objects are not descended into but go to the IReferenceWriter. A path such as
 * stats.items[2].speed grows with the recursion to name the spot in error messages. After an
 * exception the JSON is left half written, so the output has to be discarded.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Tintaria.Engine;

/// <summary>Writes a reference to a scene object, component or asset; throws <see cref="PackageException"/> when it cannot be stored.</summary>
interface IReferenceWriter
{
    /// <summary>
    /// Called right after a property name or inside an array, so it must write exactly one JSON
    /// value.
    /// </summary>
    void Write(Utf8JsonWriter json, EngineObject target, string field);
}

/// <summary>
/// Writes the stored fields of an object as JSON, in the order of the template field list, by the rules of
/// <see cref="ValueShape"/>. References go to the given <see cref="IReferenceWriter"/>.
/// </summary>
sealed class FieldWriter(Utf8JsonWriter json, IReferenceWriter references)
{
    /// <summary>
    /// The plain objects being written at this moment, outermost to innermost, compared by identity
    /// so that equal but distinct objects do not count as a cycle.
    /// </summary>
    readonly HashSet<object> open = new(ReferenceEqualityComparer.Instance);

    /// <summary>Writes {"field": value, …} for <paramref name="target"/>.</summary>
    public void WriteFields(object target, string prefix = "")
    {
        json.WriteStartObject();
        WriteFieldList(target, ValueShape.FieldsOfObject(target.GetType()), prefix);
        json.WriteEndObject();
    }

    /// <summary>
    /// The prefix goes into the path alone: with "stats." the field speed is reported as
    /// stats.speed but stored as "speed".
    /// </summary>
    void WriteFieldList(object target, IEnumerable<FieldInfo> fields, string prefix)
    {
        foreach (var field in fields)
        {
            var name = FieldModel.DisplayName(field);
            json.WritePropertyName(name);
            WriteValue(field.GetValue(target), field.FieldType, prefix + name);
        }
    }

    public void WriteValue(object? value, Type declared, string field)
    {
        // Destroyed objects are stored as null, and the cases below can unbox and cast without
        // testing for null.
        if (value is null || value is EngineObject { IsDestroyed: true } || value is Transform { SceneObject.IsDestroyed: true })
        {
            json.WriteNullValue();
            return;
        }
        switch (ValueShape.Of(declared))
        {
            case ValueKind.Boolean:
                json.WriteBooleanValue((bool)value);
                break;
            case ValueKind.Integer:
                WriteInteger(value);
                break;
            case ValueKind.Real:
                WriteReal(value);
                break;
            case ValueKind.Character:
                json.WriteStringValue(((char)value).ToString());
                break;
            case ValueKind.Text:
                json.WriteStringValue((string)value);
                break;
            case ValueKind.Enumeration:
                json.WriteStringValue(value.ToString());
                break;
            case ValueKind.Nullable:
                // A boxed int? holding 5 is already a boxed int, so the same value is written
                // again under the underlying type.
                WriteValue(value, Nullable.GetUnderlyingType(declared)!, field);
                break;
            case ValueKind.Structure:
                json.WriteStartObject();
                WriteFieldList(value, ValueShape.FieldsOfStruct(declared), field + ".");
                json.WriteEndObject();
                break;
            case ValueKind.Array:
            case ValueKind.List:
                WriteSequence((IList)value, ValueShape.ElementOf(declared), field);
                break;
            case ValueKind.Plain:
                WritePlain(value, declared, field);
                break;
            case ValueKind.Reference:
                // A transform is stored as its object; the field's type brings it back as a transform.
                references.Write(json, value as EngineObject ?? ((Transform)value).SceneObject, field);
                break;
            default:
                throw new PackageException($"field {field}: values of type {declared} cannot be stored");
        }
    }

    void WriteSequence(IList items, Type element, string field)
    {
        json.WriteStartArray();
        for (var i = 0; i < items.Count; i++)
        {
            WriteValue(items[i], element, $"{field}[{i}]");
        }
        json.WriteEndArray();
    }

    void WritePlain(object value, Type declared, string field)
    {
        if (!open.Add(value))
        {
            throw new PackageException($"field {field}: the plain object of type {value.GetType()} contains itself; objects stored by value cannot form a cycle");
        }
        var type = value.GetType();
        // The declared type is plain, but the field may hold a subclass that is not.
        if (ValueShape.Of(type) != ValueKind.Plain)
        {
            throw new PackageException($"field {field}: holds a {type}, which is not [Serializable] and cannot be stored");
        }
        json.WriteStartObject();
        // The type is named only where the declared one would mislead, as for a derived object in
        // a base-typed field.
        if (type != declared)
        {
            json.WriteString(PackageJson.TypeKey, TypeRegistry.NameOf(type));
        }
        WriteFieldList(value, ValueShape.FieldsOfObject(type), field + ".");
        json.WriteEndObject();
        // Only ancestors count as a cycle; an object held by two sibling fields is written out in
        // full twice.
        open.Remove(value);
    }

    void WriteInteger(object value)
    {
        switch (value)
        {
            // Values above long.MaxValue would overflow in the conversion below.
            case ulong u:
                json.WriteNumberValue(u);
                break;
            default:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    void WriteReal(object value)
    {
        switch (value)
        {
            // Kept as a float so that 0.1f is written as 0.1, not with the extra digits of its
            // double value.
            case float f when float.IsFinite(f):
                json.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                json.WriteNumberValue(d);
                break;
            case decimal m:
                json.WriteNumberValue(m);
                break;
            default:
                // JSON has no NaN or infinities; they go as their invariant names.
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
