/*
 * Loads a temporary folder holding only the first photo as the target dataset, then gives the
 * tracking engine the other photo as its one frame. The corners reported are compared with the
 * first photo's outline mapped through the homography read from the XML file. With no earlier
 * frame to follow, the page must be found from that single picture.
 */
using OpenCvSharp;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Tracker.Tests;

/// <summary>Real photographs of a planar scene with a known homography: OpenCV's documentation pair graf1 and graf3.</summary>
public sealed class PhotoPairTests
{
    const string Folder = "/usr/share/doc/opencv-doc/examples/data";

    // A wall painting photographed again some forty degrees round: found in the second photo from the first, its
    // outline placed to a pixel of where the true homography puts it.
    [Fact]
    public void A_page_seen_from_a_strongly_changed_viewpoint_is_placed_to_within_a_pixel()
    {
        var first = Path.Combine(Folder, "graf1.png");
        var third = Path.Combine(Folder, "graf3.png");
        var truthFile = Path.Combine(Folder, "H1to3p.xml");
        Assert.True(File.Exists(first) && File.Exists(third) && File.Exists(truthFile), $"{Folder} should hold OpenCV's sample pair (scripts/setup.sh installs opencv-doc)");
        var root = Path.Combine(Path.GetTempPath(), "tintaria-photo-pair-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // Only graf1 goes in, so the dataset offers one page to find and Assert.Single below
            // can hold.
            File.Copy(first, Path.Combine(root, "graf1.png"));
            using var page = Cv2.ImRead(first, ImreadModes.Color);
            using var photo = Cv2.ImRead(third, ImreadModes.Color);
            using var storage = new FileStorage(truthFile, FileStorage.Modes.Read);
            using var truthMat = storage["H13"]!.ReadMat();
            var truth = Homography.FromMat(truthMat)!.Value;
            // Whole coordinates are pixel centres, so the outline lies half a pixel outside them:
            // a width of 800 runs from -0.5 to 799.5.
            Point2f[] corners = [new(-0.5f, -0.5f), new(page.Width - 0.5f, -0.5f), new(page.Width - 0.5f, page.Height - 0.5f), new(-0.5f, page.Height - 0.5f)];
            var expected = truth.Apply(corners);
            using var dataset = TargetDatasets.LoadFolder(root);
            using var engine = new TrackingEngine(dataset.Targets, CameraIntrinsics.FromFieldOfView(photo.Width, photo.Height, 60));

            using var result = engine.Process(new CameraFrame(photo.Clone(), 0, 0));

            var found = Assert.Single(result.Targets);
            Assert.True(found.Status.IsFound(), $"status {found.Status}");
            // Corners are paired by index, so a right outline listed from another starting corner
            // would fail.
            var errors = Enumerable.Range(0, 4).Select(i => found.Corners![i].DistanceTo(expected[i])).ToList();
            // The mean is tested: errors of 2.5, 0.5, 0.5 and 0.5 px still pass.
            Assert.True(errors.Average() <= 1.0, $"corners {string.Join(", ", errors.Select(e => e.ToString("0.00")))} px off");
        }
        finally
        {
            // The dataset is disposed on leaving the try block, before its folder is deleted.
            Directory.Delete(root, recursive: true);
        }
    }
}
