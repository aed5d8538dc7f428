using System.Reflection;
using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>
/// The listeners of a control's event: persistent ones (part of the control's template, see
/// <see cref="PersistentCall"/>) run first, then those added at run time. A listener that throws is logged and
/// the rest still run. The run-time list is not part of a template: a copy starts without run-time listeners.
/// </summary>
[Serializable]
public abstract class UiEventBase
{
    List<PersistentCall> persistentCalls = [];

    public IReadOnlyList<PersistentCall> PersistentCalls => persistentCalls ??= [];

    /// <summary>Stores a call to <paramref name="method"/> of <paramref name="target"/> (a component or scene object).</summary>
    public PersistentCall AddPersistentListener(EngineObject target, string method, PersistentArgument argument = PersistentArgument.None)
    {
        var call = new PersistentCall(target, method, argument);
        (persistentCalls ??= []).Add(call);
        return call;
    }

    public void RemovePersistentListeners() => persistentCalls?.Clear();

    /// <summary>Number of run-time listeners.</summary>
    public abstract int ListenerCount { get; }

    /// <summary>Removes the run-time listeners; persistent ones stay.</summary>
    public abstract void RemoveAllListeners();

    protected void InvokePersistent(object? value, Type? valueType)
    {
        if (persistentCalls is null)
        {
            return;
        }
        foreach (var call in persistentCalls.ToArray())
        {
            try
            {
                call.Invoke(value, valueType);
            }
            catch (Exception e)
            {
                Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e, $"UI listener {call}");
            }
        }
    }

    protected static void InvokeRuntime<TListener>(List<TListener>? listeners, Action<TListener> call) where TListener : Delegate
    {
        if (listeners is null || listeners.Count == 0)
        {
            return;
        }
        // A listener may add or remove listeners while the event runs.
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                call(listener);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"UI listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}");
            }
        }
    }
}
