/*
 * Checks that DesktopPermissions judges storage access by looking at the folders and leaves the
 * disk unchanged, even after Request. Each case runs in its own temporary directory.
 */
using Tintaria.Engine;

namespace Tintaria.Engine.Tests.Platform;

public sealed class DesktopPermissionsTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("tintaria-permissions-").FullName;

    public DesktopPermissionsTests() => Log.ToConsole = false;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("Pictures", true)]
    [InlineData("Pictures/Tintaria", true)]
    [InlineData("missing/Pictures/Tintaria", true)]
    [InlineData("a-file/Tintaria", false)]
    public void Asking_for_storage_checks_the_folders_without_creating_them(string folder, bool granted)
    {
        // With only Pictures and a-file present, the third case has no existing ancestor below
        // root and is still granted. The last is refused because a-file is a file and cannot
        // contain a folder.
        Directory.CreateDirectory(Path.Combine(root, "Pictures"));
        File.WriteAllText(Path.Combine(root, "a-file"), "");
        var permissions = new DesktopPermissions(() => true, () => [Path.Combine(root, folder)]);
        // Sorted on both sides, because the file system promises no order of entries.
        var before = Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories).Order().ToList();

        Assert.Equal(granted, permissions.HasPermission(DesktopPermissions.WriteStorage));
        Assert.Equal(granted, permissions.HasPermission(DesktopPermissions.ReadStorage));
        permissions.Request(DesktopPermissions.WriteStorage);

        Assert.Equal(before, Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories).Order());
    }
}
