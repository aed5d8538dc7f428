using Lumo.Colouring;
using Tintaria.Host.Painting;

namespace Lumo.Tests.Colouring;

/// <summary>
/// The colour-on-screen demo played on the real app: the page coloured on screen is saved, the undone stroke is
/// gone from it, and the model viewer's virtual desk camera films that very page.
/// </summary>
public sealed class ColourOnScreenTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tintaria-colour-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_demo_colours_the_page_undoes_its_stroke_and_the_desk_camera_films_the_coloured_page()
    {
        Assert.True(AppProcess.HasDisplay, "make test runs this under Xvfb");
        var script = Path.Combine(AppProcess.RepositoryRoot, "scripts", "demo", "colour-on-screen.txt");
        var result = AppProcess.RunIn(folder, TimeSpan.FromSeconds(120), "--script", script,
            "--library", Path.Combine(AppProcess.RepositoryRoot, "library", "content"),
            "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"));
        Assert.True(result.ExitCode == 0, result.Output);

        var store = new ColouredPageStore(Path.Combine(folder, "data"), "Animals", "Cat");
        var page = PngPixels.Read(File.ReadAllBytes(store.ColouredFile));
        // Every fill of the script, read back from the page the camera films.
        var fills = File.ReadLines(script).Select(l => l.Split(' ')).Where(w => w[0] == "fill").ToList();
        Assert.NotEmpty(fills);
        var differences = fills.Select(w =>
        {
            Assert.True(ColouringPalette.TryParse(w[3], out var wanted));
            return Ciede2000.Between(PaintLayer.Unpack(wanted), At(page, int.Parse(w[1]), int.Parse(w[2])));
        }).ToList();
        Assert.True(differences.Average() <= 3, string.Join(", ", differences.Select(d => d.ToString("0.00"))));
        // The blue crayon stroke across the sky was undone: its path shows the sky fill under it again.
        Assert.True(ColouringPalette.TryParse("sky", out var sky));
        Assert.Equal(PaintLayer.Unpack(sky), At(page, 500, 1480));
        Assert.Contains("The virtual camera films the coloured page " + store.ColouredFile, result.Output);
        Assert.Contains("Camera source virtual desk camera (coloured.png) started", result.Output);
    }

    static (byte R, byte G, byte B) At(PngPixels.Picture page, int x, int y)
    {
        var i = (y * page.Width + x) * 4;
        return (page.Rgba[i], page.Rgba[i + 1], page.Rgba[i + 2]);
    }
}
