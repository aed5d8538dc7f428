/*
 * Downloads from a sound server while the disk fails, through WebOptions.OpenFile, which lets a
 * test supply the sink or throw in place of opening a file. FullDisk stands for a disk with a
 * given number of bytes free, and /dev/full brings in the system's own error. The tests then check
 * the fault, the message and which files remain in the folder.
 */
using Tintaria.Content.Cache;
using Tintaria.Content.Net;
using Tintaria.Content.Tests.Fixtures;
using Tintaria.Tests;

namespace Tintaria.Content.Tests;

/// <summary>A download that runs out of space says so, and leaves nothing half-written behind, least of all something that looks complete.</summary>
public class FullDiskTests
{
    static readonly byte[] Package = TestFiles.Package(200_000, seed: 5);

    /// <summary>
    /// Each value is below the package's 200,000-byte payload, so the disk fills at the first byte,
    /// early on, or well into the body.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(65_536)]
    [InlineData(150_000)]
    public async Task A_package_that_does_not_fit_fails_as_no_space_and_leaves_no_file(long room)
    {
        using var server = new FaultyServer(_ => new FaultyReply(200, Package));
        using var root = new TempFolder();
        var disk = new FullDisk(room);
        var cache = new PackageCache(root.Path, new WebOptions { OpenFile = disk.Open });

        using var request = cache.Download(server.Url("packages/kite"), 0);

        Assert.Null(await request.Task);
        Assert.Equal(TransferFault.NoSpace, request.Fault);
        Assert.StartsWith("Not enough free space: Cannot write ", request.Error);
        // The path in the message ends in .part, so it was the temporary file that failed, not the
        // final one.
        Assert.EndsWith(".part: No space left on device", request.Error);
        Assert.False(cache.IsCached("kite", 0));
        Assert.Empty(root.AllFiles());
        // Exactly one file was opened, a dot-prefixed one in the package's own folder, so nothing
        // was written under the version's final name and no second attempt was made.
        Assert.StartsWith(Path.Join(root.Path, "kite", ".0."), Assert.Single(disk.Opened));
    }

    [Fact]
    public async Task A_video_that_does_not_fit_leaves_the_stored_one_as_it_was()
    {
        var video = TestFiles.Mp4(100_000);
        using var server = new FaultyServer(_ => new FaultyReply(200, video));
        using var root = new TempFolder();
        var destination = Path.Join(root.Path, "Kite_Video.mp4");
        // Three bytes are no valid video, but they are easy to recognise if the failed download
        // replaces or truncates them.
        File.WriteAllBytes(destination, [1, 2, 3]);

        // Room for 40,000 bytes of a video of about 100,000 makes the failure come after part of
        // it has been stored.
        using var request = Web.DownloadFile(server.Url("Kite_Video.mp4"), destination, new WebOptions { OpenFile = new FullDisk(40_000).Open }, Mp4File.Problem);

        Assert.Null(await request.Task);
        Assert.Equal(TransferFault.NoSpace, request.Fault);
        Assert.Equal(["Kite_Video.mp4"], root.AllFiles());
        Assert.Equal([1, 2, 3], File.ReadAllBytes(destination));
    }

    [Fact]
    public async Task The_systems_own_full_disk_error_is_told_from_others()
    {
        // /dev/full refuses every write with the kernel's ENOSPC; a read-only file is refused for another reason.
        using var server = new FaultyServer(_ => new FaultyReply(200, Package));
        using var root = new TempFolder();
        var full = new PackageCache(root.Path, new WebOptions { OpenFile = _ => new FileSink("/dev/full", flushToDisk: false) });
        var refused = new PackageCache(root.Path, new WebOptions { OpenFile = _ => throw new UnauthorizedAccessException("Access to the path is denied.") });

        using var noSpace = full.Download(server.Url("kite"), 0);
        using var noPermission = refused.Download(server.Url("kite"), 0);
        // Failed downloads still complete their tasks without throwing, so this waits for both,
        // and the faults are read only afterwards.
        await Task.WhenAll(noSpace.Task, noPermission.Task);

        Assert.Equal(TransferFault.NoSpace, noSpace.Fault);
        Assert.Contains("No space left on device", noSpace.Error);
        Assert.Equal(TransferFault.Storage, noPermission.Fault);
        Assert.StartsWith("Cannot write ", noPermission.Error);
        Assert.Empty(root.AllFiles());
    }
}
