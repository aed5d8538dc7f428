/*
 * Runs the track command end to end on a folder of four rendered pictures, then checks its CSV
 * file and its exit codes. The pictures and the CSV go under the page book's root, which also
 * serves as the command's dataset root.
 */
using OpenCvSharp;
using Tintaria.Tracker.Cli;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;

namespace Tintaria.Tracker.Tests;

public sealed class TrackCommandTests(PageBook book) : IClassFixture<PageBook>
{
    [Fact]
    public void The_command_writes_one_line_per_frame_and_target_and_a_summary()
    {
        var frames = Path.Combine(book.Root, "frames");
        Directory.CreateDirectory(frames);
        var path = DeskPath.Build(4, [new(0, (true, new DeskView(0.5, 0.5, 20, 0, 0, 0.4))), new(3, (true, new DeskView(0.55, 0.5, 25, 10, 5, 0.45)))]);
        var camera = new VirtualDeskCamera(book.Pictures[2], 640, 480, 9, path);
        for (var i = 0; i < 4; i++)
        {
            using var frame = camera.Render(i);
            Cv2.ImWrite(Path.Combine(frames, $"f{i}.png"), frame.Image);
        }
        camera.Release();
        var csv = Path.Combine(book.Root, "out.csv");

        Assert.Equal(0, TrackCommand.Run(["--dataset", "book_test", "--root", book.Root, "--out", csv, frames]));

        var lines = File.ReadAllLines(csv);
        Assert.Equal("frame,trackable,status,tl_x,tl_y,tr_x,tr_y,br_x,br_y,bl_x,bl_y", lines[0]);
        // A header, three targets on each of four frames, and the summary: 1 + 12 + 1 = 14 lines.
        Assert.Equal(1 + 4 * 3 + 1, lines.Length);
        Assert.StartsWith("0,castle,Detected,", lines.Single(l => l.StartsWith("0,castle", StringComparison.Ordinal)));
        // A target without a pose still gets its row, with the eight corner fields left empty.
        Assert.Equal("3,apple,NoPose,,,,,,,,", lines.Single(l => l.StartsWith("3,apple", StringComparison.Ordinal)));
        // Three leading fields plus eight coordinates make 11; a decimal comma in a number would
        // raise the count.
        Assert.Equal(11, lines.Single(l => l.StartsWith("3,castle", StringComparison.Ordinal)).Split(',').Length);
        Assert.StartsWith("# summary frames=4 found_events=1 lost_events=0", lines[^1]);
        Assert.Equal(1, TrackCommand.Run(["--dataset", "book_nothing", "--root", book.Root, frames]));
        Assert.Equal(2, TrackCommand.Run(["--dataset", "book_test"]));
    }
}
