namespace Tintaria.Engine;

/// <summary>
/// Permissions on a desktop: the camera is granted when a camera source can be opened; storage when the pictures
/// and data folders can be written (a folder not made yet by the one above it that exists). There is no dialog: a
/// request checks again and is logged.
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
        ReadStorage => storageFolders().All(f => Directory.Exists(NearestExisting(f))),
        _ => true,
    };

    public void Request(string permission) =>
        Log.Info($"Permission requested: {permission} ({(HasPermission(permission) ? "granted" : "denied")})");

    // A folder not made yet (the snapshots' before the first one) counts as the nearest folder above it that exists.
    static string NearestExisting(string folder)
    {
        folder = Path.GetFullPath(folder);
        while (!Directory.Exists(folder) && Path.GetDirectoryName(folder) is { } parent)
        {
            folder = parent;
        }
        return folder;
    }

    // Probes the folder, or the nearest folder above it that exists: asking must not make folders.
    static bool Writable(string folder)
    {
        try
        {
            folder = NearestExisting(folder);
            var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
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
