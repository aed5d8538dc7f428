using System.Diagnostics;
using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Tracker.Tests.Scene;

/// <summary>The whole chain in real time: camera thread, tracking worker, and the engine's frames on this thread.</summary>
[Collection("Tracker scene")]
public sealed class FoundLostTests(PageBook book) : IDisposable
{
    const int Frames = 200;

    readonly World world = new();

    /// <summary>What a handler sees when it is called, and on which thread.</summary>
    sealed record Call(bool Found, int Thread, long FrameShown, FrameTruth? Truth, Vector3 CameraPosition, bool BlockVisible);

    sealed class RecordingHandler : DefaultTrackableEventHandler
    {
        public readonly List<Call> Calls = [];
        public ARSession? Session;
        public MeshRenderer? Block;

        protected override void OnTrackingFound()
        {
            base.OnTrackingFound();
            Record(true);
        }

        protected override void OnTrackingLost()
        {
            base.OnTrackingLost();
            Record(false);
        }

        void Record(bool found) => Calls.Add(new Call(found, Environment.CurrentManagedThreadId, Session!.Background.FrameIndex,
            Session.Background.FrameTruth, Session.Transform.Position, Block!.Enabled));
    }

    [Fact]
    public void A_page_that_enters_stays_four_seconds_and_leaves_is_found_once_and_lost_once_on_the_main_thread()
    {
        var on = new DeskView(0.5, 0.5, 20, 30, 10, 0.4);
        var path = DeskPath.Build(Frames,
        [
            new(0, (true, on with { AimU = -2.6 })),
            new(25, (true, on)),
            new(70, (true, on with { Tilt = 28, Azimuth = 55, Scale = 0.45 })),
            new(120, (true, on with { Roll = -5, Scale = 0.35 })),
            new(150, (true, on)),
            new(175, (true, on with { AimU = 3.6 })),
        ]);
        var camera = new VirtualDeskCamera(book.Pictures[1], 640, 480, seed: 5, path);
        var session = ARSession.CreateARCamera(camera);
        var manager = TrackerManager.For(world);
        RecordingHandler? handler = null;
        manager.RegisterTrackerStarted(() =>
        {
            var tracker = manager.ObjectTracker;
            var dataSet = tracker.CreateDataSet();
            Assert.True(dataSet.Load("book_test", book.Root));
            tracker.Stop();
            Assert.True(tracker.ActivateDataSet(dataSet));
            Assert.True(tracker.Start());
            var bus = dataSet.Find("bus")!;
            var block = new SceneObject("Block");
            block.Transform.SetParent(bus.Transform, keepWorldPlacement: false);
            block.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Cube();
            handler = bus.SceneObject.AddComponent<RecordingHandler>();
            handler.Session = session;
            handler.Block = block.AddComponent<MeshRenderer>();
        });
        var mainThread = Environment.CurrentManagedThreadId;
        var shown = new List<(long Frame, FrameTruth? Truth, Vector3 Position, TrackingStatus Status)>();
        var clock = Stopwatch.StartNew();

        while (session.Background.FrameIndex < Frames - 1 && clock.Elapsed < TimeSpan.FromSeconds(40))
        {
            world.Step();
            if (handler?.Trackable is { } t && session.Background.FrameTruth is not null)
            {
                shown.Add((session.Background.FrameIndex, session.Background.FrameTruth, session.Transform.Position, t.CurrentStatus));
            }
            Thread.Sleep(2);
        }

        Assert.NotNull(handler);
        var calls = handler.Calls;
        Assert.All(calls, c => Assert.Equal(mainThread, c.Thread));
        // The handler is first told the page's current status (not found); then the page is found once (the found
        // step runs again on each change between found statuses, tracked to extended-tracked say, and the lost step
        // on each change between the others) and lost once.
        Assert.False(calls[0].Found);
        Assert.True(calls[0].Truth is null || calls[0].Truth!.Coverage == 0);
        var events = calls.Where((c, i) => i == 0 || c.Found != calls[i - 1].Found).ToList();
        Assert.True(events.Select(e => e.Found).SequenceEqual([false, true, false]),
            string.Join(", ", events.Select(e => (e.Found ? "found at " : "lost at ") + e.FrameShown)));
        var (found, lost) = (events[1], events[2]);

        var firstSeen = shown.First(s => s.Truth!.Coverage > 0.01).Frame;
        var wellInView = shown.First(s => s.Truth!.VisibleFraction >= 0.6).Frame;
        var lastWellInView = shown.Last(s => s.Truth!.VisibleFraction >= 0.4).Frame;
        var lastSeen = shown.Last(s => s.Truth!.Coverage > 0.01).Frame;
        Assert.InRange(found.FrameShown, firstSeen, wellInView + 10);
        Assert.InRange(lost.FrameShown, lastWellInView, lastSeen + new TrackerOptions().GraceFrames + 10);
        Assert.True(lost.FrameShown - found.FrameShown > 110, $"followed from frame {found.FrameShown} to {lost.FrameShown}");

        // The frame on screen when the page is announced is the one that shows it, with the camera already placed.
        // A first fit from a detection is coarser than the tracked ones that follow (a few cm at 30 cm), so this checks
        // placement, not precision: precision is checked over the tracked frames below.
        Assert.True(found.Truth!.Coverage > 0.01);
        Assert.True(Vector3.Distance(found.CameraPosition, found.Truth.Pose.Position) < 0.1f,
            $"camera at {found.CameraPosition}, truly at {found.Truth.Pose.Position}");
        Assert.True(found.BlockVisible);
        Assert.False(lost.BlockVisible);

        // While the page is tracked fully in view, the camera follows its true pose frame by frame.
        var tracked = shown.Where(s => s.Status.IsFound() && s.Truth!.VisibleFraction > 0.95).DistinctBy(s => s.Frame).ToList();
        Assert.True(tracked.Count >= 10, $"{tracked.Count} camera frames tracked in full view");
        var errors = tracked.Select(s => Vector3.Distance(s.Position, s.Truth!.Pose.Position)).ToList();
        Assert.True(errors.Average() < 0.01, $"mean camera position error {errors.Average():0.0000} m");
    }

    public void Dispose() => world.Dispose();
}
