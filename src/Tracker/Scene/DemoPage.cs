using OpenCvSharp;
using Tintaria.Engine;
using Tintaria.Tracker.Sources;

namespace Tintaria.Tracker;

/// <summary>
/// The page the demo films and tracks: a given picture, else the first page picture of the built library, else a
/// line-art page drawn here (kept in the temporary folder so its prepared features are reused).
/// </summary>
public static class DemoPage
{
    public const int Width = 620;
    public const int Height = 877;

    /// <summary>The picture to use. Throws <see cref="CameraSourceException"/> when a given file does not exist.</summary>
    public static string PictureFile(string? given)
    {
        if (given is not null)
        {
            return File.Exists(given) ? given : throw new CameraSourceException($"The page picture '{given}' does not exist.");
        }
        return LibraryPage() ?? SyntheticFile();
    }

    /// <summary>The first page picture of the built library ("pages/BOOK/DRAWING.png"), or null.</summary>
    public static string? LibraryPage()
    {
        string[] candidates = [Path.Combine("library", "content", "pages"), Path.Combine("library", "pages")];
        foreach (var baseFolder in TrackerSettings.BaseFolders())
        {
            foreach (var candidate in candidates)
            {
                var folder = Path.Combine(baseFolder, candidate);
                if (Directory.Exists(folder))
                {
                    var first = Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).FirstOrDefault();
                    if (first is not null)
                    {
                        return first;
                    }
                }
            }
        }
        return null;
    }

    static string SyntheticFile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tintaria-demo");
        var path = Path.Combine(folder, "demo_page.png");
        if (File.Exists(path))
        {
            return path;
        }
        Directory.CreateDirectory(folder);
        using var page = Draw();
        // Written aside and moved, so a second app starting at the same time never reads half a file.
        var temp = Path.Combine(folder, $"demo_page.{Environment.ProcessId}.png");
        Cv2.ImWrite(temp, page);
        File.Move(temp, path, overwrite: true);
        Log.Info($"No page given and no library pages found; filming the drawn demo page {path}.");
        return path;
    }

    /// <summary>An A4-portrait line-art page (BGR): a border, a title and shapes with plenty of corners to recognise.</summary>
    public static Mat Draw(int seed = 7)
    {
        var random = new Random(seed);
        var page = new Mat(Height, Width, MatType.CV_8UC3, Scalar.All(250));
        var ink = new Scalar(30, 30, 30);
        page.Rectangle(new Rect(20, 20, Width - 40, Height - 40), ink, 4);
        page.PutText("Tintaria", new Point(60, 105), HersheyFonts.HersheyDuplex, 1.8, ink, 3, LineTypes.AntiAlias);
        page.Line(new Point(60, 125), new Point(Width - 60, 125), ink, 2);
        for (var i = 0; i < 18; i++)
        {
            var centre = new Point(random.Next(90, Width - 90), random.Next(180, Height - 110));
            var size = random.Next(25, 65);
            switch (i % 4)
            {
                case 0:
                    page.Circle(centre, size, ink, 3, LineTypes.AntiAlias);
                    page.Circle(centre, size / 3, ink, 2, LineTypes.AntiAlias);
                    break;
                case 1:
                    page.Polylines([Star(centre, size, 5 + random.Next(3))], true, ink, 3, LineTypes.AntiAlias);
                    break;
                case 2:
                    page.Rectangle(new Rect(centre.X - size, centre.Y - size / 2, 2 * size, size), ink, 3);
                    page.Line(new Point(centre.X - size, centre.Y - size / 2), new Point(centre.X, centre.Y - size), ink, 3, LineTypes.AntiAlias);
                    page.Line(new Point(centre.X, centre.Y - size), new Point(centre.X + size, centre.Y - size / 2), ink, 3, LineTypes.AntiAlias);
                    break;
                default:
                    page.Ellipse(centre, new Size(size, size / 2), random.Next(180), 0, 360, ink, 3, LineTypes.AntiAlias);
                    break;
            }
        }
        page.PutText(seed.ToString(System.Globalization.CultureInfo.InvariantCulture), new Point(Width - 100, Height - 60),
            HersheyFonts.HersheySimplex, 1.2, ink, 2, LineTypes.AntiAlias);
        return page;
    }

    static Point[] Star(Point centre, int size, int points) =>
        Enumerable.Range(0, points * 2).Select(k =>
        {
            var radius = k % 2 == 0 ? size : size * 0.45;
            var angle = Math.PI * k / points;
            return new Point(centre.X + (int)(radius * Math.Sin(angle)), centre.Y - (int)(radius * Math.Cos(angle)));
        }).ToArray();
}
