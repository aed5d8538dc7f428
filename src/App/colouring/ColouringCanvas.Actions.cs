/*
 * Carries the loaded page out of the canvas as a PNG, a PDF or the picture the virtual camera
 * films, and turns picker points and script commands into the canvas's own choices and strokes. It
 * relies on the layer, line art and store that LoadPage sets up, so nothing is exported, printed
 * or brought to life while those are null. Script calls use the same Choose, BeginPaint and
 * EndPaint as a hand does, so undo and the delayed save cover them too. They answer null, or a
 * message saying what was refused.
 */
using System.Numerics;
using Lumo.Catalogue;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.Painting;

namespace Lumo.Colouring;

public sealed partial class ColouringCanvas
{
    /// <summary>Writes the coloured page as a PNG into the pictures folder (made only now, when needed).</summary>
    public string? ExportPng()
    {
        if (layer is null || art is null || store is null)
        {
            return null;
        }
        var folder = Path.Combine(PicturesFolder.Find(), "Tintaria");
        var path = Path.Combine(folder, $"{store.Book}-{store.Drawing}-{DateTime.Now:yyyyMMdd-HHmmss}.png");
        try
        {
            Directory.CreateDirectory(folder);
            Tintaria.Content.AtomicFile.WriteAllBytes(path, TextureEncoding.EncodeToPng(art.Composite(layer), layer.Width, layer.Height, withAlpha: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The coloured page could not be exported to {folder}: {e.Message}");
            Say("colour_export_failed", "The picture could not be saved.");
            return null;
        }
        Log.Info($"Coloured page exported to {path}");
        Say("colour_exported", "Saved in your pictures.");
        return path;
    }

    /// <summary>Makes a PDF of the coloured page and opens it in the system's viewer, to print from there.</summary>
    public string? Print()
    {
        if (layer is null || art is null || store is null)
        {
            return null;
        }
        // One print.pdf per drawing, replaced at each print, in the folder that also holds its
        // saved paint.
        var path = Path.Combine(store.Folder, "print.pdf");
        try
        {
            PagePrinter.WritePdf(path, layer.Width, layer.Height, art.Composite(layer));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"The coloured page could not be made into a PDF: {e.Message}");
            return null;
        }
        Platform.Urls.Open(new Uri(path).AbsoluteUri);
        return path;
    }

    /// <summary>"Bring it to life": the page is saved and put on the virtual desk, and the drawing opens as usual.</summary>
    public void BringToLife()
    {
        painter?.End();
        var model = drawing;
        // Saving has to succeed first, because the camera films the file it writes; on failure the
        // canvas stays open.
        if (!Save() || store is null || model is null)
        {
            Log.Warning("The coloured page could not be saved, so it cannot be brought to life.");
            return;
        }
        PageOnDesk.Film(store.ColouredFile);
        Close();
        if (ModelManager.Instance.IsAlive())
        {
            ModelManager.activeModel = model;
            ModelManager.Instance.DownloadAndSetModel(model);
        }
    }

    /// <summary>The colour at a point of the picker's field: hue across, from light at the top through full colour to dark.</summary>
    public static uint PickerColour(Vector2 at)
    {
        // Both coordinates run from 0 to 1. Lightness falls from 0.92 at the top to 0.12 at the
        // bottom, with saturation fixed at 0.9. At (0, 0.525) lightness is 0.5, so c is 0.9, x is
        // 0 and m is 0.05, giving the red 242, 13, 13. X = 1 is hue 360, which takes the last arm
        // with x at 0 and gives that same red.
        var hue = at.X * 360f;
        var lightness = 0.92f - at.Y * 0.8f;
        var c = (1 - MathF.Abs(2 * lightness - 1)) * 0.9f;
        var x = c * (1 - MathF.Abs(hue / 60f % 2 - 1));
        var m = lightness - c / 2;
        var (r, g, b) = (hue / 60f) switch
        {
            < 1 => (c, x, 0f),
            < 2 => (x, c, 0f),
            < 3 => (0f, c, x),
            < 4 => (0f, x, c),
            < 5 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
        return PaintLayer.Pack(Byte(r + m), Byte(g + m), Byte(b + m));
    }

    public void PickColour(Vector2 at)
    {
        // Choosing a colour also swaps the eraser or pan tool for the crayon, so the picked colour
        // can be used at once.
        Choose(PickerColour(at));
        pickerPanel?.SetActive(false);
    }

    string? IScriptCanvas.Fill(int x, int y, string colour)
    {
        if (!ColouringPalette.TryParse(colour, out var value))
        {
            return UnknownColour(colour);
        }
        Choose(CanvasTool.Fill);
        Choose(value);
        // With Fill chosen, BeginPaint does the whole job, closing the undo step and scheduling
        // the save, so no EndPaint follows.
        BeginPaint(new Vector2(x, y));
        return null;
    }

    string? IScriptCanvas.Stroke(string brush, string colour, IReadOnlyList<Vector2> points)
    {
        if (!Brush.TryParse(brush, out var chosen))
        {
            return $"unknown brush \"{brush}\" (crayon, felt or eraser, with :small, :medium or :large)";
        }
        if (!ColouringPalette.TryParse(colour, out var value))
        {
            return UnknownColour(colour);
        }
        // The colour goes before the tool: chosen after it, a colour would turn the eraser back
        // into the crayon.
        Choose(value);
        Choose(chosen.Kind switch { BrushKind.FeltTip => CanvasTool.FeltTip, BrushKind.Eraser => CanvasTool.Eraser, _ => CanvasTool.Crayon });
        Choose(chosen.Size);
        // Needs at least one point; with just one, the stroke begins and ends there.
        BeginPaint(points[0]);
        foreach (var point in points.Skip(1))
        {
            painter?.To(point);
        }
        EndPaint(keep: true);
        return null;
    }

    string? IScriptCanvas.Undo()
    {
        // The pattern also rejects a null history, so asking before the page has loaded gets the
        // same answer.
        if (history is not { UndoCount: > 0 })
        {
            return "there is nothing to undo";
        }
        UndoStep();
        return null;
    }

    static string UnknownColour(string colour) =>
        $"unknown colour \"{colour}\" (#RRGGBB or one of {string.Join(", ", ColouringPalette.Colours.Select(c => c.Name))})";
}
