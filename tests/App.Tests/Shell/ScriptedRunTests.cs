using Lumo.Shell;

namespace Lumo.Tests.Shell;

public sealed class ScriptedRunTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tintaria-run-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Script(string text)
    {
        var path = Path.Combine(folder, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_scripted_run_takes_a_screenshot_of_the_window()
    {
        Assert.True(AppProcess.HasDisplay, "make test runs this under Xvfb");
        var shot = Path.Combine(folder, "shots", "menu.png");
        var result = AppProcess.Run(TimeSpan.FromSeconds(60), "--script", Script($"wait 5f\nscreenshot \"{shot}\"\nquit\n"),
            "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"), "--size", "300x650");
        Assert.True(result.ExitCode == 0, result.Output);
        var png = File.ReadAllBytes(shot);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // IHDR holds the width and height, big-endian, from byte 16.
        Assert.Equal(300, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        Assert.Equal(650, (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
        Assert.True(File.Exists(Path.Combine(folder, "data", "tintaria.log")));
    }

    [Theory]
    [InlineData("press \"No Such Button\"\n", "no visible, interactable control \"No Such Button\"")]
    [InlineData("fly away\n", "unknown step \"fly\"")]
    public void A_step_that_cannot_be_carried_out_ends_the_run_with_a_failure(string script, string message)
    {
        var result = AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--script", Script(script), "--data-dir", Path.Combine(folder, "data"));
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains(message, result.Output);
    }

    [Fact]
    public void Help_lists_the_options_and_unknown_options_are_refused()
    {
        var help = AppProcess.Run(TimeSpan.FromSeconds(30), "--help");
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--script FILE", help.Output);
        var bad = AppProcess.Run(TimeSpan.FromSeconds(30), "--bogus");
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("unknown option --bogus", bad.Output);
    }

    [Fact]
    public void Version_prints_the_app_version()
    {
        var version = AppProcess.Run(TimeSpan.FromSeconds(30), "--version");
        Assert.Equal(0, version.ExitCode);
        Assert.Equal($"tintaria {DeviceInfo.APP_VERSION}", version.Output.Trim());
    }

    /// <summary>A page the camera cannot film is refused at start, before any window, with status 2.</summary>
    [Theory]
    [InlineData("missing.png", "no such file")]
    [InlineData("", "is a folder")]
    [InlineData("notes.png", "not a picture")]
    public void An_unreadable_page_file_is_refused_at_start(string name, string message)
    {
        File.WriteAllText(Path.Combine(folder, "notes.png"), "not a picture at all");
        var result = AppProcess.Run(TimeSpan.FromSeconds(30), "--headless", "--frames", "1", "--page", Path.Combine(folder, name));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Output);
    }
}
