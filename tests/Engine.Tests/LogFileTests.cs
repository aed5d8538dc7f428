namespace Tintaria.Engine.Tests;

/// <summary>The log file is read as plain text: the console's colour tags stay out of it, the words stay in.</summary>
public sealed class LogFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tintaria-log-").FullName;

    public void Dispose()
    {
        Log.CloseFile();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Colour_tags_reach_the_console_only()
    {
        var seen = new List<string>();
        void Collect(LogLevel level, string message) => seen.Add(message);
        Log.MessageLogged += Collect;
        Log.ToConsole = false;
        Log.OpenFile(folder);
        var mark = Guid.NewGuid().ToString("N");
        Log.Warning($"<color=yellow>Careful</color> {mark} <COLOR=#FF0000>red</color> <b>bold</b>");
        Log.CloseFile();
        Log.MessageLogged -= Collect;

        var line = File.ReadAllLines(Path.Combine(folder, "tintaria.log")).Single(l => l.Contains(mark, StringComparison.Ordinal));
        Assert.EndsWith($"Careful {mark} red <b>bold</b>", line);
        // Handlers (the console among them) still get the message as written.
        Assert.Contains($"<color=yellow>Careful</color> {mark} <COLOR=#FF0000>red</color> <b>bold</b>", seen);
    }
}
