/*
 * Exercises Mp4File.Problem, which returns null for a sound file and otherwise a text naming what
 * is wrong, from either a stream or a path. Built files are cut at each possible length, hand-made
 * box sequences each carry one defect, and real ffmpeg output confirms that the check accepts
 * files made elsewhere.
 */
using System.Diagnostics;
using Tintaria.Content.Tests.Fixtures;
using Tintaria.Tests;

namespace Tintaria.Content.Tests;

public class Mp4FileTests
{
    /// <summary>
    /// Both box orders are tried because the order decides whether a cut at the end hits the media
    /// data or the track list.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_whole_file_passes_and_every_shorter_piece_of_it_fails(bool trackListFirst)
    {
        var whole = TestFiles.Mp4(1500, trackListFirst: trackListFirst);
        Assert.Null(Mp4File.Problem(new MemoryStream(whole)));

        // Runs from the empty file to one byte short. A cut exactly between two boxes leaves only
        // whole boxes, so there only a missing box gives it away.
        for (var length = 0; length < whole.Length; length++)
        {
            Assert.NotNull(Mp4File.Problem(new MemoryStream(whole, 0, length)));
        }
    }

    /// <summary>
    /// A box starts with a four-byte big-endian size that includes the eight-byte header, then a
    /// four-letter type. So 0, 0, 0, 4 states a size below the header's own, and 0, 0, 1, 0 states
    /// 256 bytes inside a parent that holds only eight. The third value is a fragment of the
    /// expected message, not all of it.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken() => new()
    {
        { "empty", [], "the file is empty" },
        { "HTML", "<html><body>Not here</body></html>"u8.ToArray(), "it is not an MP4 file" },
        { "no track list", [.. TestFiles.Box("ftyp", new byte[8]), .. TestFiles.Box("mdat", new byte[64])], "it has no 'moov' box" },
        { "no media data", [.. TestFiles.Box("ftyp", new byte[8]), .. TestFiles.Box("moov", [.. TestFiles.Box("mvhd", new byte[8]), .. TestFiles.Box("trak", [])])], "no 'mdat'" },
        { "track list without tracks", [.. TestFiles.Box("ftyp", new byte[8]), .. TestFiles.Box("moov", TestFiles.Box("mvhd", new byte[8])), .. TestFiles.Box("mdat", [])], "no 'mvhd' or no 'trak'" },
        { "a box smaller than its header", [.. TestFiles.Box("ftyp", new byte[8]), 0, 0, 0, 4, (byte)'m', (byte)'d', (byte)'a', (byte)'t'], "less than its own header" },
        { "garbage after the boxes", [.. TestFiles.Mp4(100), 0, 0, 0], "cut short" },
        { "a child past its parent's end", [.. TestFiles.Box("ftyp", new byte[8]), .. TestFiles.Box("moov", [0, 0, 1, 0, (byte)'m', (byte)'v', (byte)'h', (byte)'d']), .. TestFiles.Box("mdat", [])], "cut short" },
        { "a damaged box type", [.. TestFiles.Box("ftyp", new byte[8]), 0, 0, 0, 8, 1, (byte)'o', (byte)'o', (byte)'v'], "no valid type" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_structure_is_named(string what, byte[] bytes, string problem)
    {
        // If the check wrongly passes, the substitute text makes the failed assertion name the
        // case.
        Assert.Contains(problem, Mp4File.Problem(new MemoryStream(bytes)) ?? "(passed) " + what);
    }

    [Fact]
    public void Videos_made_by_ffmpeg_pass_as_written_and_fail_when_cut()
    {
        using var root = new TempFolder();
        // ffmpeg writes the track list last by default; +faststart moves it ahead of the media
        // data.
        foreach (var (name, flags) in new[] { ("plain.mp4", ""), ("faststart.mp4", "-movflags +faststart") })
        {
            var path = Path.Join(root.Path, name);
            // Needs an ffmpeg with libx264 that can be found by name; if there is none,
            // Process.Start throws and the test fails.
            var start = new ProcessStartInfo("ffmpeg", $"-v error -y -f lavfi -i color=c=red:s=64x64:d=0.4 -c:v libx264 -pix_fmt yuv420p {flags} {path}")
            {
                RedirectStandardError = true,
            };
            using (var ffmpeg = Process.Start(start)!)
            {
                // Read to the end before waiting: if the error pipe filled up unread, ffmpeg would
                // block and WaitForExit would never return.
                var errors = ffmpeg.StandardError.ReadToEnd();
                ffmpeg.WaitForExit();
                Assert.True(ffmpeg.ExitCode == 0, errors);
            }
            Assert.Null(Mp4File.Problem(path));

            var bytes = File.ReadAllBytes(path);
            // One missing byte is enough in either layout, as the last box then states more bytes
            // than the file holds.
            File.WriteAllBytes(path, bytes[..(bytes.Length - 1)]);
            Assert.Contains("cut short", Mp4File.Problem(path));
        }
    }
}
