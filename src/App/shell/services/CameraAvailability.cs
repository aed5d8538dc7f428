namespace Lumo.Shell;

/// <summary>
/// Whether the chosen camera can be opened, for the camera permission on a desktop: the virtual desk always can, a
/// picture or video source when its file is there, a webcam when its device node exists and can be read.
/// </summary>
public static class CameraAvailability
{
    public static bool Check(string camera)
    {
        var colon = camera.IndexOf(':');
        var kind = colon < 0 ? camera : camera[..colon];
        var argument = colon < 0 ? "" : camera[(colon + 1)..];
        switch (kind)
        {
            case "virtual":
                return true;
            case "picture" or "video":
                return File.Exists(argument);
            case "webcam":
                var device = $"/dev/video{(argument.Length == 0 ? "0" : argument)}";
                return File.Exists(device) && Readable(device);
            default:
                return false;
        }
    }

    static bool Readable(string path)
    {
        try
        {
            using var _ = File.Open(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
