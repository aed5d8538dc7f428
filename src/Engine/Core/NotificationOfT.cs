namespace Tintaria.Engine;

/// <summary>
/// A list of actions run in registration order each time something happens. Every registration returns a
/// <see cref="Registration"/>; with an owner it ends when the owner is destroyed, so a component or scene cannot
/// leave its action behind in a notification that lives longer than it. An action that throws is logged and the
/// others still run; an action withdrawn while the notification runs is not called. Main thread only.
/// </summary>
public sealed class Notification<T>(string name)
{
    sealed class Entry(Action<T> action)
    {
        public readonly Action<T> Action = action;
        public bool Active = true;
    }

    readonly List<Entry> entries = [];
    Entry[] snapshot = [];
    bool dirty;

    /// <summary>The registrations in force.</summary>
    public int Count => entries.Count;

    /// <summary>
    /// Adds <paramref name="action"/>; the same action registered twice runs twice. With <paramref name="owner"/>
    /// the registration ends with it (at once, and the action is never run, when the owner is already destroyed).
    /// </summary>
    public Registration Register(Action<T> action, EngineObject? owner = null)
    {
        var entry = new Entry(action);
        entries.Add(entry);
        dirty = true;
        var registration = new Registration(() =>
        {
            entry.Active = false;
            entries.Remove(entry);
            dirty = true;
        });
        owner?.Own(registration);
        return registration;
    }

    /// <summary>
    /// Withdraws the earliest registration of an action equal to <paramref name="action"/> (the same method on the
    /// same target), for code that holds the method but not the registration. False when there is none.
    /// </summary>
    public bool Remove(Action<T> action)
    {
        var entry = entries.FirstOrDefault(e => e.Action.Equals(action));
        if (entry is null)
        {
            return false;
        }
        entry.Active = false;
        entries.Remove(entry);
        dirty = true;
        return true;
    }

    /// <summary>Runs every action registered, in order; runs every frame for some, so it does not allocate.</summary>
    public void Raise(T value)
    {
        if (dirty)
        {
            snapshot = [.. entries];
            dirty = false;
        }
        foreach (var entry in snapshot)
        {
            if (!entry.Active)
            {
                continue;
            }
            try
            {
                entry.Action(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, name + " notification");
            }
        }
    }
}
