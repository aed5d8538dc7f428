using System.Reflection;
using System.Text;

namespace Tintaria.Engine;

/// <summary>
/// Text resources built into the app: embedded resources of the registered assemblies, found by name
/// ("localisation" finds "….localisation.csv" or "….localisation.txt").
/// </summary>
public static class TextResources
{
    static readonly List<Assembly> Sources = [];
    static readonly Dictionary<string, string> Overrides = [];

    public static void Register(Assembly assembly)
    {
        lock (Sources)
        {
            if (!Sources.Contains(assembly))
            {
                Sources.Add(assembly);
            }
        }
    }

    /// <summary>Replaces a resource for this run (tests, tools).</summary>
    public static void Override(string name, string? text)
    {
        lock (Sources)
        {
            if (text is null)
            {
                Overrides.Remove(name);
            }
            else
            {
                Overrides[name] = text;
            }
        }
    }

    /// <summary>The resource's text, or null when no assembly has it.</summary>
    public static string? Load(string name)
    {
        lock (Sources)
        {
            if (Overrides.TryGetValue(name, out var text))
            {
                return text;
            }
            foreach (var assembly in Sources)
            {
                var match = assembly.GetManifestResourceNames().FirstOrDefault(r => Matches(r, name));
                if (match is null)
                {
                    continue;
                }
                using var stream = assembly.GetManifestResourceStream(match)!;
                using var reader = new StreamReader(stream, Encoding.UTF8);
                return reader.ReadToEnd();
            }
        }
        return null;
    }

    static bool Matches(string resource, string name)
    {
        var dot = resource.LastIndexOf('.');
        var stem = dot > 0 ? resource[..dot] : resource;
        return stem == name || stem.EndsWith("." + name, StringComparison.Ordinal) || resource.EndsWith("." + name, StringComparison.Ordinal);
    }
}
