/*
 * Turns a video, a folder of images or a single image into one forward-only stream of pictures.
 * Open picks the kind and fills either the capture or the file list, and Next reads from whichever
 * is set until it returns null. The reader owns the capture, so it must be disposed.
 */
using OpenCvSharp;
using Tintaria.Engine;

namespace Tintaria.Tracker.Sources;

/// <summary>Frames of a video or a list of image files, read one by one.</summary>
public sealed class FrameReader : IDisposable
{
    readonly VideoCapture? video;
    readonly IReadOnlyList<string> files = [];
    int next;

    FrameReader(VideoCapture? video, IReadOnlyList<string> files, double fps)
    {
        this.video = video;
        this.files = files;
        Fps = fps;
    }

    static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp"];

    public double Fps { get; }

    /// <summary>True when the frames come from still images rather than a video.</summary>
    public bool IsStills => video is null;

    /// <summary>A video file, a folder of images (in name order) or a single image.</summary>
    public static FrameReader Open(string input)
    {
        if (Directory.Exists(input))
        {
            // Ordinal order compares characters, not numbers: "10.png" comes before "2.png" unless
            // names are zero-padded. Subfolders are not searched.
            var files = Directory.EnumerateFiles(input).Where(f => ImageExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
                .Order(StringComparer.Ordinal).ToList();
            if (files.Count == 0)
            {
                throw new CameraSourceException($"No images in '{input}'.");
            }
            return Images(files);
        }
        if (!File.Exists(input))
        {
            throw new CameraSourceException($"Input '{input}' does not exist.");
        }
        return ImageExtensions.Contains(Path.GetExtension(input).ToLowerInvariant()) ? Images([input]) : Video(input);
    }

    public static FrameReader Images(IReadOnlyList<string> files) => new(null, files, 30);

    public static FrameReader Video(string path)
    {
        var capture = new VideoCapture(path);
        if (!capture.IsOpened())
        {
            // No reader will own this capture, so it is released before the throw.
            capture.Dispose();
            throw new CameraSourceException($"Cannot open video '{path}'.");
        }
        // Both bounds are exclusive: 25 is kept, while 0, 1, 240 or NaN become 30.
        return new FrameReader(capture, [], capture.Fps is > 1 and < 240 ? capture.Fps : 30);
    }

    /// <summary>
    /// The caller owns the returned image and disposes it.
    /// </summary>
    public Mat? Next()
    {
        if (video is not null)
        {
            var frame = new Mat();
            if (video.Read(frame) && !frame.Empty())
            {
                return frame;
            }
            // A failed read and the end of the video both give null.
            frame.Dispose();
            return null;
        }
        // Unreadable files are passed over within one call: with a bad first file and a good
        // second, the first call returns the second and leaves next at 2.
        while (next < files.Count)
        {
            var file = files[next++];
            var image = Cv2.ImRead(file, ImreadModes.Color);
            if (!image.Empty())
            {
                return image;
            }
            image.Dispose();
            Log.Warning($"Skipping '{file}': not a readable image.");
        }
        return null;
    }

    public void Dispose() => video?.Dispose();
}
