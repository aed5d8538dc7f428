/*
 * Checks how RenderTextureCamera sizes its texture and names and writes snapshots, and how
 * AppPaths and DesktopPermissions treat the snapshot folder. Clock and paths are static and
 * replaceable, so the tests set them to fixed values. Each such test saves the old value first and
 * restores it in a finally block, since a changed value would otherwise leak into later tests.
 */
using Lumo.Capture;
using Tintaria.Engine;

namespace Lumo.Tests.Capture;

/// <summary>The capture texture's size from the region's proportions, and the snapshot files.</summary>
public sealed class SnapshotNamingTests : AppWorldTest
{
    /// <summary>
    /// The shorter side is 512 times the ratio, cut and not rounded: 512 * 1.7 / 2.4 = 362.67 gives
    /// 362. An extreme shape reaches zero, as 512 * 0.01 / 10 = 0.512 does.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 1.7f, 512, 362)]
    [InlineData(1f, 1f, 512, 512)]
    [InlineData(1f, 1.5f, 341, 512)]
    [InlineData(10f, 0.01f, 512, 0)]
    public void The_longer_side_gets_the_resolution_and_the_other_its_truncated_share(float sx, float sz, int width, int height) =>
        Assert.Equal((width, height), RenderTextureCamera.SizeFor(sx, sz, 512));

    [Fact]
    public void Snapshots_are_named_by_day_month_and_time_and_one_second_shares_a_file()
    {
        Assert.Equal("24_12_07_05_09.png", RenderTextureCamera.SnapshotName(new DateTime(2026, 12, 24, 7, 5, 9)));
        // No year: the same moment of another year has the same name.
        Assert.Equal(RenderTextureCamera.SnapshotName(new DateTime(2025, 3, 1, 23, 59, 0)), RenderTextureCamera.SnapshotName(new DateTime(2031, 3, 1, 23, 59, 0)));

        var folder = Directory.CreateTempSubdirectory("tintaria-snapshots-").FullName;
        var now = RenderTextureCamera.Now;
        try
        {
            RenderTextureCamera.Now = () => new DateTime(2026, 12, 24, 16, 30, 5, 100);
            var camera = new SceneObject("camera").AddComponent<RenderTextureCamera>();
            camera.screensPath = folder;
            var first = camera.saveImg([1, 2, 3]);
            // Only the milliseconds differ, so both saves get the same name and the second
            // replaces the first one's bytes.
            RenderTextureCamera.Now = () => new DateTime(2026, 12, 24, 16, 30, 5, 900);
            var second = camera.saveImg([4, 5]);
            Assert.Equal(folder + "/screen_24_12_16_30_05.png", first);
            Assert.Equal(first, second);
            Assert.Equal([4, 5], File.ReadAllBytes(second));
            Assert.Contains("write to " + second, Lines);
            Assert.Single(Directory.GetFiles(folder));
        }
        finally
        {
            RenderTextureCamera.Now = now;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_and_the_app_goes_on()
    {
        var blocker = Path.GetTempFileName();
        var path = RenderTextureCamera.DefaultScreensPath;
        try
        {
            // The parent of this path is an ordinary file, so creating a directory below it must
            // fail. The path is swapped before the component is added.
            RenderTextureCamera.DefaultScreensPath = () => Path.Combine(blocker, "RegionCapture");
            var camera = new SceneObject("camera").AddComponent<RenderTextureCamera>();
            camera.MakeScreen();
            World.Run(2);
            Assert.Contains(Errors, e => e.Contains("cannot be made", StringComparison.Ordinal));
            Assert.Equal(Path.Combine(blocker, "RegionCapture"), camera.screensPath);
            // The failure leaves the chosen path in place but produces no snapshot.
            Assert.Null(camera.LastSnapshot);
        }
        finally
        {
            RenderTextureCamera.DefaultScreensPath = path;
            File.Delete(blocker);
        }
    }

    [Fact]
    public void The_snapshot_folder_follows_the_pictures_folder_until_set_and_is_not_made_by_asking()
    {
        var pictures = AppPaths.SnapshotFolder;
        Assert.EndsWith("/RegionCapture", pictures, StringComparison.Ordinal);
        var folder = Path.Combine(Path.GetTempPath(), "tintaria-pictures-" + Guid.NewGuid().ToString("N"));
        try
        {
            AppPaths.SnapshotFolder = folder;
            // The folder list is passed as a delegate, so it is read when asked for.
            var permissions = new DesktopPermissions(() => true, () => [AppPaths.SnapshotFolder]);
            Assert.True(permissions.HasPermission(DesktopPermissions.WriteStorage));
            Assert.True(permissions.HasPermission(DesktopPermissions.ReadStorage));
            // The random name means the folder did not exist before, so finding it here would mean
            // that a permission query had created it.
            Assert.False(Directory.Exists(folder));
        }
        finally
        {
            AppPaths.SnapshotFolder = pictures;
        }
    }
}
