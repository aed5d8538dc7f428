using System.Collections.Concurrent;
using System.Reflection;

namespace Tintaria.Engine;

/// <summary>
/// Calls an animation event's operation by name on the components of an object, like a message: every component
/// that has an operation of that name taking nothing, the event's argument, or the event itself gets the call.
/// </summary>
static class AnimationMessenger
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static readonly ConcurrentDictionary<(Type, string, AnimationEventArgument), MethodInfo?> Cache = new();

    /// <summary>Sends the event to <paramref name="target"/>'s components; false when none of them has the operation.</summary>
    public static bool Send(SceneObject target, AnimationEvent e)
    {
        var received = false;
        foreach (var component in target.Components.ToList())
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            var method = Cache.GetOrAdd((component.GetType(), e.Operation, e.Argument), key => Find(key.Item1, key.Item2, key.Item3));
            if (method is null)
            {
                continue;
            }
            received = true;
            var args = method.GetParameters() is [var p] ? new[] { ArgumentFor(p.ParameterType, e) } : null;
            Lifecycle.Call(component, () => method.Invoke(component, BindingFlags.DoNotWrapExceptions, null, args, null), e.Operation);
        }
        return received;
    }

    static MethodInfo? Find(Type type, string name, AnimationEventArgument argument)
    {
        var candidates = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            candidates.AddRange(t.GetMethods(Flags).Where(m => m.Name == name && !m.IsGenericMethodDefinition && Accepts(m)));
        }
        // The one taking the event's own argument first, then the whole event, then no argument at all.
        return candidates.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType == ArgumentType(argument))
            ?? candidates.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType == typeof(AnimationEvent))
            ?? candidates.FirstOrDefault(m => m.GetParameters().Length == 0)
            ?? candidates.FirstOrDefault();
    }

    static bool Accepts(MethodInfo m) => m.GetParameters() switch
    {
        [] => true,
        [var p] => p.ParameterType == typeof(string) || p.ParameterType == typeof(float) || p.ParameterType == typeof(int) || p.ParameterType == typeof(AnimationEvent),
        _ => false,
    };

    static Type? ArgumentType(AnimationEventArgument argument) => argument switch
    {
        AnimationEventArgument.String => typeof(string),
        AnimationEventArgument.Float => typeof(float),
        AnimationEventArgument.Int => typeof(int),
        _ => null,
    };

    static object ArgumentFor(Type type, AnimationEvent e) =>
        type == typeof(string) ? e.StringArgument
        : type == typeof(float) ? e.FloatArgument
        : type == typeof(int) ? e.IntArgument
        : e;
}
