using OpenCvSharp;

namespace Lumo.Shell;

/// <summary>The picture given with --page, checked at start so a wrong path is reported before any window opens.</summary>
public static class PageFile
{
    /// <summary>Why the file cannot serve as the filmed page, or null when it is a readable picture.</summary>
    public static string? Problem(string path)
    {
        if (Directory.Exists(path))
        {
            return "is a folder, not a picture";
        }
        if (!File.Exists(path))
        {
            return "no such file";
        }
        try
        {
            using var picture = Cv2.ImRead(path, ImreadModes.Color);
            return picture.Empty() ? "not a picture this app can read (PNG, JPEG, BMP, TIFF, WebP)" : null;
        }
        catch (Exception e) when (e is OpenCVException or OpenCvSharpException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
