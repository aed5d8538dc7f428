namespace Tintaria.Engine;

/// <summary>
/// A registration with something that outlives the registrant (a world-wide notification, a tracker, a list):
/// disposing it withdraws the registration. Give it an owner (<see cref="EngineObject.Own{T}"/>) and it ends with
/// that object, so a destroyed component or unloaded scene leaves nothing behind.
/// </summary>
public sealed class Registration : IDisposable
{
    Action? withdraw;

    public Registration(Action withdraw) => this.withdraw = withdraw;

    /// <summary>False once withdrawn.</summary>
    public bool IsActive => withdraw is not null;

    public void Dispose()
    {
        var w = withdraw;
        withdraw = null;
        w?.Invoke();
    }
}
