/*
 * Checks what the log does when its disk is full: the caller sees no exception, earlier lines stay
 * whole and the loss is reported. Two tests hand LogFile a SmallDisk, whose bytes they read back,
 * and a StringWriter that catches its console output. The third goes through the static Log and a
 * real device instead, which is why Dispose closes the log's file before it deletes the folder.
 */
using Tintaria.Engine;

namespace Tintaria.Engine.Tests.Diagnostics;

public sealed class LogFileTests : IDisposable
{
    const int NoSpace = 28;

    readonly string folder = Directory.CreateTempSubdirectory("tintaria-log-").FullName;
    readonly StringWriter console = new();

    public void Dispose()
    {
        Log.CloseFile();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A disk with room for <see cref="Room"/> bytes: a longer write puts what fits, then fails as a full disk does.</summary>
    sealed class SmallDisk(MemoryStream bytes) : Stream
    {
        public int Room { get; set; }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Room counts from the start of the stream, not from the current position. With 45
            // bytes written and Room at 85, a write of 90 bytes puts 40 and then throws; with
            // Position past Room the clamp gives 0.
            var fits = (int)Math.Clamp(Room - bytes.Position, 0, count);
            bytes.Write(buffer, offset, fits);
            if (fits < count)
            {
                throw new IOException("No space left on device", NoSpace);
            }
        }

        public override bool CanRead => false;
        public override bool CanSeek => true;
        public override bool CanWrite => true;
        public override long Length => bytes.Length;
        public override long Position { get => bytes.Position; set => bytes.Position = value; }
        /// <summary>
        /// SetLength and Position both reach the memory stream, so a writer can cut a torn line off
        /// again.
        /// </summary>
        public override void SetLength(long value) => bytes.SetLength(value);
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => bytes.Seek(offset, origin);
    }

    static string[] Lines(MemoryStream bytes) =>
        System.Text.Encoding.UTF8.GetString(bytes.ToArray()).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Room is left for none, 1 or 40 bytes of the next line. The message alone is 54 characters,
    /// so each append in the loop fails, and the last two cases leave a torn piece that must not
    /// show up in the final two lines.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(40)]
    public void A_full_disk_drops_lines_with_one_note_and_keeps_the_earlier_ones_whole(int spareBytes)
    {
        var bytes = new MemoryStream();
        var disk = new SmallDisk(bytes) { Room = int.MaxValue };
        var log = new LogFile(folder, _ => disk, console);
        log.Append(LogLevel.Information, "first line");
        log.Append(LogLevel.Warning, "second line");
        disk.Room = (int)bytes.Length + spareBytes;

        for (var i = 0; i < 5; i++)
        {
            log.Append(LogLevel.Error, $"a line too long for what is left on the disk, number {i}");
        }
        log.Dispose();

        var lines = Lines(bytes);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" I first line", lines[0]);
        Assert.EndsWith(" W second line", lines[1]);
        var note = Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("No space left on device", note);
        Assert.Contains("log lines are dropped", note);
    }

    [Fact]
    public void Once_the_disk_has_room_again_the_log_says_how_many_lines_it_dropped()
    {
        var bytes = new MemoryStream();
        var disk = new SmallDisk(bytes) { Room = 0 };
        using var log = new LogFile(folder, _ => disk, console);
        log.Append(LogLevel.Information, "lost 1");
        log.Append(LogLevel.Information, "lost 2");
        disk.Room = int.MaxValue;
        log.Append(LogLevel.Information, "kept");

        // The log is still open here, so Append must already have passed its text to the stream.
        // The count of lost lines goes in ahead of the line that found room.
        var lines = Lines(bytes);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" W 2 log lines were dropped: the log file could not be written", lines[0]);
        Assert.EndsWith(" I kept", lines[1]);
    }

    [Fact]
    public void A_log_file_on_a_full_disk_never_throws_at_write_or_close()
    {
        // /dev/full refuses every write with "No space left on device", as a full disk does.
        File.CreateSymbolicLink(Path.Combine(folder, "tintaria.log"), "/dev/full");
        Log.ToConsole = false;
        Log.OpenFile(folder);

        for (var i = 0; i < 100; i++)
        {
            Log.Info($"line {i} " + new string('x', 100));
        }
        Log.CloseFile();
        // Opening again on the full device must be as quiet as the first time. There are no
        // asserts because an exception is what would fail the test.
        Log.OpenFile(folder);
        Log.Info("again");
        Log.CloseFile();
    }
}
