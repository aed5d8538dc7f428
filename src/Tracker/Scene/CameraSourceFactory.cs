using System.Globalization;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Sources.Virtual;

namespace Tintaria.Tracker;

/// <summary>Makes a camera source from its command-line form.</summary>
public static class CameraSourceFactory
{
    public const string Forms = "virtual[:PAGE], webcam[:INDEX], video:FILE or picture:FILE";

    /// <summary>
    /// "virtual" (the virtual desk filming <paramref name="pageFile"/>, or the demo page when none is given;
    /// "virtual:FILE" names the page inline), "webcam:INDEX" (V4L2 device, 0 when left out), "video:FILE" or
    /// "picture:FILE". The source is not started. Throws <see cref="CameraSourceException"/> with a message
    /// fit for the user when the text is not one of these forms or names a file that does not exist.
    /// </summary>
    public static ICameraSource Create(string camera, string? pageFile = null, int width = 1280, int height = 720)
    {
        var text = camera.Trim();
        var colon = text.IndexOf(':');
        var kind = (colon < 0 ? text : text[..colon]).ToLowerInvariant();
        var argument = colon < 0 ? null : text[(colon + 1)..];
        switch (kind)
        {
            case "virtual":
                var page = DemoPage.PictureFile(string.IsNullOrEmpty(argument) ? pageFile : ExistingFile(argument, "page picture"));
                return new VirtualDeskCamera(page, width, height);
            case "webcam":
                if (argument is null)
                {
                    return new WebcamSource(0, width, height);
                }
                if (!int.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                {
                    throw new CameraSourceException($"Camera '{camera}': the webcam index must be a number, as in webcam:0.");
                }
                return new WebcamSource(index, width, height);
            case "video":
                return new VideoFileSource(ExistingFile(argument, "video"));
            case "picture":
                return new StillPictureSource(ExistingFile(argument, "picture"));
            default:
                throw new CameraSourceException($"Unknown camera '{camera}': use {Forms}.");
        }
    }

    static string ExistingFile(string? path, string what)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new CameraSourceException($"The {what} camera needs a file, as in {(what == "video" ? "video:clip.mp4" : "picture:page.png")}.");
        }
        if (!File.Exists(path))
        {
            throw new CameraSourceException($"The {what} file '{path}' does not exist.");
        }
        return path;
    }
}
