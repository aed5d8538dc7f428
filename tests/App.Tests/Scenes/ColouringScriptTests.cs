using System.Text.Json;
using OpenCvSharp;

namespace Lumo.Tests.Scenes;

/// <summary>
/// scripts/demo/colouring.txt played on the real app over the built library: from the shelf into the colouring
/// scene, a coloured page on the virtual desk, its model, the background toggle, back to scanning, a second page and
/// its model, back to the shelf, then the same in Gujarati. The snapshot taken while the first model is on screen is
/// the frozen capture the model wears: its colours are checked against the page's true colours.
/// </summary>
public sealed class ColouringScriptTests : IDisposable
{
    static readonly string[] Screens =
    [
        "shelf-en", "scan-en", "hold-en", "model-en", "live-en", "scan-again-en", "model2-en", "dark-en", "shelf-after-en",
        "shelf-gj", "scan-gj", "hold-gj", "model-gj", "shelf-after-gj",
    ];

    readonly string folder = Directory.CreateTempSubdirectory("tintaria-colouring-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_colouring_script_gets_two_pages_models_in_the_pages_colours_and_returns_to_the_shelf()
    {
        Assert.True(AppProcess.HasDisplay, "make test runs this under Xvfb");
        var library = Path.Combine(AppProcess.RepositoryRoot, "library");
        var pictures = Path.Combine(folder, "pictures");
        var result = AppProcess.RunIn(folder, TimeSpan.FromSeconds(150), "--script", Path.Combine(AppProcess.RepositoryRoot, "scripts", "demo", "colouring.txt"),
            "--library", Path.Combine(library, "content"), "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"),
            "--pictures-dir", pictures, "--fixed-step");
        Assert.True(result.ExitCode == 0, result.Output);
        foreach (var screen in Screens)
        {
            Assert.True(File.Exists(Path.Combine(folder, "out", "colouring", screen + ".png")), $"{screen} was not written");
        }
        Assert.Contains("On the desk: the colouring page House.", result.Output);
        Assert.Contains("On the desk: the colouring page Rocket.", result.Output);

        var snapshot = Assert.Single(Directory.GetFiles(pictures, "screen_*.png"));
        using var capture = Cv2.ImRead(snapshot, ImreadModes.Color);
        var truth = Path.Combine(library, "content", "coloured", "Colouring", "House", "1.json");
        using var sidecar = JsonDocument.Parse(File.ReadAllBytes(truth));
        var checkedRegions = 0;
        foreach (var region in sidecar.RootElement.GetProperty("regions").EnumerateArray())
        {
            if (region.GetProperty("pigment").ValueKind == JsonValueKind.Null || region.GetProperty("clearancePx").GetDouble() < 30)
            {
                continue;
            }
            var hex = region.GetProperty("colour").GetString()!;
            var (r, g, b) = (Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));
            var x = (int)(region.GetProperty("u").GetDouble() * capture.Width);
            var y = (int)(region.GetProperty("v").GetDouble() * capture.Height);
            using var patch = new Mat(capture, new Rect(x - 3, y - 3, 7, 7));
            var seen = Cv2.Mean(patch);
            Assert.True(Math.Abs(seen.Val2 - r) < 45 && Math.Abs(seen.Val1 - g) < 45 && Math.Abs(seen.Val0 - b) < 45,
                $"{region.GetProperty("name").GetString()} at ({x}, {y}): BGR {seen}, the page has {hex}");
            checkedRegions++;
        }
        Assert.True(checkedRegions >= 3, $"only {checkedRegions} regions checked");
    }
}
