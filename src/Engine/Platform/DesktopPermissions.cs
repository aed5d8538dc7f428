namespace Tintaria.Engine;

/// <summary>
/// Permissions on a desktop: the camera is granted when a camera source can be opened; storage when the pictures
/// and data folders can be written and read. There is no dialog: a request checks again and is logged.
/// Asking never creates a folder: a folder that is not there yet counts as its nearest existing parent, and is
/// made only when something is saved in it.
/// </summary>
public sealed class DesktopPermissions(Func<bool> cameraAvailable, Func<IEnumerable<string>> storageFolders) : IPermissions
{
    public const string Camera = "android.permission.CAMERA";
    public const string WriteStorage = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string ReadStorage = "android.permission.READ_EXTERNAL_STORAGE";

    public bool HasPermission(string permission) => permission switch
    {
        Camera => cameraAvailable(),
        WriteStorage => storageFolders().All(Writable),
        ReadStorage => storageFolders().All(f => ExistingFolder(f) is not null),
        _ => true,
    };

    public void Request(string permission) =>
        Log.Info($"Permission requested: {permission} ({(HasPermission(permission) ? "granted" : "denied")})");

    /// <summary>The folder itself when it exists, else its nearest existing parent; null when a file is in the way.</summary>
    static string? ExistingFolder(string folder)
    {
        for (var path = Path.GetFullPath(folder); path is not null; path = Path.GetDirectoryName(path))
        {
            if (Directory.Exists(path))
            {
                return path;
            }
            if (File.Exists(path))
            {
                return null;
            }
        }
        return null;
    }

    static bool Writable(string folder)
    {
        if (ExistingFolder(folder) is not { } existing)
        {
            return false;
        }
        try
        {
            var probe = Path.Combine(existing, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
