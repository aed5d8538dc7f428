namespace Lumo.Tests.Shell;

/// <summary>
/// The demo scripts played on the real app over the built library, as a user would: every screenshot they take
/// must be written, so every control they press was there.
/// </summary>
public sealed class DemoScriptTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tintaria-demo-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("menus", new[] { "popups-en", "shelf-en", "help-en", "options-en", "contact-en", "language-en", "language-gj", "contact-gj", "shelf-gj", "help-gj", "quit-gj" })]
    [InlineData("catalogue", new[] { "loading-en", "shelf-en", "drawings-en", "download-en", "viewer-en", "drawings-after-en", "confirm-en", "cleared-en" })]
    public void A_demo_script_runs_to_the_end(string script, string[] screens)
    {
        Assert.True(AppProcess.HasDisplay, "make test runs this under Xvfb");
        var path = Path.Combine(AppProcess.RepositoryRoot, "scripts", "demo", script + ".txt");
        var result = AppProcess.RunIn(folder, TimeSpan.FromSeconds(120), "--script", path,
            "--library", Path.Combine(AppProcess.RepositoryRoot, "library", "content"),
            "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"));
        Assert.True(result.ExitCode == 0, result.Output);
        foreach (var screen in screens)
        {
            Assert.True(File.Exists(Path.Combine(folder, "out", script, screen + ".png")), $"{screen} was not written");
        }
    }
}
