using System.Diagnostics;
using Lumo.Colouring;
using Tintaria.Host.Painting;

namespace Lumo.Tests.Colouring;

/// <summary>
/// A real process saving a coloured page over and over through the app's store (tests/Support/PageWriter),
/// killed the moment a save is seen under way (its temporary file there, or the page file being rewritten):
/// each time the saved page loads whole, and it is the last page the writer reported saved or the one after.
/// </summary>
public sealed class PageKillTests : IDisposable
{
    const int Runs = 5;
    const int W = 1240;
    const int H = 1754;
    readonly string folder = Directory.CreateTempSubdirectory("tintaria-page-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_save_killed_in_the_middle_leaves_the_old_page_or_the_new_never_a_broken_one()
    {
        var store = new ColouredPageStore(folder, "Animals", "Cat");
        for (var run = 0; run < Runs; run++)
        {
            var (acknowledged, caught, errors) = KillDuringSave(store);
            Assert.True(errors.Length == 0, errors);
            Assert.True(caught, $"run {run}: no save was seen under way");

            var layer = store.Load(W, H, out var damaged);
            Assert.True(damaged is null, $"run {run}: the saved page was broken by the kill");
            var (r, g, _) = PaintLayer.Unpack(layer.Pixels[0]);
            var round = r | g << 8;
            Assert.True(round == acknowledged || round == acknowledged + 1, $"run {run}: page {round}, last saved {acknowledged}");
            for (var i = 0; i < layer.Pixels.Length; i++)
            {
                // The writer's pattern of that round, whole.
                Assert.Equal(PaintLayer.Pack((byte)round, (byte)(round >> 8), (byte)((uint)(i + round) * 2654435761u >> 24)), layer.Pixels[i]);
            }
            Assert.Equal(W, PngPixels.Read(File.ReadAllBytes(store.ColouredFile)).Width);
        }
    }

    /// <summary>Starts the writer, lets it save once, then kills it as soon as the next save shows on disk.</summary>
    (int Acknowledged, bool Caught, string Errors) KillDuringSave(ColouredPageStore store)
    {
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { FindWriter(), folder, W.ToString(), H.ToString() })
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var acknowledged = 0;
        var caught = false;
        if (process.StandardOutput.ReadLine() is { } first)
        {
            acknowledged = int.Parse(first.Split(' ')[0]);
            var whole = new FileInfo(store.PaintFile).Length;
            for (var spins = 0; spins < 5_000_000 && !caught && !process.HasExited; spins++)
            {
                var page = new FileInfo(store.PaintFile);
                caught = Directory.EnumerateFiles(store.Folder, ".paint.png.*").Any() || !page.Exists || page.Length != whole;
            }
        }
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        for (var line = process.StandardOutput.ReadLine(); line is not null; line = process.StandardOutput.ReadLine())
        {
            acknowledged = int.Parse(line.Split(' ')[0]);
        }
        return (acknowledged, caught, errors.Result);
    }

    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    static string FindWriter()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var path = Path.Combine(AppProcess.RepositoryRoot, "tests", "Support", "PageWriter", "bin", here.Parent!.Name, here.Name, "PageWriter.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException("PageWriter.dll is not built", path);
    }
}
