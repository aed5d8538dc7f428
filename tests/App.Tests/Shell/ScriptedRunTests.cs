/*
 * Runs the app as a separate process with command-line options and judges it by its exit code, its
 * output and the files it leaves. Steps for the app are written to a script file by Script, and
 * PngSize reads back the size of a screenshot the run produced. The two screenshot tests open a
 * real window and need a display; the rest run headless or just ask for information. The runs have
 * a time limit.
 */
using Lumo.Shell;

namespace Lumo.Tests.Shell;

public sealed class ScriptedRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no run sees the script, data or cache of
    /// another.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("tintaria-run-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The file name is fixed, so a second call in the same test would overwrite the first script.
    /// </summary>
    string Script(string text)
    {
        var path = Path.Combine(folder, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Reads the header bytes without decoding the picture; a file shorter than 24 bytes fails here
    /// with an exception.
    /// </summary>
    static (int Width, int Height) PngSize(string path)
    {
        var png = File.ReadAllBytes(path);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // IHDR holds the width and height, big-endian, from byte 16.
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    [Fact]
    public void A_scripted_run_takes_a_screenshot_of_the_window()
    {
        // Without a display the test fails instead of being skipped, and the message says how to
        // run it.
        Assert.True(AppProcess.HasDisplay, "make test runs this under Xvfb");
        // The shots folder does not exist yet, so the screenshot step has to create it.
        var shot = Path.Combine(folder, "shots", "menu.png");
        var result = AppProcess.Run(TimeSpan.FromSeconds(60), "--script", Script($"wait 5f\nscreenshot \"{shot}\"\nquit\n"),
            "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"), "--size", "300x650");
        // The output is passed as the message, so a failed run shows what the app said.
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Equal((300, 650), PngSize(shot));
        Assert.True(File.Exists(Path.Combine(folder, "data", "tintaria.log")));
    }

    [Fact]
    public void A_window_larger_than_the_screen_opens_scaled_down_to_fit_it()
    {
        Assert.True(AppProcess.HasDisplay, "make test runs this under Xvfb");
        var shot = Path.Combine(folder, "big.png");
        var result = AppProcess.Run(TimeSpan.FromSeconds(60), "--script", Script($"wait 2f\nscreenshot \"{shot}\"\nquit\n"),
            "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"), "--size", "99999x99999");
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("A 99999x99999 window does not fit the", result.Output);
        var (width, height) = PngSize(shot);
        // The requested shape was square, so equal sides show that both were scaled by the same
        // factor, even on a wide screen.
        Assert.Equal(width, height);
        // The exact size depends on the screen, so a range is checked.
        Assert.InRange(width, 100, 4096);
    }

    /// <summary>
    /// The first script uses a known step whose target is missing, the second a word that is no
    /// step at all.
    /// </summary>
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
        // A bad command line ends with 2, which tells it apart from the 0 of a successful run.
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("unknown option --bogus", bad.Output);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--cache-dir")]
    public void An_empty_folder_option_is_refused_like_any_bad_option(string option)
    {
        // The one-frame limit would end the run soon if the empty value were accepted by mistake.
        var result = AppProcess.Run(TimeSpan.FromSeconds(30), "--headless", "--frames", "1", option, "");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"tintaria: {option} needs a value, not an empty text", result.Output);
    }

    [Fact]
    public void Version_prints_the_app_version()
    {
        var version = AppProcess.Run(TimeSpan.FromSeconds(30), "--version");
        Assert.Equal(0, version.ExitCode);
        // Trim removes the line ending; apart from that, the version must be the whole output.
        Assert.Equal($"tintaria {DeviceInfo.APP_VERSION}", version.Output.Trim());
    }

    /// <summary>A page the camera cannot film is refused at start, before any window, with status 2.</summary>
    [Theory]
    [InlineData("missing.png", "no such file")]
    [InlineData("", "is a folder")]
    [InlineData("notes.png", "not a picture")]
    public void An_unreadable_page_file_is_refused_at_start(string name, string message)
    {
        // Has a picture's name but holds text. The empty name makes Path.Combine return the folder
        // itself, and missing.png is never written.
        File.WriteAllText(Path.Combine(folder, "notes.png"), "not a picture at all");
        var result = AppProcess.Run(TimeSpan.FromSeconds(30), "--headless", "--frames", "1", "--page", Path.Combine(folder, name));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Output);
    }
}
