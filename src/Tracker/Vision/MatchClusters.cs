using OpenCvSharp;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// Matches of one page that agree on where the page lies, found by voting: each match of a frame keypoint to a
/// page keypoint tells, by the two keypoints' sizes and angles, where the page's centre would be, at what size
/// and turned how far; matches that tell the same are likely right. On a blurred frame most right matches fail
/// the ratio test, as a blurred descriptor is nearly as near to many page points, but the wrong matches scatter
/// their votes while the right ones pile up in one bin.
/// </summary>
/// <remarks>Reused from frame to frame, so its buffers are made once; not for use by two threads at once.</remarks>
public sealed class MatchClusters
{
    // Bin widths: a quarter of the page's size on screen across and down, an octave of size, 30 degrees of
    // turn. Each match votes for the two nearest bins along every axis, so one near a bin's edge is not lost.
    const double PlaceBin = 0.25;
    const double AngleBin = 30;
    const int Turns = (int)(360 / AngleBin);

    readonly List<long> keys = [];
    // The votes per bin, in an open-addressed table kept from frame to frame: a frame's few thousand matches cast
    // tens of thousands of votes, and a dictionary's hashing and growth were a good part of the voting's time.
    long[] slotKeys = new long[1 << 12];
    int[] slotVotes = new int[1 << 12];
    readonly List<int> usedSlots = [];

    /// <summary>One match: the page keypoint (page pixels) and the frame keypoint (frame pixels) it was matched to.</summary>
    public readonly record struct Match(KeyPoint Page, KeyPoint Frame);

    /// <summary>
    /// The matches (indices) of the <paramref name="most"/> most voted-for bins holding at least
    /// <paramref name="least"/> each, most votes first. Not only the first: a wide bin of a large size ratio
    /// gathers chance votes too, and may outvote the right one.
    /// </summary>
    /// <param name="centre">The page's centre, page pixels.</param>
    /// <param name="side">The page's longer side, page pixels.</param>
    public List<List<int>> Largest(IReadOnlyList<Match> matches, Point2f centre, double side, int least, int most)
    {
        foreach (var slot in usedSlots)
        {
            slotVotes[slot] = 0;
        }
        usedSlots.Clear();
        keys.Clear();
        for (var i = 0; i < matches.Count; i++)
        {
            AddBins(matches[i], centre, side);
        }
        Reserve(keys.Count);
        foreach (var key in keys)
        {
            slotVotes[Slot(key)]++;
        }
        var best = usedSlots.Where(slot => slotVotes[slot] >= least).OrderByDescending(slot => slotVotes[slot]).Take(most).Select(slot => slotKeys[slot]).ToList();
        var clusters = best.Select(_ => new List<int>()).ToList();
        for (var k = 0; k < keys.Count; k++)
        {
            var at = best.IndexOf(keys[k]);
            if (at >= 0)
            {
                clusters[at].Add(k / VotesPerMatch);
            }
        }
        return clusters;
    }

    const int VotesPerMatch = 16;

    // The table kept at least twice as large as the votes it may hold, so probes stay short.
    void Reserve(int votes)
    {
        if (slotKeys.Length >= 2 * votes)
        {
            return;
        }
        var size = slotKeys.Length;
        while (size < 2 * votes)
        {
            size *= 2;
        }
        slotKeys = new long[size];
        slotVotes = new int[size];
    }

    // The slot holding `key`, taken for it if it is new (linear probing from a multiplicative hash).
    int Slot(long key)
    {
        var mask = slotKeys.Length - 1;
        var slot = (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> 40) & mask;
        while (slotVotes[slot] != 0 && slotKeys[slot] != key)
        {
            slot = (slot + 1) & mask;
        }
        if (slotVotes[slot] == 0)
        {
            slotKeys[slot] = key;
            usedSlots.Add(slot);
        }
        return slot;
    }

    // The bins a match votes for, appended to `keys`: the two nearest along size, turn, across and down. A match
    // that tells nothing (a keypoint without a size) votes for a bin no other can.
    void AddBins(Match match, Point2f centre, double side)
    {
        var (page, frame) = match;
        if (!(page.Size > 0) || !(frame.Size > 0))
        {
            for (var k = 0; k < VotesPerMatch; k++)
            {
                keys.Add(long.MinValue + keys.Count);
            }
            return;
        }
        var scale = frame.Size / page.Size;
        var turn = frame.Angle - page.Angle;
        var radians = turn * Math.PI / 180;
        double c = Math.Cos(radians), s = Math.Sin(radians);
        double dx = centre.X - page.Pt.X, dy = centre.Y - page.Pt.Y;
        var x = frame.Pt.X + scale * (c * dx - s * dy);
        var y = frame.Pt.Y + scale * (s * dx + c * dy);
        var (o0, o1) = Nearest(Math.Log2(scale));
        var (a0, a1) = Nearest((turn % 360 + 360) % 360 / AngleBin);
        foreach (var o in (ReadOnlySpan<int>)[o0, o1])
        {
            var width = PlaceBin * side * Math.Pow(2, o + 0.5);
            var (x0, x1) = Nearest(x / width);
            var (y0, y1) = Nearest(y / width);
            foreach (var a in (ReadOnlySpan<int>)[a0, a1])
            {
                var turnBin = (a % Turns + Turns) % Turns;
                foreach (var bx in (ReadOnlySpan<int>)[x0, x1])
                {
                    foreach (var by in (ReadOnlySpan<int>)[y0, y1])
                    {
                        // Sizes and places stay well within these bits for any frame.
                        keys.Add(((long)(o & 0xFF) << 48) | ((long)turnBin << 40) | ((long)(bx & 0xFFFF) << 16) | (long)(by & 0xFFFF));
                    }
                }
            }
        }
    }

    // The bin a value falls in and the neighbouring one it is closer to.
    static (int, int) Nearest(double value)
    {
        var floor = (int)Math.Floor(value);
        return value - floor < 0.5 ? (floor - 1, floor) : (floor, floor + 1);
    }
}
