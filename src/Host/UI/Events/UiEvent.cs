/*
 * Runs the stored calls first and then the run-time listeners, handing no value to either.
 */
namespace Tintaria.Host.UI;

/// <summary>An event without a value (a button's click).</summary>
[Serializable]
public sealed class UiEvent : UiEventBase
{
    [NonSerialized]
    List<Action>? listeners;

    public override int ListenerCount => listeners?.Count ?? 0;

    public void AddListener(Action listener) => (listeners ??= []).Add(listener);

    /// <summary>
    /// Removes one entry, so a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action listener) => listeners?.Remove(listener);

    public override void RemoveAllListeners() => listeners?.Clear();

    public void Invoke()
    {
        InvokePersistent(null, null);
        InvokeRuntime(listeners, l => l());
    }
}
