namespace Tintaria.Engine;

/// <summary>A notification without a value: see <see cref="Notification{T}"/>.</summary>
public sealed class Notification(string name)
{
    readonly Notification<bool> inner = new(name);

    public int Count => inner.Count;

    /// <inheritdoc cref="Notification{T}.Register"/>
    public Registration Register(Action action, EngineObject? owner = null) => inner.Register(_ => action(), owner);

    public void Raise() => inner.Raise(false);
}
