namespace Lumo.Tests.Shell;

/// <summary>Whole headless runs of the app against what a user's machine may hold: a full disk, a bare home folder.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tintaria-headless-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Data => Path.Combine(folder, "data");

    string Cache => Path.Combine(folder, "cache");

    [Fact]
    public void A_log_file_on_a_full_disk_does_not_take_the_app_down()
    {
        Directory.CreateDirectory(Data);
        // /dev/full refuses every write with "No space left on device", as a full disk does.
        File.CreateSymbolicLink(Path.Combine(Data, "tintaria.log"), "/dev/full");

        var result = AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "30", "--data-dir", Data, "--cache-dir", Cache);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Single(result.Output.Split('\n'), line => line.Contains("log lines are dropped until it can be written again"));
        Assert.Contains("Tintaria stopped", result.Output);
    }

    [Fact]
    public void A_run_makes_no_pictures_folder_until_a_picture_is_saved()
    {
        var home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);

        var result = AppProcess.RunWith(new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config") },
            TimeSpan.FromSeconds(60), "--headless", "--frames", "120", "--data-dir", Data, "--cache-dir", Cache);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.False(Directory.Exists(Path.Combine(home, "Pictures")), string.Join(", ", Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories)));
    }
}
