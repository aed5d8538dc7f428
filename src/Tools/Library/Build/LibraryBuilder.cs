/*
 * Plans the build as a list of jobs, runs them in parallel and then describes the results in a
 * manifest. The jobs share the output store, the line art cache, the encoded videos and the
 * manifest entries, all of which stand concurrent use. Each drawing job leaves an entry that the
 * manifest step reads, so that step has to wait until the jobs have ended. The store refuses a
 * path it has already been given, so every output must belong to a single job and one instance can
 * build only once.
 */
using System.Collections.Concurrent;
using System.Text;
using SkiaSharp;
using Tintaria.Tools.Library.Art;
using Tintaria.Tools.Library.Audio;
using Tintaria.Tools.Library.Definitions;
using Tintaria.Tools.Library.Pictures;
using Tintaria.Tools.Library.Video;

namespace Tintaria.Tools.Library.Build;

/// <summary>
/// Builds the sample library from the source definitions: printable pages (PNG and PDF), book PDFs, coloured
/// samples with colour sidecars, menu pictures, background videos and pictures, sounds and music, the localisation
/// table and the manifest. The work is split into independent jobs run in parallel; every job draws from its own
/// seed, so two builds give the same bytes.
/// </summary>
public sealed class LibraryBuilder(LibraryDefinitions definitions, LibraryBuildOptions options)
{
    readonly OutputStore store = new(options.OutputFolder);
    /// <summary>
    /// Line art by drawing name, shared by the drawing's own job and by the jobs for the covers and
    /// PDFs of its books.
    /// </summary>
    readonly ConcurrentDictionary<string, DrawingArt> arts = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by WriteDrawing and read by BookEntry. The key includes the book because a drawing
    /// listed in two books has different page numbers and paths in each.
    /// </summary>
    readonly ConcurrentDictionary<(string Book, string Drawing), DrawingManifest> drawingManifests = new();
    /// <summary>
    /// Encoded videos by drawing name alone, as the scene does not depend on the book.
    /// </summary>
    readonly ConcurrentDictionary<string, Lazy<byte[]>> videos = new(StringComparer.Ordinal);

    /// <summary>
    /// If a job fails, RunAll throws before the manifest is written, so a manifest from an earlier
    /// build stays as it was.
    /// </summary>
    public BuildResult Build()
    {
        var selected = Selection();
        var jobs = new List<Action>();
        foreach (var (book, entries) in selected)
        {
            foreach (var entry in entries)
            {
                if (definitions.Drawing(entry.Name).Video is not null)
                {
                    // WriteVideo also writes the background picture. The backdrop job is therefore
                    // the alternative and not an addition: both would write the same path, and the
                    // store would throw.
                    jobs.Add(() => WriteVideo(book, entry));
                }
                else if (definitions.Drawing(entry.Name).Backdrop is { } backdrop)
                {
                    jobs.Add(() => store.Write(LibraryLayout.Background(book.Name, entry.Name), BackgroundPicture(backdrop)));
                }
            }
        }
        // Drawings can share a clip, and its path holds only the clip name, so duplicates are
        // dropped before jobs are made. The music is appended first, which builds it in a partial
        // build too and still only once if a drawing also uses it.
        foreach (var clip in selected.SelectMany(s => s.Entries).SelectMany(e => definitions.Drawing(e.Name).Sounds).Select(s => s.Clip)
            .Append(SoundBank.MusicClip).Distinct(StringComparer.Ordinal))
        {
            jobs.Add(() => store.Write(LibraryLayout.Audio(clip), WavEncoder.Encode(SoundBank.Render(clip))));
        }
        foreach (var (book, entries) in selected)
        {
            jobs.Add(() => WriteBookPictures(book));
            foreach (var entry in entries)
            {
                jobs.Add(() => WriteDrawing(book, entry));
            }
        }
        jobs.Add(() => store.Write(LibraryLayout.Localisation, LocalisationTable()));

        RunAll(jobs);
        // BookEntry needs the entries the drawing jobs have recorded, and store.Files is a
        // snapshot of what has been written so far. Taking it before the manifest is stored means
        // the manifest does not list itself, which it could not do with a correct hash.
        var manifest = new LibraryManifest(LibraryManifest.CurrentFormat,
            new PageInfo(PageGeometry.WidthPx, PageGeometry.HeightPx, PageGeometry.Dpi, PageGeometry.WidthMetres, PageGeometry.HeightMetres),
            LibraryLayout.Audio(SoundBank.MusicClip), LibraryLayout.Localisation,
            selected.Select(s => BookEntry(s.Book, s.Entries)).ToList(), store.Files);
        store.Write(LibraryLayout.Manifest, manifest.ToJson());
        RemoveWorkFolder();
        return new BuildResult(manifest, store.Written, store.Unchanged);
    }

    /// <summary>The books to build and, in each, the drawings (all, or those named by the options).</summary>
    List<(BookDefinition Book, List<BookEntry> Entries)> Selection()
    {
        // Null means no filter, while an empty list selects no drawings, leaving just the music,
        // the localisation table and the manifest. Names are matched by exact case, and repeats
        // collapse in the set.
        var only = options.Only?.ToHashSet(StringComparer.Ordinal);
        // An unknown name stops the build before any job runs, instead of being silently left out.
        if (only is not null && only.FirstOrDefault(name => !definitions.Drawings.ContainsKey(name)) is { } unknown)
        {
            throw new DefinitionException($"No drawing named {unknown}.");
        }
        // Books left without drawings are dropped, so their covers and PDFs are not built.
        // Authoring order is kept and carries through to the manifest.
        return definitions.Books
            .Select(book => (Book: book, Entries: book.Drawings.Where(e => only is null || only.Contains(e.Name)).ToList()))
            .Where(s => s.Entries.Count > 0)
            .ToList();
    }

    /// <summary>
    /// Runs every job even when some fail, and only then reports one failure. Catching inside the
    /// loop body keeps Parallel.ForEach from stopping early and from wrapping the error in an
    /// AggregateException.
    /// </summary>
    void RunAll(List<Action> jobs)
    {
        var failures = new ConcurrentQueue<Exception>();
        // The lower limit of 1 matters: ParallelOptions rejects 0 and reads -1 as unlimited,
        // whereas here both run one job at a time.
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.Parallelism) }, job =>
        {
            try
            {
                job();
            }
            catch (Exception e)
            {
                failures.Enqueue(e);
            }
        });
        if (!failures.IsEmpty)
        {
            // First means first to fail in time, so with several failures the reported one can
            // differ between runs. The listed types pass unchanged; others are wrapped with their
            // type name in the message, such as the store's InvalidOperationException for a path
            // made twice.
            var first = failures.First();
            throw first is ToolFailedException or DefinitionException or IOException or UnauthorizedAccessException
                ? first
                : new ToolFailedException($"{first.GetType().Name}: {first.Message}");
        }
    }

    /// <summary>
    /// Two threads may both construct the art on a first request, but GetOrAdd hands both the one
    /// instance that was stored.
    /// </summary>
    DrawingArt Art(string name) => arts.GetOrAdd(name, n => new DrawingArt(definitions.Drawing(n)));

    /// <summary>The page of a drawing: its number counts the whole book in id order, whatever was selected.</summary>
    PageDesign Page(BookDefinition book, BookEntry entry)
    {
        // With ids 30, 10 and 20 in authoring order, the drawing with id 20 is page 2 of 3.
        var ordered = book.Drawings.OrderBy(e => e.Id).ToList();
        return new PageDesign(book, Art(entry.Name), ordered.FindIndex(e => e.Name == entry.Name) + 1, ordered.Count);
    }

    void WriteBookPictures(BookDefinition book)
    {
        // Uses all the book's drawings, not just the selected ones, so the covers and the book PDF
        // come out the same in a partial build.
        var bookArts = book.Drawings.OrderBy(e => e.Id).Select(e => Art(e.Name)).ToList();
        foreach (var gujarati in new[] { false, true })
        {
            store.Write(LibraryLayout.Cover(book.Name, gujarati), PictureRenderer.Cover(book, bookArts, gujarati));
            store.Write(LibraryLayout.Title(book.Name, gujarati), PictureRenderer.Title(book, gujarati));
        }
        var pages = book.Drawings.OrderBy(e => e.Id).Select(e => Page(book, e)).ToList();
        store.Write(LibraryLayout.BookPdf(book.Name), PageOutput.Pdf(book.Label.En, pages.Select(p => (Action<SKCanvas>)(c => PageRenderer.Draw(c, p)))));
    }

    void WriteDrawing(BookDefinition book, BookEntry entry)
    {
        // Draws the blank page once as a bitmap and reuses it for the page PNG, the scan icon and
        // every coloured sample. The bitmap is disposed when the method ends, so no job may keep
        // hold of it.
        var page = Page(book, entry);
        var region = PageGeometry.Region(book.AspectRatio);
        using var blank = PageOutput.Raster(canvas => PageRenderer.Draw(canvas, page));
        store.Write(LibraryLayout.PagePng(book.Name, entry.Name), PageOutput.EncodePng(blank));
        store.Write(LibraryLayout.PagePdf(book.Name, entry.Name), PageOutput.Pdf(page.Art.Definition.Label.En, [c => PageRenderer.Draw(c, page)]));
        store.Write(LibraryLayout.ScanIcon(book.Name, entry.Name), PictureRenderer.ScanIcon(blank));
        store.Write(LibraryLayout.Button(book.Name, entry.Name), PictureRenderer.Button(book, page.Art));

        // One sample per region, in the order of the art's regions; DrawingEntry pairs the two
        // lists by index.
        var samples = RegionSampler.Samples(page.Art, new SKSizeI(region.Width, region.Height), PageGeometry.OutlineWidth);
        var coloured = new List<ColouredManifest>();
        // The plan's number names both the image and its sidecar, so numbers must differ within a
        // set or the store throws.
        foreach (var plan in ColouringPlan.SampleSet(page.Art, page.Seed))
        {
            var result = ColouredPageRenderer.Render(page, plan, samples, blank);
            var image = LibraryLayout.Coloured(book.Name, entry.Name, plan.Number, "png");
            var sidecar = LibraryLayout.Coloured(book.Name, entry.Name, plan.Number, "json");
            store.Write(image, result.Png);
            store.Write(sidecar, Sidecar(book, entry, plan, result, region));
            coloured.Add(new ColouredManifest(plan.Number, plan.Style.ToString(), image, sidecar));
        }
        drawingManifests[(book.Name, entry.Name)] = DrawingEntry(book, entry, page, samples, coloured);
    }

    void WriteVideo(BookDefinition book, BookEntry entry)
    {
        // The null-forgiving mark relies on Build, which queues this job only for drawings that
        // have a video.
        var scene = definitions.Drawing(entry.Name).Video!;
        // A drawing in two books is encoded once and written under each book. GetOrAdd alone could
        // start two encodings in a race; the Lazy runs only one, makes the other job wait, and
        // repeats a failure to both. The cast to double avoids integer division: of 96 frames,
        // frame 48 is painted at 0.5.
        var bytes = videos.GetOrAdd(entry.Name, _ => new Lazy<byte[]>(() => VideoEncoder.Encode(options.VideoFrames,
            (canvas, frame) => ScenePainter.Draw(canvas, scene, (double)frame / options.VideoFrames, VideoEncoder.Width, VideoEncoder.Height),
            WorkFolder))).Value;
        store.Write(LibraryLayout.Video(book.Name, entry.Name), bytes);
        store.Write(LibraryLayout.Background(book.Name, entry.Name), BackgroundPicture(scene));
    }

    /// <summary>The first frame of a scene: a video's still, or a backdrop.</summary>
    static byte[] BackgroundPicture(string scene) =>
        PageOutput.Png(canvas => ScenePainter.Draw(canvas, scene, 0, VideoEncoder.Width, VideoEncoder.Height), VideoEncoder.Width, VideoEncoder.Height);

    /// <summary>
    /// Scratch space handed to the video encoder. Files there bypass the store, so they get no
    /// manifest entry.
    /// </summary>
    string WorkFolder => Path.Combine(store.Folder, ".work");

    /// <summary>
    /// Removes the folder only when it is empty, since Directory.Delete without the recursive flag
    /// throws on one that has content.
    /// </summary>
    void RemoveWorkFolder()
    {
        if (Directory.Exists(WorkFolder) && !Directory.EnumerateFileSystemEntries(WorkFolder).Any())
        {
            Directory.Delete(WorkFolder);
        }
    }

    /// <summary>
    /// A region without a pigment gets an explicit null in the JSON, because the shared options
    /// never leave out null values.
    /// </summary>
    static byte[] Sidecar(BookDefinition book, BookEntry entry, ColouringPlan plan, ColouredPage page, SKRectI region) =>
        System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new ColouredSidecar(book.Name, entry.Name, plan.Number, plan.Style.ToString(),
            new PageRect(region.Left, region.Top, region.Width, region.Height),
            page.Regions.Select(r => new SidecarRegion(r.Name, r.ColourBearing, r.Pigment is { } p ? Hex(p) : null, Hex(r.Colour),
                r.Sample.U, r.Sample.V, r.Sample.ClearancePx, r.SampleRadiusPx)).ToList()), LibraryManifest.Json);

    /// <summary>
    /// Smoke anchors are authored in grid units and stored as fractions of the grid: (12, 4.25) on
    /// a 24 by 17 grid becomes (0.5, 0.25).
    /// </summary>
    DrawingManifest DrawingEntry(BookDefinition book, BookEntry entry, PageDesign page, IReadOnlyList<RegionSample> samples, List<ColouredManifest> coloured)
    {
        var definition = page.Art.Definition;
        var grid = definition.Grid;
        return new DrawingManifest(entry.Name, entry.Id, page.PageNumber, definition.Label, definition.LocalisationKey,
            LibraryLayout.PagePng(book.Name, entry.Name), LibraryLayout.PagePdf(book.Name, entry.Name),
            LibraryLayout.ScanIcon(book.Name, entry.Name), LibraryLayout.Button(book.Name, entry.Name),
            LibraryLayout.Background(book.Name, entry.Name),
            definition.Video is null ? null : LibraryLayout.Video(book.Name, entry.Name), definition.Video,
            LibraryLayout.Package(book.Name, entry.Name),
            definition.Sounds.Select(s => new SoundManifest(s.Clip, LibraryLayout.Audio(s.Clip), s.Component, s.Operation, s.Field)).ToList(),
            definition.Stages,
            definition.SmokeAnchors.Select(a => new SmokeAnchorManifest(a.Name, a.At[0] / grid[0], a.At[1] / grid[1])).ToList(),
            definition.ReplacementMaterial,
            page.Art.Regions.Select((r, i) => new RegionManifest(r.Name, r.ColourBearing, Hex(r.Colour), r.Path.ToSvgPathData(),
                samples[i].U, samples[i].V, samples[i].ClearancePx)).ToList(),
            page.Art.Details.Select(d => new DetailManifest(d.Path.ToSvgPathData(), d.Width, d.Fill)).ToList(),
            coloured);
    }

    /// <summary>
    /// Gives the drawing region in pixels and again in metres. The lookup of drawing entries throws
    /// for one that WriteDrawing has not recorded, so this must follow RunAll.
    /// </summary>
    BookManifest BookEntry(BookDefinition book, List<BookEntry> entries)
    {
        var region = PageGeometry.Region(book.AspectRatio);
        var m = PageGeometry.MetresPerPixel;
        return new BookManifest(book.Id, book.Name, book.Label, book.LocalisationKey, book.Demo, book.Aspect,
            book.Colouring ? LibraryLayout.ColouringDataset : LibraryLayout.DatasetName(book.Name),
            new PageRect(region.Left, region.Top, region.Width, region.Height),
            new PageRect(region.Left * m, region.Top * m, region.Width * m, region.Height * m),
            LibraryLayout.BookPdf(book.Name), LibraryLayout.Cover(book.Name, false), LibraryLayout.Cover(book.Name, true),
            LibraryLayout.Title(book.Name, false), LibraryLayout.Title(book.Name, true),
            entries.Select(e => drawingManifests[(book.Name, e.Name)]).ToList(), book.Colouring);
    }

    /// <summary>The catalogue's localisation keys with their English and Gujarati texts, in the app's table format.</summary>
    byte[] LocalisationTable()
    {
        // Covers all defined books even in a partial build. When a key is shared, the first label
        // met in authoring order is kept and later ones are skipped. Lines end in a bare line feed
        // on every platform, and the bytes carry no byte order mark.
        var text = new StringBuilder("\"key\",\"en\",\"gj\"\n");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var book in definitions.Books)
        {
            if (seen.Add(book.LocalisationKey))
            {
                text.Append($"{book.LocalisationKey},\"{book.Label.En}\",\"{book.Label.Gu}\"\n");
            }
            foreach (var drawing in book.Drawings.Select(e => definitions.Drawing(e.Name)))
            {
                if (seen.Add(drawing.LocalisationKey))
                {
                    text.Append($"{drawing.LocalisationKey},\"{drawing.Label.En}\",\"{drawing.Label.Gu}\"\n");
                }
            }
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// Lower-case and without alpha: red 255, green 128, blue 0 gives #ff8000.
    /// </summary>
    static string Hex(SKColor colour) => $"#{colour.Red:x2}{colour.Green:x2}{colour.Blue:x2}";
}
