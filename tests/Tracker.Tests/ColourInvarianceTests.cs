/*
 * Checks that colouring a page, or changing the light on it, does not stop its printed lines from
 * identifying it. The tests work at three levels: ink maps and quality ratings compared directly,
 * the choice between line art and picture features, and whole filmed runs through a tracking
 * engine. The filmed tests share one PageBook, whose pictures are painted by ChildColouring into
 * new images. Results are then judged against the truth the virtual camera reports with each
 * frame. Seeds are fixed, so a failure names a colouring that can be painted again.
 */
using OpenCvSharp;
using Tintaria.Tracker.Quality;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Tests.Fixtures;
using Tintaria.Tracker.Tracking;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Tests;

/// <summary>Pages coloured in as children do, in any light, are recognised by their printed lines.</summary>
public sealed class ColourInvarianceTests(PageBook book) : IClassFixture<PageBook>
{
    /// <summary>
    /// The base of each row in Lights and the effects of the photo test: a value changed here
    /// reaches every row that does not override it.
    /// </summary>
    static readonly DeskEffects Phone = new(0.8, 3, 0.9, 0.95, 1.0, 1.08, 0.3, 40, 0.3);

    public static TheoryData<string, DeskEffects> Lights => new()
    {
        { "neutral", Phone },
        { "warm lamp", Phone with { TintB = 0.6, TintG = 0.9, TintR = 1.15 } },
        { "cool shade", Phone with { TintB = 1.18, TintG = 1.0, TintR = 0.75 } },
        { "dim", Phone with { Light = 0.28, Noise = 5 } },
        { "bright lamp with glare", Phone with { Light = 2.3, Glare = 0.8, GlareU = 0.45, GlareV = 0.4, GlareSize = 0.15 } },
    };

    [Fact]
    public void Colouring_leaves_the_ink_map_of_a_page_as_it_was()
    {
        using var page = SyntheticPage.Draw(12, "Boat");
        foreach (var seed in new[] { 1, 2, 3 })
        {
            using var coloured = ChildColouring.Paint(page, seed);
            using var blankInk = InkMap.Compute(page);
            using var colouredInk = InkMap.Compute(coloured);
            using var blankGray = ImagePrep.Gray(page);
            using var colouredGray = ImagePrep.Gray(coloured);
            var inkAgreement = ImagePrep.Correlation(blankInk, colouredInk);
            var grayAgreement = ImagePrep.Correlation(blankGray, colouredGray);
            Assert.True(inkAgreement > 0.9, $"seed {seed}: ink maps agree {inkAgreement:0.00}");
            // The grey pictures must agree clearly less, which proves the colouring really altered
            // the page. With ink maps agreeing at 0.95, for example, the grey agreement has to
            // stay below 0.75.
            Assert.True(grayAgreement < inkAgreement - 0.2, $"seed {seed}: grey pictures agree {grayAgreement:0.00}, ink maps {inkAgreement:0.00}");
        }
    }

    [Theory]
    [MemberData(nameof(Lights))]
    public void A_child_coloured_page_is_found_in_any_light_at_webcam_size(string light, DeskEffects effects)
    {
        // Pairs of page index and colouring seed. The index also turns the view below: 50 + 60 *
        // filmed gives 50 for the apple and 170 for the castle.
        foreach (var (filmed, seed) in new[] { (0, 21), (2, 22) })
        {
            using var coloured = ChildColouring.Paint(book.Pictures[filmed], seed);
            var path = DeskPath.Still(new DeskView(0.5, 0.5, 30, 50 + 60 * filmed, 10, 0.45), 4, effects);

            var run = Filming.Run(coloured, book, path);

            var name = PageBook.Names[filmed];
            // Only the last frame is judged for position, after the engine has processed the ones
            // before it.
            var (truth, result) = run[^1];
            var target = result.Find(name)!;
            Assert.True(target.Status.IsFound(), $"{light}, page {name}, colouring {seed}: {target.Status}");
            // Corners are read only once the status is known to be found. The limit is the mean
            // distance over the four corners, so one corner may be further off than 3 px.
            Assert.True(Filming.CornerError(target.Corners!, truth.Corners) < 3, $"{light}: corners {Filming.CornerError(target.Corners!, truth.Corners):0.0} px off");
            // Looks through the changes of the whole run, so even a brief false find of another
            // page fails.
            Assert.DoesNotContain(run.SelectMany(r => r.Result.Changes), c => c.Name != name && c.IsFoundEvent);
        }
    }

    // The session the app's virtual camera films by default (a hand-held camera coming onto the page, wandering
    // over it, a hand reaching in): a coloured copy is found as soon after it comes into view as the printed
    // page is, and followed as steadily.
    [Fact]
    public void A_child_coloured_page_is_found_as_fast_and_as_steadily_as_the_blank_page()
    {
        const int frames = 240;
        // This camera is built only for its default path. At the 1/30 s stamps of Filming, 240
        // frames make 8 seconds.
        var path = DeskPath.FromShots(new VirtualDeskCamera(book.Pictures[1], 640, 480).Path.Shots.Take(frames));
        var blank = Watch(book.Pictures[1], path);
        // The blank page must do well on its own first, or the coloured copies would be measured
        // against a poor baseline.
        Assert.True(blank.Wait is not null && blank.Found > 0.8, $"the blank page: found {blank.Found:0.00} of its frames, after {blank.Wait} frames");
        foreach (var seed in new[] { 31, 32 })
        {
            using var coloured = ChildColouring.Paint(book.Pictures[1], seed);
            var (wait, found) = Watch(coloured, path);
            Assert.True(wait is not null && wait <= blank.Wait + 3, $"colouring {seed}: found after {wait} frames in view, the blank page after {blank.Wait}");
            Assert.True(found >= blank.Found - 0.05, $"colouring {seed}: found on {found:0.00} of the frames in view, the blank page on {blank.Found:0.00}");
        }
    }

    // Frames from the page first filling a quarter of the picture to its being found, and the share of such frames found.
    (int? Wait, double Found) Watch(Mat picture, DeskPath path)
    {
        var run = Filming.Run(picture, book, path);
        // Keeps each frame's index in the full run, because the frames in view need not be
        // consecutive.
        var inView = run.Select((r, i) => (r, i)).Where(x => x.r.Truth.PagePresent && x.r.Truth.Coverage >= 0.25).ToList();
        // Guards the first element and the division below, which both need at least one frame in
        // view.
        Assert.NotEmpty(inView);
        bool Found(TrackingResult r) => r.Find("bus")!.Status.IsFound();
        var first = inView.FindIndex(x => Found(x.r.Result));
        // Counted in filmed frames, gaps included: with frames 10, 11 and 15 in view and the first
        // find at 15, the wait is 5, not 2. Null means never found.
        int? wait = first < 0 ? null : inView[first].i - inView[0].i;
        return (wait, inView.Count(x => Found(x.r.Result)) / (double)inView.Count);
    }

    [Fact]
    public void Line_art_is_matched_by_its_ink_and_a_photo_by_its_grey_picture()
    {
        using var photo = Photo(5);
        using var lineArt = TargetFeatures.Compute(book.Pictures[0]);
        using var picture = TargetFeatures.Compute(photo);

        Assert.Equal(PageLook.LineArt, lineArt.Look);
        Assert.Equal(PageLook.Picture, picture.Look);
    }

    // A page that is not line art keeps being found as before: by its grey picture.
    [Fact]
    public void A_photo_page_is_found_beside_line_art_pages()
    {
        // Lies inside the book's root, so it is deleted when the PageBook is disposed. The file
        // names written here are the target names looked up below.
        var folder = Path.Combine(book.Root, "mixed_" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var photo = Photo(9);
        Cv2.ImWrite(Path.Combine(folder, "photo.png"), photo);
        Cv2.ImWrite(Path.Combine(folder, "apple.png"), book.Pictures[0]);
        using var dataset = TargetDatasets.LoadFolder(folder);
        var camera = new VirtualDeskCamera(photo, 640, 480, seed: 4, DeskPath.Still(new DeskView(0.5, 0.5, 25, 40, 5, 0.45), 1, Phone));
        using var frame = camera.Render(0);
        using var engine = new TrackingEngine(dataset.Targets, camera.Intrinsics);
        camera.Release();

        // The engine sees a single frame, so the photo is expected as Detected, and the apple,
        // which is not on the desk, as NoPose.
        var result = engine.Process(frame);

        Assert.Equal(TrackingStatus.Detected, result.Find("photo")!.Status);
        Assert.Equal(TrackingStatus.NoPose, result.Find("apple")!.Status);
        Assert.True(Filming.CornerError(result.Find("photo")!.Corners!, frame.Truth!.Corners) < 3);
    }

    [Fact]
    public void A_coloured_copy_of_a_page_rates_as_the_printed_page_does()
    {
        using var page = SyntheticPage.Draw(7, "Kite");
        using var coloured = ChildColouring.Paint(page, 4);

        var printed = TargetQuality.Rate(page);
        var colouredIn = TargetQuality.Rate(coloured);

        Assert.True(printed.IsUsable);
        // One star either way is allowed: a page printed at 3 stars may rate 2 to 4 when coloured.
        Assert.InRange(colouredIn.Stars, printed.Stars - 1, printed.Stars + 1);
    }

    // A smooth random scene with detail at every scale, as a photograph has.
    static Mat Photo(int seed)
    {
        // The seed fixes the scene, and so does the order of the draws below: reordering them
        // gives another photo for the same seed.
        var random = new Random(seed);
        var photo = new Mat(877, 620, MatType.CV_8UC3, Scalar.All(128));
        for (var i = 0; i < 400; i++)
        {
            var colour = new Scalar(random.Next(256), random.Next(256), random.Next(256));
            // Radii run from 5 to 64 px, and later discs cover earlier ones, which leaves shapes
            // of many sizes. A thickness of -1 fills the disc.
            photo.Circle(new Point(random.Next(620), random.Next(877)), 5 + random.Next(60), colour, -1, LineTypes.AntiAlias);
        }
        // The zero size lets OpenCV derive the kernel from the sigma of 2. The caller owns the
        // returned Mat and disposes it.
        Cv2.GaussianBlur(photo, photo, new Size(0, 0), 2);
        return photo;
    }
}
