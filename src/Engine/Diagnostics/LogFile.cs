using System.Text;

namespace Tintaria.Engine;

/// <summary>
/// "tintaria.log" in the data folder, rolled to "tintaria.1.log" … once it grows past a limit,
/// so a long-running app never fills the disk with its log.
/// The log must never take the app down. Each line goes to the file in one unbuffered write, so nothing waits in
/// a buffer to fail at close and every line written before stays. A line that cannot be written (a full disk) is
/// dropped, with one note on the console, and a part-written line is cut off again; once lines fit again, the
/// first says how many were dropped.
/// </summary>
public sealed class LogFile : IDisposable
{
    const long MaxBytes = 2 * 1024 * 1024;
    const int KeptFiles = 3;

    readonly string folder;
    readonly Func<string, Stream> open;
    readonly TextWriter console;
    Stream? stream;
    int dropped;
    bool noted;

    /// <param name="open">Opens a log file for appending (tests pass one that fails like a full disk).</param>
    /// <param name="console">Where the note about dropped lines goes; standard error by default.</param>
    public LogFile(string folder, Func<string, Stream>? open = null, TextWriter? console = null)
    {
        this.folder = folder;
        this.open = open ?? OpenForAppend;
        this.console = console ?? Console.Error;
        Directory.CreateDirectory(folder);
        stream = this.open(PathOf(0));
    }

    string PathOf(int index) => Path.Combine(folder, index == 0 ? "tintaria.log" : $"tintaria.{index}.log");

    static Stream OpenForAppend(string path) =>
        new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    public void Append(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "W", LogLevel.Error => "E", _ => "I" };
        var text = new StringBuilder();
        if (dropped > 0)
        {
            text.Append(Stamped("W", $"{dropped} log lines were dropped: the log file could not be written"));
        }
        text.Append(Stamped(tag, message));
        if (!TryWrite(text.ToString()))
        {
            dropped++;
            return;
        }
        dropped = 0;
        noted = false;
        if (stream is { Position: > MaxBytes })
        {
            Roll();
        }
    }

    static string Stamped(string tag, string message) => $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {tag} {message}{Environment.NewLine}";

    bool TryWrite(string text)
    {
        if (stream is null)
        {
            return false;
        }
        long start = 0;
        try
        {
            start = stream.Position;
            stream.Write(Encoding.UTF8.GetBytes(text));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            CutBack(start);
            Note(e);
            return false;
        }
    }

    /// <summary>A write that failed half-way leaves part of a line behind: cut it off, which also frees its space.</summary>
    void CutBack(long length)
    {
        try
        {
            if (stream is { CanSeek: true } s && s.Length > length)
            {
                s.SetLength(length);
                s.Position = length;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The fragment stays; the whole lines before it are intact either way.
        }
    }

    void Note(Exception why)
    {
        if (!noted)
        {
            noted = true;
            console.WriteLine($"warning: cannot write the log file in {folder} ({why.Message}); log lines are dropped until it can be written again");
        }
    }

    void Roll()
    {
        Close();
        try
        {
            for (var i = KeptFiles - 1; i >= 0; i--)
            {
                var from = PathOf(i);
                if (File.Exists(from))
                {
                    File.Move(from, PathOf(i + 1), overwrite: true);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not rolled: the file goes on growing rather than the log stopping.
        }
        try
        {
            stream = open(PathOf(0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Note(e);
        }
    }

    void Close()
    {
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Every line was written through at once: nothing is lost by a failing close.
        }
        stream = null;
    }

    public void Dispose() => Close();
}
