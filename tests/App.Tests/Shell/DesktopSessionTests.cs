namespace Lumo.Tests.Shell;

/// <summary>
/// The desktop sessions on the real app, one window size at a time (portrait phone, 720p and 1080p landscape): every
/// menu and pop-up in English and Gujarati with the server, then offline with the drawing the first run put on the
/// device and without a camera, and a first start offline with nothing on the device. Every screen's "check-layout"
/// step fails the run when a shown label does not fit its box or a label or control lies outside the window.
/// </summary>
public sealed class DesktopSessionTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tintaria-desktop-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("540x1170")]
    [InlineData("1280x720")]
    [InlineData("1920x1080")]
    public void Every_screen_fits_the_window_online_and_offline(string size)
    {
        Assert.True(AppProcess.HasDisplay, "make test runs this under Xvfb");
        string[] common = ["--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"), "--size", size, "--fixed-step"];
        var online = Run("desktop", [.. common, "--library", Path.Combine(AppProcess.RepositoryRoot, "library", "content")]);
        Assert.True(online.ExitCode == 0, online.Output);
        // Nothing listens on the discard port: the content host is unreachable, and there is no tenth webcam.
        var offline = Run("offline", [.. common, "--content-url", "http://127.0.0.1:9", "--camera", "webcam:9"]);
        Assert.True(offline.ExitCode == 0, offline.Output);
        // A first start offline: nothing cached, the loading screen with its retry.
        var first = Run("first-offline", ["--data-dir", Path.Combine(folder, "first"), "--cache-dir", Path.Combine(folder, "first", "cache"), "--size", size,
            "--fixed-step", "--content-url", "http://127.0.0.1:9"]);
        Assert.True(first.ExitCode == 0, first.Output);
        foreach (var screen in new[] { "shelf-en", "share-gj", "pdf-en", "viewer-en", "confirm-gj", "offline-panel-gj", "offline-nocamera-en", "offline-download-gj", "first-offline-loading-en" })
        {
            Assert.True(File.Exists(Path.Combine(folder, "out", "desktop", screen + ".png")), $"{screen} was not written");
        }
        Assert.True(File.Exists(Path.Combine(folder, "data", "window.txt")), "the window size was not kept");
    }

    AppProcess.Result Run(string script, string[] args) =>
        AppProcess.RunIn(folder, TimeSpan.FromSeconds(150), ["--script", Path.Combine(AppProcess.RepositoryRoot, "scripts", "demo", script + ".txt"), .. args]);
}
