/*
 * Checks how frames reach the tracker and how its results come back. The slot test hands frames
 * over directly, the error test starts sources whose files do not exist, and the last test runs a
 * rendered camera through the threaded tracker and polls for its results. Frames and results hold
 * native images, so each test also has to dispose what it takes.
 */
using OpenCvSharp;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Tracker.Tests;

public sealed class SourceTests(PageBook book) : IClassFixture<PageBook>
{
    [Fact]
    public void The_frame_slot_keeps_only_the_newest_frame()
    {
        using var slot = new LatestFrameSlot();
        var first = new CameraFrame(new Mat(2, 2, MatType.CV_8UC3), 0, 0);
        var second = new CameraFrame(new Mat(2, 2, MatType.CV_8UC3), 1, 0);
        slot.Put(first);
        slot.Put(second);
        // Putting the second frame disposed the first, which nobody had taken.
        Assert.Throws<ObjectDisposedException>(() => first.Image);
        using var taken = slot.WaitNewer(0, TimeSpan.FromSeconds(1));
        Assert.Equal(1, taken!.Index);
        // Nothing newer than index 1 arrives, so the wait runs out after 20 ms and gives null.
        Assert.Null(slot.WaitNewer(1, TimeSpan.FromMilliseconds(20)));
        slot.Close();
        // A taken frame belongs to its taker, so closing the slot must leave its image alive.
        Assert.False(taken.Image.IsDisposed);
    }

    [Fact]
    public void A_source_that_cannot_be_opened_gives_a_clear_error()
    {
        var errors = new List<string>();
        void Collect(Engine.LogLevel level, string message)
        {
            if (level == Engine.LogLevel.Error)
            {
                lock (errors)
                {
                    errors.Add(message);
                }
            }
        }
        Engine.Log.MessageLogged += Collect;
        try
        {
            using var still = new StillPictureSource("/nonexistent/page.png");
            var error = Assert.Throws<CameraSourceException>(still.Start);
            Assert.Contains("/nonexistent/page.png", error.Message);
            using var video = new VideoFileSource("/nonexistent/clip.mp4");
            Assert.Throws<CameraSourceException>(video.Start);
            Assert.False(still.IsRunning);
            lock (errors)
            {
                // Looks for one matching message instead of a count, since the video's failure may
                // be logged to the same list.
                Assert.Contains(errors, e => e.Contains("/nonexistent/page.png", StringComparison.Ordinal));
            }
        }
        finally
        {
            // The event is static and would keep calling this handler after the test.
            Engine.Log.MessageLogged -= Collect;
        }
    }

    [Fact]
    public void The_threaded_tracker_delivers_a_found_page_to_the_draining_thread()
    {
        var path = DeskPath.Still(new DeskView(0.5, 0.5, 20, 0, 0, 0.4), 30);
        var camera = new VirtualDeskCamera(book.Pictures[0], 640, 480, seed: 3, path);
        using var tracker = new ImageTracker();
        tracker.Activate(book.Dataset);
        tracker.Start(camera);
        var results = new List<TrackingResult>();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Running out of time does not fail here; the Assert.Single below does, on an empty list.
        while (DateTime.UtcNow < deadline && !results.Any(r => r.Changes.Any(c => c.Name == "apple" && c.IsFoundEvent)))
        {
            Thread.Sleep(10);
            results.AddRange(tracker.Drain());
        }
        tracker.Stop();
        camera.Release();
        var found = Assert.Single(results.SelectMany(r => r.Changes), c => c.IsFoundEvent);
        Assert.Equal("apple", found.Name);
        Assert.All(results, r => Assert.NotNull(r.Frame));
        // Compares with a sorted copy, so skipped frames pass (0, 2, 5) but frames out of order do
        // not (2, 0).
        Assert.Equal(results.Select(r => r.FrameIndex).Order(), results.Select(r => r.FrameIndex));
        results.ForEach(r => r.Dispose());
    }
}
