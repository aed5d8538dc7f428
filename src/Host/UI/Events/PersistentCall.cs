using System.Reflection;
using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>
/// A listener stored with its control: a public operation, by name, of a component or scene object, with an
/// optional fixed argument. Part of a template: copying the template points the copy's call at the copy's target when the
/// target lies inside the copied tree.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    EngineObject? target;
    string method = "";
    PersistentArgument argument;
    string stringValue = "";
    int intValue;
    float floatValue;
    bool boolValue;

    [NonSerialized]
    MethodInfo? resolved;

    [NonSerialized]
    Type? resolvedFor;

    public PersistentCall()
    {
    }

    public PersistentCall(EngineObject target, string method, PersistentArgument argument = PersistentArgument.None)
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
    }

    /// <summary>A component or a scene object.</summary>
    public EngineObject? Target { get => target; set { target = value; resolved = null; } }

    public string Method { get => method; set { method = value; resolved = null; } }

    public PersistentArgument Argument { get => argument; set { argument = value; resolved = null; } }

    public string StringValue { get => stringValue; set => stringValue = value; }

    public int IntValue { get => intValue; set => intValue = value; }

    public float FloatValue { get => floatValue; set => floatValue = value; }

    public bool BoolValue { get => boolValue; set => boolValue = value; }

    /// <summary>Calls the operation. <paramref name="eventValueType"/> is the event's value type (null for a plain event).
    /// A missing target or operation is logged, not thrown, so the other listeners still run.</summary>
    internal void Invoke(object? eventValue, Type? eventValueType)
    {
        if (!target.IsAlive())
        {
            Log.Warning($"A UI listener for {method} has no target (it was never set or has been destroyed).");
            return;
        }
        var found = Resolve(eventValueType);
        if (found is null)
        {
            Log.Error($"A UI listener names {method}({ParameterText(eventValueType)}), which {target.GetType().Name} on {target.Name} does not have as a public operation.");
            return;
        }
        object?[] arguments = argument switch
        {
            PersistentArgument.None => [],
            PersistentArgument.EventValue => [eventValue],
            PersistentArgument.String => [stringValue],
            PersistentArgument.Int => [intValue],
            PersistentArgument.Float => [floatValue],
            _ => [boolValue],
        };
        found.Invoke(target, arguments);
    }

    MethodInfo? Resolve(Type? eventValueType)
    {
        var type = target!.GetType();
        if (resolved is not null && resolvedFor == type)
        {
            return resolved;
        }
        // Public operations only: a template from a content package names them, so it must not reach internals.
        var parameter = ParameterType(eventValueType);
        resolved = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(m => m.Name == method && !m.IsGenericMethodDefinition && Fits(m.GetParameters(), parameter));
        resolvedFor = type;
        return resolved;
    }

    Type? ParameterType(Type? eventValueType) => argument switch
    {
        PersistentArgument.None => null,
        PersistentArgument.EventValue => eventValueType,
        PersistentArgument.String => typeof(string),
        PersistentArgument.Int => typeof(int),
        PersistentArgument.Float => typeof(float),
        _ => typeof(bool),
    };

    static bool Fits(ParameterInfo[] parameters, Type? wanted) =>
        wanted is null ? parameters.Length == 0 : parameters.Length == 1 && parameters[0].ParameterType.IsAssignableFrom(wanted);

    string ParameterText(Type? eventValueType) => ParameterType(eventValueType)?.Name ?? "";

    public override string ToString() => $"{target?.Name ?? "(none)"}.{method}";
}
