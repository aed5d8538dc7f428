using System.Security.Cryptography;
using OpenCvSharp;
using Tintaria.Engine;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// Prepared target features kept on disk, keyed by the SHA-256 of the picture file's bytes and the preparation
/// version, so that loading a dataset reads a small binary file instead of decoding pictures and running ORB.
/// A missing, stale or damaged entry is recomputed; a cache that cannot be written is only a warning.
/// </summary>
/// <remarks>
/// File layout (little-endian): magic "TTF1", version, page look, reference width, height, reference pixels (one byte each, row by
/// row), keypoint count, per keypoint x, y, size, angle, response (float) and octave (int), descriptor rows and
/// columns with their bytes, track point count and the points (x, y float).
/// </remarks>
public static class FeatureCache
{
    const uint Magic = 0x31465454; // "TTF1"

    /// <summary>Features of the picture at <paramref name="picturePath"/>, from <paramref name="cacheFolder"/> when there.</summary>
    /// <param name="look">A look to prepare the page in rather than its own (kept apart in the cache).</param>
    public static TargetFeatures Load(string picturePath, string cacheFolder, PageLook? look = null)
    {
        var bytes = File.ReadAllBytes(picturePath);
        var key = Convert.ToHexStringLower(SHA256.HashData(bytes))[..32];
        var forced = look is { } l ? "." + l.ToString().ToLowerInvariant() : "";
        var file = Path.Combine(cacheFolder, $"{key}.v{TargetFeatures.Version}{forced}.features");
        if (File.Exists(file))
        {
            try
            {
                return Read(file);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or OpenCVException)
            {
                Log.Warning($"Feature cache '{file}' is damaged ({e.Message}); preparing the page again.");
            }
        }
        using var picture = Cv2.ImDecode(bytes, ImreadModes.Color);
        if (picture is null || picture.Empty())
        {
            throw new InvalidDataException($"'{picturePath}' is not a readable picture.");
        }
        var features = TargetFeatures.Compute(picture, look);
        TryWrite(file, features);
        return features;
    }

    static void TryWrite(string file, TargetFeatures features)
    {
        var temp = file + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var stream = new BinaryWriter(File.Create(temp)))
            {
                Write(stream, features);
            }
            // Rename last so a reader never sees half a file.
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot write the feature cache '{file}': {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do; the stray temporary file is harmless.
            }
        }
    }

    static void Write(BinaryWriter w, TargetFeatures f)
    {
        w.Write(Magic);
        w.Write(TargetFeatures.Version);
        w.Write((int)f.Look);
        w.Write(f.Width);
        w.Write(f.Height);
        f.Reference.GetArray(out byte[] pixels);
        w.Write(pixels);
        w.Write(f.Keypoints.Length);
        foreach (var k in f.Keypoints)
        {
            w.Write(k.Pt.X);
            w.Write(k.Pt.Y);
            w.Write(k.Size);
            w.Write(k.Angle);
            w.Write(k.Response);
            w.Write(k.Octave);
        }
        w.Write(f.Descriptors.Rows);
        w.Write(f.Descriptors.Cols);
        if (f.Descriptors.Rows > 0)
        {
            f.Descriptors.GetArray(out byte[] descriptorBytes);
            w.Write(descriptorBytes);
        }
        w.Write(f.TrackPoints.Length);
        foreach (var p in f.TrackPoints)
        {
            w.Write(p.X);
            w.Write(p.Y);
        }
    }

    static TargetFeatures Read(string file)
    {
        using var r = new BinaryReader(File.OpenRead(file));
        if (r.ReadUInt32() != Magic || r.ReadInt32() != TargetFeatures.Version)
        {
            throw new InvalidDataException("not a feature cache of this version");
        }
        var look = (PageLook)r.ReadInt32();
        if (!Enum.IsDefined(look))
        {
            throw new InvalidDataException("unknown page look");
        }
        var width = r.ReadInt32();
        var height = r.ReadInt32();
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
        {
            throw new InvalidDataException("bad reference size");
        }
        var reference = new Mat(height, width, MatType.CV_8UC1);
        reference.SetArray(ReadExactly(r, width * height));
        var keypoints = new KeyPoint[ReadCount(r, 100_000)];
        for (var i = 0; i < keypoints.Length; i++)
        {
            keypoints[i] = new KeyPoint(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32());
        }
        var rows = ReadCount(r, 100_000);
        var cols = ReadCount(r, 64);
        var descriptors = new Mat(rows, cols, MatType.CV_8UC1);
        if (rows > 0)
        {
            descriptors.SetArray(ReadExactly(r, rows * cols));
        }
        var points = new Point2f[ReadCount(r, 10_000)];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new Point2f(r.ReadSingle(), r.ReadSingle());
        }
        if (rows != keypoints.Length)
        {
            throw new InvalidDataException("keypoints and descriptors disagree");
        }
        return new TargetFeatures(look, reference, keypoints, descriptors, points);
    }

    static int ReadCount(BinaryReader r, int max)
    {
        var n = r.ReadInt32();
        return n >= 0 && n <= max ? n : throw new InvalidDataException("bad count");
    }

    static byte[] ReadExactly(BinaryReader r, int count)
    {
        var bytes = r.ReadBytes(count);
        return bytes.Length == count ? bytes : throw new EndOfStreamException("truncated");
    }
}
