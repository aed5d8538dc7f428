namespace Tintaria.Server;

/// <summary>The requests a server has answered, in order; safe to read while the server runs.</summary>
public sealed class RequestLog
{
    readonly object gate = new();
    readonly List<RequestRecord> records = [];

    public void Add(RequestRecord record)
    {
        lock (gate)
        {
            records.Add(record);
        }
    }

    /// <summary>A copy of the records so far.</summary>
    public IReadOnlyList<RequestRecord> Snapshot()
    {
        lock (gate)
        {
            return [.. records];
        }
    }

    /// <summary>How many requests asked for <paramref name="path"/> (compared without the query).</summary>
    public int CountFor(string path)
    {
        lock (gate)
        {
            return records.Count(r => r.Path == path);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            records.Clear();
        }
    }
}
