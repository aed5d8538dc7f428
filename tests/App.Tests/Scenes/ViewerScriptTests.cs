using System.Globalization;
using System.Text.Json;
using OpenCvSharp;

namespace Lumo.Tests.Scenes;

/// <summary>
/// scripts/demo/viewer.txt on the real app over the built library: every screen it films is written, and each model
/// shown over its drawing's picture wears the colours of the coloured page the virtual camera filmed. A colour counts
/// only where the drawing's own background picture hardly has it, so the background cannot pass for the model.
/// </summary>
public sealed class ViewerScriptTests : IDisposable
{
    static readonly string[] Screens =
    [
        "hint-en", "scan-en", "countdown-en", "model-en", "live-en", "video-en", "removed-en", "drawings-en",
        "demo-countdown-en", "demo-en", "christmas-gj", "removed-gj",
    ];

    readonly string folder = Directory.CreateTempSubdirectory("tintaria-viewer-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_viewer_script_shows_each_model_in_the_colours_of_its_page()
    {
        Assert.True(AppProcess.HasDisplay, "make test runs this under Xvfb");
        var library = Path.Combine(AppProcess.RepositoryRoot, "library", "content");
        var result = AppProcess.RunIn(folder, TimeSpan.FromSeconds(240), "--script", Path.Combine(AppProcess.RepositoryRoot, "scripts", "demo", "viewer.txt"),
            "--library", library, "--still-desk", "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"));
        Assert.True(result.ExitCode == 0, result.Output);
        foreach (var screen in Screens)
        {
            Assert.True(File.Exists(Shot(screen)), $"{screen} was not written");
        }
        AssertWears(Shot("model-en"), library, "Animals", "Cat");
        AssertWears(Shot("demo-en"), library, "Demo", "PlaneDemo");
        AssertWears(Shot("christmas-gj"), library, "Christmas", "Santa");
    }

    [Fact]
    public void The_camera_hint_and_the_scan_prompt_fit_in_Gujarati()
    {
        Assert.True(AppProcess.HasDisplay, "make test runs this under Xvfb");
        var result = AppProcess.RunIn(folder, TimeSpan.FromSeconds(120), "--script", Path.Combine(AppProcess.RepositoryRoot, "scripts", "demo", "viewer-gj.txt"),
            "--library", Path.Combine(AppProcess.RepositoryRoot, "library", "content"), "--still-desk",
            "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"));
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.True(File.Exists(Shot("hint-gj")) && File.Exists(Shot("scan-gj")));
    }

    string Shot(string name) => Path.Combine(folder, "out", "viewer", name + ".png");

    // At least two of the page's distinctly coloured regions (by their true colours) show on the model.
    static void AssertWears(string screenshot, string library, string book, string drawing)
    {
        using var shot = Cv2.ImRead(screenshot);
        using var background = Cv2.ImRead(Path.Combine(library, "pictures", book, drawing, "background.png"));
        using var truth = JsonDocument.Parse(File.ReadAllText(Path.Combine(library, "coloured", book, drawing, "1.json")));
        var seen = new List<string>();
        var tried = new List<string>();
        foreach (var region in truth.RootElement.GetProperty("regions").EnumerateArray())
        {
            var colour = Parse(region.GetProperty("colour").GetString()!);
            if (!region.GetProperty("colourBearing").GetBoolean() || Spread(colour) < 50 || Share(background, colour) > 0.002)
            {
                continue;
            }
            var share = Share(shot, colour);
            tried.Add($"{region.GetProperty("name").GetString()} {share:P2}");
            if (share > 0.002)
            {
                seen.Add(region.GetProperty("name").GetString()!);
            }
        }
        Assert.True(tried.Count >= 2, $"{drawing}: too few colours to tell its model from its background");
        Assert.True(seen.Count >= 2, $"{drawing}: the model does not wear its page's colours ({string.Join(", ", tried)})");
    }

    static Vec3b Parse(string hex) => new(
        byte.Parse(hex.AsSpan(5, 2), NumberStyles.HexNumber),
        byte.Parse(hex.AsSpan(3, 2), NumberStyles.HexNumber),
        byte.Parse(hex.AsSpan(1, 2), NumberStyles.HexNumber));

    static int Spread(Vec3b c) => Math.Max(c.Item0, Math.Max(c.Item1, c.Item2)) - Math.Min(c.Item0, Math.Min(c.Item1, c.Item2));

    // The share of pixels within a small distance of the colour (shading on the model moves it a little).
    static double Share(Mat image, Vec3b colour)
    {
        const int Tolerance = 36;
        using var near = new Mat();
        Cv2.InRange(image, new Scalar(colour.Item0 - Tolerance, colour.Item1 - Tolerance, colour.Item2 - Tolerance),
            new Scalar(colour.Item0 + Tolerance, colour.Item1 + Tolerance, colour.Item2 + Tolerance), near);
        return Cv2.CountNonZero(near) / (double)(image.Rows * image.Cols);
    }
}
