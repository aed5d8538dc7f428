using System.Collections.Concurrent;
using System.Reflection;

namespace Tintaria.Engine;

/// <summary>How a field's declared type is stored in a package entry.</summary>
enum ValueKind
{
    /// <summary>Runtime state (interfaces, object, other collections, classes that are not [Serializable]): not stored.</summary>
    Skipped,
    Boolean,
    Integer,
    Real,
    Character,
    Text,
    Enumeration,
    Nullable,
    /// <summary>Any other struct: its public instance fields.</summary>
    Structure,
    Array,
    List,
    /// <summary>A [Serializable] plain class, stored by value with its fields.</summary>
    Plain,
    /// <summary>A scene object, its transform, a component or an asset, stored as a reference.</summary>
    Reference,
}

/// <summary>The stored shape of a declared type, worked out once per type.</summary>
static class ValueShape
{
    static readonly ConcurrentDictionary<Type, ValueKind> Kinds = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> StructFields = new();

    public static ValueKind Of(Type type) => Kinds.GetOrAdd(type, Classify);

    /// <summary>The element type of an array or list shape.</summary>
    public static Type ElementOf(Type type) => type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];

    /// <summary>The stored fields of a struct: its public instance fields whose types are stored.</summary>
    public static FieldInfo[] FieldsOfStruct(Type type) => StructFields.GetOrAdd(type, t =>
        [.. t.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => Of(f.FieldType) != ValueKind.Skipped)]);

    /// <summary>The stored fields of a component, data asset or plain class (the template field list, minus runtime state).</summary>
    public static IEnumerable<FieldInfo> FieldsOfObject(Type type) => FieldModel.Fields(type).Where(f => Of(f.FieldType) != ValueKind.Skipped);

    static ValueKind Classify(Type type)
    {
        if (type == typeof(string))
        {
            return ValueKind.Text;
        }
        if (type == typeof(bool))
        {
            return ValueKind.Boolean;
        }
        if (type == typeof(char))
        {
            return ValueKind.Character;
        }
        if (type.IsEnum)
        {
            return ValueKind.Enumeration;
        }
        if (type.IsPrimitive && type != typeof(IntPtr) && type != typeof(UIntPtr))
        {
            return type == typeof(float) || type == typeof(double) ? ValueKind.Real : ValueKind.Integer;
        }
        if (type == typeof(decimal))
        {
            return ValueKind.Real;
        }
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return Of(inner) == ValueKind.Skipped ? ValueKind.Skipped : ValueKind.Nullable;
        }
        if (type.IsValueType)
        {
            return type.IsPrimitive || type.IsPointer || type.IsByRefLike || FieldsOfStruct(type).Length == 0 ? ValueKind.Skipped : ValueKind.Structure;
        }
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 && Of(type.GetElementType()!) != ValueKind.Skipped ? ValueKind.Array : ValueKind.Skipped;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Of(type.GetGenericArguments()[0]) != ValueKind.Skipped ? ValueKind.List : ValueKind.Skipped;
        }
        if (typeof(EngineObject).IsAssignableFrom(type) || type == typeof(Transform))
        {
            return ValueKind.Reference;
        }
        // Library collections are [Serializable] too, but their private fields are no format to keep.
        if (FieldModel.IsCopiedByValue(type) && type.Assembly != typeof(object).Assembly)
        {
            return ValueKind.Plain;
        }
        return ValueKind.Skipped;
    }
}
