using System.Collections.Concurrent;
using System.Reflection;

namespace Tintaria.Engine;

/// <summary>
/// The fields of a component (or plain data type) that make up its state in a template: every instance field
/// of the type and its bases up to the engine's own base classes, except [NonSerialized] fields, read-only
/// fields (runtime bookkeeping made by the constructor), delegates and events. Copying a template and writing it to a package both go by this list, field by field, by name.
/// </summary>
public static class FieldModel
{
    static readonly ConcurrentDictionary<Type, IReadOnlyList<FieldInfo>> Cache = new();

    public static IReadOnlyList<FieldInfo> Fields(Type type) => Cache.GetOrAdd(type, Collect);

    public static FieldInfo? Field(Type type, string name) => Fields(type).FirstOrDefault(f => f.Name == name || DisplayName(f) == name);

    /// <summary>The field's name as authors know it (an auto-property's backing field is named after the property).</summary>
    public static string DisplayName(FieldInfo field)
    {
        var name = field.Name;
        if (name.StartsWith('<'))
        {
            var end = name.IndexOf('>');
            return end > 1 ? name[1..end] : name;
        }
        return name;
    }

    public static object? Get(object target, string name) =>
        (Field(target.GetType(), name) ?? throw new MissingFieldException(target.GetType().Name, name)).GetValue(target);

    public static void Set(object target, string name, object? value) =>
        (Field(target.GetType(), name) ?? throw new MissingFieldException(target.GetType().Name, name)).SetValue(target, value);

    /// <summary>Types copied by value into a clone (the [Serializable] plain classes); other classes are shared.</summary>
    public static bool IsCopiedByValue(Type type) =>
        type.IsClass && !typeof(EngineObject).IsAssignableFrom(type) && type != typeof(string) && type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type);

    static IReadOnlyList<FieldInfo> Collect(Type type)
    {
        // Base types first, each type's fields in declaration order.
        var result = new List<FieldInfo>();
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            var declared = new List<FieldInfo>();
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }
                declared.Add(f);
            }
            result.InsertRange(0, declared);
        }
        return result;
    }

    static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(Asset) || t == typeof(DataAsset);
}
