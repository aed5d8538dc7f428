/*
 * Passes one value first to the stored calls, as an object, and then to the typed run-time
 * listeners.
 */
namespace Tintaria.Host.UI;

/// <summary>An event with a value (a toggle's new state).</summary>
[Serializable]
public sealed class UiEvent<T> : UiEventBase
{
    [NonSerialized]
    List<Action<T>>? listeners;

    public override int ListenerCount => listeners?.Count ?? 0;

    public void AddListener(Action<T> listener) => (listeners ??= []).Add(listener);

    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);

    public override void RemoveAllListeners() => listeners?.Clear();

    public void Invoke(T value)
    {
        // The declared type goes along because a null value could not show which parameter type
        // fits.
        InvokePersistent(value, typeof(T));
        InvokeRuntime(listeners, l => l(value));
    }
}
