namespace Tintaria.Host.UI;

/// <summary>What a persistent listener passes to its operation.</summary>
public enum PersistentArgument
{
    /// <summary>Nothing: the operation takes no parameters.</summary>
    None,

    /// <summary>The event's own value (a toggle's new state).</summary>
    EventValue,

    String,
    Int,
    Float,
    Bool,
}
