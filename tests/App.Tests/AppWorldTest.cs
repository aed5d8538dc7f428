using Tintaria.Engine;

namespace Lumo.Tests;

/// <summary>A fresh world and an in-memory settings store for each test; errors and warnings are collected.</summary>
public abstract class AppWorldTest : IDisposable
{
    protected AppWorldTest()
    {
        Log.ToConsole = false;
        Log.MessageLogged += Collect;
        PersistentStore.Current = PersistentStore.InMemory();
        World = new World(fixedStep: 1.0 / 60);
    }

    protected World World { get; }

    protected List<string> Errors { get; } = [];

    protected List<string> Lines { get; } = [];

    /// <summary>A copy of the lines so far, for tests whose components log from other threads too.</summary>
    protected List<string> Logged
    {
        get
        {
            lock (Lines)
            {
                return [.. Lines];
            }
        }
    }

    // Downloads log from their own threads: one line at a time, so none is lost.
    void Collect(LogLevel level, string message)
    {
        lock (Lines)
        {
            Lines.Add(message);
            if (level == LogLevel.Error)
            {
                Errors.Add(message);
            }
        }
    }

    public virtual void Dispose()
    {
        Log.MessageLogged -= Collect;
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}
