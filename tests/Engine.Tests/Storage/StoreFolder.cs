/*
 * Gives a store test its own folder and gathers the log messages that are not informational. xUnit
 * creates the class anew for each test, so the constructor and Dispose bracket a single test.
 * Stores should be disposed before the test ends, because Dispose deletes the folder with its
 * contents.
 */
using Tintaria.Engine;

namespace Tintaria.Engine.Tests.Storage;

/// <summary>A fresh temporary folder for a store, and the warnings logged while the test runs.</summary>
public abstract class StoreFolder : IDisposable
{
    protected StoreFolder()
    {
        Log.ToConsole = false;
        Folder = Path.Combine(Path.GetTempPath(), "tintaria-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Log.MessageLogged += Collect;
    }

    protected string Folder { get; }

    protected string StorePath => Path.Combine(Folder, PersistentStore.FileName);

    protected List<string> Warnings { get; } = [];

    protected PersistentStore Open() => new(Folder);

    void Collect(LogLevel level, string message)
    {
        if (level != LogLevel.Information)
        {
            lock (Warnings)
            {
                Warnings.Add(message);
            }
        }
    }

    public void Dispose()
    {
        // The event is static, so a handler left behind would keep this instance alive.
        Log.MessageLogged -= Collect;
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
