using Tintaria.Engine;

namespace Tintaria.Text.Tests;

/// <summary>Collects the log lines written on the current thread while it lives; tests run in parallel.</summary>
sealed class TestLog : IDisposable
{
    readonly int thread = Environment.CurrentManagedThreadId;
    readonly List<(LogLevel Level, string Message)> lines = [];

    public TestLog() => Log.MessageLogged += OnMessage;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    void OnMessage(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId == thread)
        {
            lines.Add((level, message));
        }
    }

    public void Dispose() => Log.MessageLogged -= OnMessage;
}
