using Lumo.Shell;

namespace Lumo.Tests.Shell;

/// <summary>The window's size is kept for the next run; a damaged or absurd record is ignored, not trusted.</summary>
public sealed class WindowSizeTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tintaria-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_saved_size_comes_back_and_nothing_saved_gives_none()
    {
        Assert.Null(WindowSize.Load(folder));
        WindowSize.Save(folder, 1280, 720);
        Assert.Equal((1280, 720), WindowSize.Load(folder));
        // A window shrunk to nothing (minimised) is not what the user wants next time.
        WindowSize.Save(folder, 0, 0);
        Assert.Equal((1280, 720), WindowSize.Load(folder));
    }

    [Theory]
    [InlineData("1280x")]
    [InlineData("wide x tall")]
    [InlineData("50x50")]
    [InlineData("1280x720x3")]
    public void A_damaged_record_is_ignored(string text)
    {
        File.WriteAllText(Path.Combine(folder, WindowSize.FileName), text);
        Assert.Null(WindowSize.Load(folder));
    }
}
