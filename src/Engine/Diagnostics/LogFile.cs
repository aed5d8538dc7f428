namespace Tintaria.Engine;

/// <summary>
/// "tintaria.log" in the data folder, rolled to "tintaria.1.log" … once it grows past a limit,
/// so a long-running app never fills the disk with its log.
/// </summary>
sealed class LogFile : IDisposable
{
    const long MaxBytes = 2 * 1024 * 1024;
    const int KeptFiles = 3;

    readonly string folder;
    StreamWriter writer;

    public LogFile(string folder)
    {
        this.folder = folder;
        Directory.CreateDirectory(folder);
        writer = Open();
    }

    string PathOf(int index) => Path.Combine(folder, index == 0 ? "tintaria.log" : $"tintaria.{index}.log");

    StreamWriter Open() => new(new FileStream(PathOf(0), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    public void Append(LogLevel level, string message)
    {
        try
        {
            var tag = level switch { LogLevel.Warning => "W", LogLevel.Error => "E", _ => "I" };
            writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {tag} {message}");
            if (writer.BaseStream.Length > MaxBytes)
            {
                Roll();
            }
        }
        catch (IOException)
        {
            // A full disk must not take the app down with it; the console still has the line.
        }
    }

    void Roll()
    {
        writer.Dispose();
        for (var i = KeptFiles - 1; i >= 0; i--)
        {
            var from = PathOf(i);
            if (File.Exists(from))
            {
                File.Move(from, PathOf(i + 1), overwrite: true);
            }
        }
        writer = Open();
    }

    public void Dispose() => writer.Dispose();
}
