using System.Text.Json;
using System.Text.Json.Serialization;
using Tintaria.Engine;

namespace Tintaria.Tracker.Geometry;

/// <summary>
/// Pinhole camera model of a source: image size, focal lengths and principal point in pixels, and optional lens
/// distortion (OpenCV order k1, k2, p1, p2, k3).
/// </summary>
public sealed record CameraIntrinsics(int Width, int Height, double Fx, double Fy, double Cx, double Cy, double[] Distortion)
{
    /// <summary>Field of view across the longer side assumed for a webcam without a calibration file, in degrees.</summary>
    public const double DefaultWebcamFieldOfView = 62;

    /// <summary>
    /// An ideal camera, square pixels, centred, whose field of view across the image's longer side is
    /// <paramref name="longSideDegrees"/>. A lens's angle belongs to the sensor's long side: a phone held upright
    /// films a portrait picture through the same lens, so its width sees the narrower angle.
    /// </summary>
    public static CameraIntrinsics FromFieldOfView(int width, int height, double longSideDegrees)
    {
        var f = Math.Max(width, height) / 2.0 / Math.Tan(longSideDegrees * Math.PI / 360);
        return new CameraIntrinsics(width, height, f, f, (width - 1) / 2.0, (height - 1) / 2.0, []);
    }

    /// <summary>Vertical field of view in degrees, as a 3D engine's camera takes it.</summary>
    public double VerticalFieldOfView => 2 * Math.Atan(Height / 2.0 / Fy) * 180 / Math.PI;

    /// <summary>The 3x3 camera matrix.</summary>
    public double[,] Matrix => new double[,] { { Fx, 0, Cx }, { 0, Fy, Cy }, { 0, 0, 1 } };

    /// <summary>The same camera at another image size of the same aspect (a capture at a lower resolution).</summary>
    public CameraIntrinsics ScaledTo(int width, int height)
    {
        if (width == Width && height == Height)
        {
            return this;
        }
        double sx = (double)width / Width, sy = (double)height / Height;
        return new CameraIntrinsics(width, height, Fx * sx, Fy * sy, (Cx + 0.5) * sx - 0.5, (Cy + 0.5) * sy - 0.5, Distortion);
    }

    /// <summary>
    /// Reads a calibration file: JSON with "width", "height", "fx", "fy", "cx", "cy" (pixels at that size) and
    /// an optional "distortion" array (k1, k2, p1, p2, k3). Throws <see cref="InvalidDataException"/> with a
    /// clear message when the file is missing or malformed.
    /// </summary>
    public static CameraIntrinsics Load(string path)
    {
        CalibrationFile? file;
        try
        {
            file = JsonSerializer.Deserialize(File.ReadAllText(path), CalibrationJson.Default.CalibrationFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new InvalidDataException($"Cannot read the camera calibration '{path}': {e.Message}", e);
        }
        if (file is null || file.Width <= 0 || file.Height <= 0 || file.Fx <= 0 || file.Fy <= 0)
        {
            throw new InvalidDataException($"Camera calibration '{path}' needs positive width, height, fx and fy.");
        }
        return new CameraIntrinsics(file.Width, file.Height, file.Fx, file.Fy, file.Cx, file.Cy, file.Distortion ?? []);
    }

    /// <summary><see cref="Load"/>, or the default field of view (with a warning) when the file cannot be used.</summary>
    public static CameraIntrinsics LoadOrDefault(string? path, int width, int height)
    {
        if (path is not null)
        {
            try
            {
                return Load(path).ScaledTo(width, height);
            }
            catch (InvalidDataException e)
            {
                Log.Warning(e.Message + " Using a default field of view.");
            }
        }
        return FromFieldOfView(width, height, DefaultWebcamFieldOfView);
    }

    internal sealed record CalibrationFile(
        [property: JsonPropertyName("width")] int Width,
        [property: JsonPropertyName("height")] int Height,
        [property: JsonPropertyName("fx")] double Fx,
        [property: JsonPropertyName("fy")] double Fy,
        [property: JsonPropertyName("cx")] double Cx,
        [property: JsonPropertyName("cy")] double Cy,
        [property: JsonPropertyName("distortion")] double[]? Distortion);
}

[JsonSerializable(typeof(CameraIntrinsics.CalibrationFile))]
internal sealed partial class CalibrationJson : JsonSerializerContext;
