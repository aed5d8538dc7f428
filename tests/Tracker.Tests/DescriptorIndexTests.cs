/*
 * Checks the nearest-neighbour search of DescriptorIndex on 256-bit descriptors taken from a real
 * page. Each test builds an index and queries it with descriptors held as four 64-bit words, the
 * form ToWords gives. Search fills a caller's buffer and returns how many entries it holds, so
 * only that many leading entries may be read.
 */
using OpenCvSharp;
using Tintaria.Tracker.Tests.Fixtures;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Tests;

public sealed class DescriptorIndexTests(PageBook book) : IClassFixture<PageBook>
{
    // Real page descriptors: their bits are far from uniform, which is what a careless choice of key bits trips on.
    Mat Descriptors => book.Dataset.Targets[0].Features.Descriptors;

    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(12, 0.97)]
    [InlineData(24, 0.9)]
    public void A_descriptor_with_some_bits_changed_finds_its_original(int changedBits, double minimumRecall)
    {
        var index = new DescriptorIndex(Descriptors);
        var words = DescriptorIndex.ToWords(Descriptors);
        var random = new Random(changedBits);
        var nearest = new DMatch[2];
        var rows = Descriptors.Rows;
        var found = 0;
        for (var row = 0; row < rows; row++)
        {
            // ToArray copies the row, so the flips below change only the query and leave the words
            // of later rows as they were.
            var query = words.AsSpan(row * 4, 4).ToArray();
            // Shuffling all 256 positions and taking the first few gives distinct bits, so the
            // query lies exactly changedBits away from its original.
            foreach (var bit in Enumerable.Range(0, 256).OrderBy(_ => random.Next()).Take(changedBits))
            {
                // The high part of the position picks the word and the low six bits the place in
                // it: bit 70 is bit 6 of word 1.
                query[bit >> 6] ^= 1UL << (bit & 63);
            }
            var held = index.Search(query, nearest, row, 100);
            // The original, or one at least as near (a page holds near-duplicates of a point).
            if (held > 0 && nearest[0].Distance <= changedBits)
            {
                found++;
            }
        }
        Assert.True(found >= minimumRecall * rows, $"found {found} of {rows}");
    }

    [Fact]
    public void Neighbours_come_closest_first_without_repeats_or_any_beyond_the_limit()
    {
        var index = new DescriptorIndex(Descriptors);
        var words = DescriptorIndex.ToWords(Descriptors);
        var nearest = new DMatch[6];
        var rows = Descriptors.Rows;
        // Every seventh row is enough of a sample here. Each query is an unchanged row of the
        // index, so at least one neighbour must come back.
        for (var row = 0; row < rows; row += 7)
        {
            var query = words.AsSpan(row * 4, 4).ToArray();
            var held = index.Search(query, nearest, row, 60);
            Assert.InRange(held, 1, 6);
            var got = nearest[..held];
            Assert.Equal(got.Select(m => m.Distance).Order(), got.Select(m => m.Distance));
            Assert.Equal(held, got.Select(m => m.TrainIdx).Distinct().Count());
            Assert.All(got, m => Assert.InRange(m.Distance, 0, 60));
            foreach (var m in got)
            {
                // The reported distance is worked out again from the words, so a wrong row number
                // or a stale distance shows up.
                Assert.Equal(m.Distance, DescriptorIndex.Distance(query, words.AsSpan(m.TrainIdx * 4, 4)));
            }
            Assert.Equal(0, got[0].Distance);
        }
    }

    [Fact]
    public void An_empty_set_finds_nothing()
    {
        using var none = new Mat();
        var index = new DescriptorIndex(none);
        // The limit of 256 admits any possible distance, so the zero can only come from the index
        // being empty.
        Assert.Equal(0, index.Search(new ulong[4], new DMatch[2], 0, 256));
    }
}
