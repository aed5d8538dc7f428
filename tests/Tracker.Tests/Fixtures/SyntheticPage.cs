/*
 * Draws repeatable test pages with OpenCV, so tests need no picture files. Draw lays down the
 * border and title, scatters random shapes through the Star, House, Tree and Flower helpers, and
 * finishes with the page mark. One Random made from the seed drives all the choices in sequence,
 * so adding, removing or reordering a call to it changes every later shape and the pages that
 * tests depend on. Each public method returns a new Mat that the caller must dispose.
 */
using OpenCvSharp;

namespace Tintaria.Tracker.Tests.Fixtures;

/// <summary>
/// Draws a colouring-book-like A4 portrait page from a seed: a border, a title, black line art (a scene of
/// shapes, a house, a tree, a sun, flowers, waves) and a page mark, so every seed gives a distinct page.
/// </summary>
public static class SyntheticPage
{
    /// <summary>
    /// 877 / 620 is about 1.4145, close to the square root of two that gives A4 its proportions.
    /// </summary>
    public const int Width = 620;
    public const int Height = 877;

    /// <summary>Paper with nothing printed on it.</summary>
    public static Mat Blank() => new(Height, Width, MatType.CV_8UC3, Scalar.All(250));

    /// <summary>Paper with only a frame printed round it: too little for the tracker.</summary>
    public static Mat Framed()
    {
        var page = Blank();
        page.Rectangle(new Rect(40, 40, Width - 80, Height - 80), Scalar.All(20), 3);
        return page;
    }

    public static Mat Draw(int seed, string title)
    {
        var r = new Random(seed);
        var page = new Mat(Height, Width, MatType.CV_8UC3, Scalar.All(250));
        var ink = new Scalar(25, 25, 25);
        page.Rectangle(new Rect(18, 18, Width - 36, Height - 36), ink, 4);
        page.Rectangle(new Rect(30, 30, Width - 60, Height - 60), ink, 1);
        page.PutText(title, new Point(60, 100), HersheyFonts.HersheyDuplex, 1.6, ink, 3, LineTypes.AntiAlias);
        page.Line(new Point(60, 120), new Point(Width - 60, 120), ink, 2);
        // The upper bound of Next is exclusive, so a page gets 14 to 19 shapes.
        var shapes = 14 + r.Next(6);
        for (var i = 0; i < shapes; i++)
        {
            // Only the centre is kept below the title rule and inside the border. Shapes reach out
            // from it by their size or more, so they may overlap each other and the title.
            var c = new Point(r.Next(80, Width - 80), r.Next(170, Height - 130));
            var size = r.Next(25, 70);
            // Values run from 0 to 5, and 5 falls to the default case, the wave.
            switch (r.Next(6))
            {
                case 0:
                    page.Circle(c, size, ink, 2 + r.Next(2), LineTypes.AntiAlias);
                    page.Circle(c, size / 3, ink, 2, LineTypes.AntiAlias);
                    break;
                case 1:
                    Star(page, c, size, 5 + r.Next(3), ink);
                    break;
                case 2:
                    House(page, c, size, ink);
                    break;
                case 3:
                    Tree(page, c, size, ink);
                    break;
                case 4:
                    Flower(page, c, size, 5 + r.Next(4), ink);
                    break;
                default:
                    // Twelve points a sixth of the size apart, multiplied before dividing to limit
                    // rounding. At size 60 the wave runs from 60 left of the centre to 50 right of
                    // it and swings up to 20 up or down; the seed shifts its phase.
                    var wave = Enumerable.Range(0, 12).Select(k => new Point(c.X - size + k * size / 6, c.Y + (int)(Math.Sin(k * 1.1 + seed) * size / 3))).ToArray();
                    page.Polylines([wave], false, ink, 3, LineTypes.AntiAlias);
                    break;
            }
        }
        // Page mark: number in a circle, bottom right.
        var mark = new Point(Width - 80, Height - 80);
        page.Circle(mark, 28, ink, 3, LineTypes.AntiAlias);
        // The remainder keeps the number to two digits so that it fits the circle. Seeds 100 apart
        // share a mark but not a scene.
        page.PutText((seed % 100).ToString(System.Globalization.CultureInfo.InvariantCulture), new Point(mark.X - 18, mark.Y + 12),
            HersheyFonts.HersheySimplex, 1.0, ink, 2, LineTypes.AntiAlias);
        return page;
    }

    /// <summary>
    /// Outer tips and inner notches alternate, with two vertices per point. At size 60 the radii
    /// are 60 and 27, and the first tip points straight up because y grows downwards.
    /// </summary>
    static void Star(Mat page, Point c, int size, int points, Scalar ink)
    {
        var pts = Enumerable.Range(0, points * 2).Select(k =>
        {
            var radius = k % 2 == 0 ? size : size * 0.45;
            var a = Math.PI * k / points;
            return new Point(c.X + (int)(radius * Math.Sin(a)), c.Y - (int)(radius * Math.Cos(a)));
        }).ToArray();
        page.Polylines([pts], true, ink, 3, LineTypes.AntiAlias);
    }

    /// <summary>
    /// At size 40 the walls stand from 20 above the centre to 40 below it, and the roof peaks 60
    /// above, with eaves 8 pixels wider than the walls. The door starts 10 below and is 30 high, so
    /// it ends on the ground line.
    /// </summary>
    static void House(Mat page, Point c, int size, Scalar ink)
    {
        page.Rectangle(new Rect(c.X - size, c.Y - size / 2, 2 * size, size + size / 2), ink, 3);
        page.Polylines([[new Point(c.X - size - 8, c.Y - size / 2), new Point(c.X, c.Y - size - size / 2), new Point(c.X + size + 8, c.Y - size / 2)]], false, ink, 3, LineTypes.AntiAlias);
        page.Rectangle(new Rect(c.X - size / 4, c.Y + size / 4, size / 2, size * 3 / 4), ink, 2);
        page.Rectangle(new Rect(c.X + size / 2, c.Y - size / 4, size / 3, size / 3), ink, 2);
    }

    static void Tree(Mat page, Point c, int size, Scalar ink)
    {
        page.Rectangle(new Rect(c.X - size / 6, c.Y, size / 3, size), ink, 3);
        // The crown reaches size / 6 below the centre, where the trunk begins, so the two outlines
        // overlap and leave no gap.
        page.Ellipse(new Point(c.X, c.Y - size / 3), new Size(size * 2 / 3, size / 2), 0, 0, 360, ink, 3, LineTypes.AntiAlias);
        page.Ellipse(new Point(c.X - size / 3, c.Y - size / 2), new Size(size / 4, size / 5), 20, 0, 300, ink, 2, LineTypes.AntiAlias);
    }

    /// <summary>
    /// Each petal is turned by its own angle, so its long axis points away from the middle. At size
    /// 60 its centre lies 33 out with a half-length of 30, so it spans about 3 to 63.
    /// </summary>
    static void Flower(Mat page, Point c, int size, int petals, Scalar ink)
    {
        for (var k = 0; k < petals; k++)
        {
            var a = 360.0 * k / petals;
            var rad = a * Math.PI / 180;
            var centre = new Point(c.X + (int)(Math.Cos(rad) * size * 0.55), c.Y + (int)(Math.Sin(rad) * size * 0.55));
            page.Ellipse(centre, new Size(size / 2, size / 5), a, 0, 360, ink, 2, LineTypes.AntiAlias);
        }
        page.Circle(c, size / 5, ink, 3, LineTypes.AntiAlias);
    }
}
