/*
 * Checks FileSink against a real file, for content and order, and against a device that refuses
 * writes, for the error it reports.
 */
namespace Tintaria.Content.Tests;

public class FileSinkTests
{
    [Fact]
    public async Task WritesArriveInOrderAndWhole()
    {
        using var root = new Fixtures.TempFolder();
        var path = Path.Join(root.Path, "out");
        // Not a multiple of the write size: 45 writes of 65,537 bytes leave a last one of 50,836.
        var expected = new byte[3_000_001];
        new Random(5).NextBytes(expected);

        await using (var sink = new FileSink(path, flushToDisk: true))
        {
            for (var offset = 0; offset < expected.Length; offset += 65_537)
            {
                await sink.WriteAsync(expected.AsMemory(offset, Math.Min(65_537, expected.Length - offset)));
            }
            await sink.CompleteAsync();
        }

        Assert.Equal(expected, File.ReadAllBytes(path));
    }

    [Fact]
    public async Task AFullDiskSurfacesAsAnError()
    {
        // /dev/full refuses every write with "No space left on device", like a full disk.
        await using var sink = new FileSink("/dev/full", flushToDisk: false);

        // The writes and CompleteAsync are both inside the delegate, so the error may surface at
        // any write or only on completion.
        var error = await Assert.ThrowsAsync<IOException>(async () =>
        {
            for (var i = 0; i < 100; i++)
            {
                await sink.WriteAsync(new byte[4096]);
            }
            await sink.CompleteAsync();
        });

        Assert.Contains("No space left on device", error.Message);
    }
}
