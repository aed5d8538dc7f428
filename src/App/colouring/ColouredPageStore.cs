using System.Runtime.InteropServices;
using Tintaria.Content;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.Painting;

namespace Lumo.Colouring;

/// <summary>
/// Where one drawing's on-screen colouring lives, per book and drawing under the data folder: the printed page
/// as downloaded ("page.png"), the child's paint ("paint.png") and the page as coloured ("coloured.png", what the
/// virtual camera films and what is exported). Files are replaced in one rename, so a kill during a save leaves
/// the old page or the new one. A saved page that does not load is moved aside and a fresh page offered.
/// </summary>
public sealed class ColouredPageStore
{
    public ColouredPageStore(string dataFolder, string book, string drawing)
    {
        Book = SafeFileName.Check(book);
        Drawing = SafeFileName.Check(drawing);
        Folder = Path.Combine(dataFolder, "colouring", Book, Drawing);
    }

    public string Book { get; }

    public string Drawing { get; }

    public string Folder { get; }

    public string PageFile => Path.Combine(Folder, "page.png");

    public string PaintFile => Path.Combine(Folder, "paint.png");

    public string ColouredFile => Path.Combine(Folder, "coloured.png");

    /// <summary>The paint saved for this page, or a fresh one. <paramref name="damaged"/> names the file a damaged
    /// save was moved to (null when there was none).</summary>
    public PaintLayer Load(int width, int height, out string? damaged)
    {
        damaged = null;
        RemoveLeftovers();
        if (!File.Exists(PaintFile))
        {
            return new PaintLayer(width, height);
        }
        try
        {
            var picture = PngPixels.Read(File.ReadAllBytes(PaintFile));
            if (picture.Width != width || picture.Height != height)
            {
                throw new InvalidDataException($"it is {picture.Width}×{picture.Height}, the page {width}×{height}");
            }
            var layer = new PaintLayer(width, height);
            MemoryMarshal.Cast<byte, uint>(picture.Rgba).CopyTo(layer.Pixels);
            for (var i = 0; i < layer.Pixels.Length; i++)
            {
                layer.Pixels[i] |= 0xFF000000;
            }
            return layer;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            damaged = Path.Combine(Folder, $"paint.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}.png");
            try
            {
                File.Move(PaintFile, damaged, overwrite: true);
                Log.Warning($"The saved colouring of {Book}/{Drawing} does not load ({e.Message}); it was kept as {damaged} and a fresh page is offered.");
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The saved colouring of {Book}/{Drawing} does not load ({e.Message}) and could not be moved aside: {move.Message}");
                damaged = PaintFile;
            }
            return new PaintLayer(width, height);
        }
    }

    /// <summary>Saves the paint and the coloured page; false (and a log line) when the disk refuses.</summary>
    public bool Save(PaintLayer layer, LineArt art)
    {
        try
        {
            AtomicFile.WriteAllBytes(PaintFile, TextureEncoding.EncodeToPng(MemoryMarshal.AsBytes(layer.Pixels.AsSpan()), layer.Width, layer.Height, withAlpha: false));
            AtomicFile.WriteAllBytes(ColouredFile, TextureEncoding.EncodeToPng(art.Composite(layer), layer.Width, layer.Height, withAlpha: false));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(DiskSpace.IsFull(e)
                ? $"The colouring of {Book}/{Drawing} could not be saved: the disk is full."
                : $"The colouring of {Book}/{Drawing} could not be saved: {e.Message}");
            return false;
        }
    }

    /// <summary>Takes away the saved colouring (the page starts afresh next time).</summary>
    public void Forget()
    {
        AtomicFile.DeleteQuietly(PaintFile);
        AtomicFile.DeleteQuietly(ColouredFile);
    }

    /// <summary>Temporary files of a save that was cut short: they never replaced anything, so they just go.</summary>
    void RemoveLeftovers()
    {
        if (!Directory.Exists(Folder))
        {
            return;
        }
        foreach (var part in Directory.EnumerateFiles(Folder, ".*.part"))
        {
            AtomicFile.DeleteQuietly(part);
        }
    }
}
