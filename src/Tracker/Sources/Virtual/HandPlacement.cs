namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>A hand reaching into the frame, in image terms.</summary>
/// <param name="X">Palm centre across the frame, 0 to 1.</param>
/// <param name="Y">Palm centre down the frame, 0 to 1.</param>
/// <param name="Angle">Direction the fingers point, degrees (0 to the right, 90 down the image).</param>
/// <param name="Size">Palm radius as a share of the frame height.</param>
public sealed record HandPlacement(double X, double Y, double Angle, double Size)
{
    public HandPlacement Lerp(HandPlacement o, double t) => new(
        X + (o.X - X) * t, Y + (o.Y - Y) * t, Angle + (o.Angle - Angle) * t, Size + (o.Size - Size) * t);
}
