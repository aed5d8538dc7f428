using System.Collections.Concurrent;
using System.Reflection;

namespace Tintaria.Engine;

/// <summary>
/// Finds the concrete types derived from one base type by name, for reading packages: by full name
/// ("Lumo.BookDataManager", nested types with "+"), or by the short name when only one loaded type has it, or
/// by an alias given to <see cref="Register"/>. Only types derived from the base are ever found, so a package
/// cannot make the app create anything else. Assemblies loaded later are picked up on the next look-up.
/// </summary>
public sealed class TypeRegistry
{
    static readonly ConcurrentDictionary<Type, TypeRegistry> Registries = new();
    static int assemblyGeneration;

    readonly object gate = new();
    readonly Dictionary<string, Type> aliases = new(StringComparer.Ordinal);
    Dictionary<string, Type> byFullName = [];
    Dictionary<string, List<Type>> byShortName = [];
    int scannedGeneration = -1;

    static TypeRegistry() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref assemblyGeneration);

    TypeRegistry(Type baseType) => BaseType = baseType;

    /// <summary>The component types that templates name.</summary>
    public static TypeRegistry Components => For(typeof(Component));

    /// <summary>The data asset types that data entries name.</summary>
    public static TypeRegistry DataAssets => For(typeof(DataAsset));

    /// <summary>The registry of the types derived from <paramref name="baseType"/> (itself included when concrete).</summary>
    public static TypeRegistry For(Type baseType) => Registries.GetOrAdd(baseType, t => new TypeRegistry(t));

    public Type BaseType { get; }

    /// <summary>The name a package stores for a type.</summary>
    public static string NameOf(Type type) => type.FullName ?? type.Name;

    /// <summary>Adds a type the scan cannot see (a closed generic, a type made at run time) and an optional alias.</summary>
    public void Register(Type type, string? alias = null)
    {
        if (!BaseType.IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
        {
            throw new ArgumentException($"{type} is not a concrete {BaseType.Name} type.", nameof(type));
        }
        lock (gate)
        {
            aliases[NameOf(type)] = type;
            if (alias is not null)
            {
                aliases[alias] = type;
            }
        }
    }

    /// <summary>The type of that name, or null with the reason (unknown, or a short name shared by several types).</summary>
    public Type? Find(string name, out string? problem)
    {
        lock (gate)
        {
            problem = null;
            if (aliases.TryGetValue(name, out var registered))
            {
                return registered;
            }
            Rescan();
            if (byFullName.TryGetValue(name, out var type))
            {
                return type;
            }
            if (byShortName.TryGetValue(name, out var candidates))
            {
                if (candidates.Count == 1)
                {
                    return candidates[0];
                }
                problem = $"the short name {name} is shared by {string.Join(", ", candidates.Select(NameOf).Order(StringComparer.Ordinal))}";
                return null;
            }
            problem = $"no loaded {BaseType.Name} type is named {name}";
            return null;
        }
    }

    void Rescan()
    {
        var generation = Volatile.Read(ref assemblyGeneration);
        if (generation == scannedGeneration)
        {
            return;
        }
        var full = new Dictionary<string, Type>(StringComparer.Ordinal);
        var shortNames = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!CanDefine(assembly))
            {
                continue;
            }
            foreach (var type in TypesOf(assembly))
            {
                if (type.IsAbstract || type.ContainsGenericParameters || !BaseType.IsAssignableFrom(type))
                {
                    continue;
                }
                full.TryAdd(NameOf(type), type);
                if (!shortNames.TryGetValue(type.Name, out var list))
                {
                    shortNames[type.Name] = list = [];
                }
                list.Add(type);
            }
        }
        byFullName = full;
        byShortName = shortNames;
        scannedGeneration = generation;
    }

    /// <summary>A type derived from the base lives in the base's assembly or in one that references it.</summary>
    bool CanDefine(Assembly assembly)
    {
        if (assembly.IsDynamic)
        {
            return false;
        }
        var home = BaseType.Assembly;
        if (assembly == home)
        {
            return true;
        }
        var homeName = home.GetName().Name;
        return assembly.GetReferencedAssemblies().Any(r => r.Name == homeName);
    }

    static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
