namespace Tintaria.Tools.Library.Audio;

/// <summary>A value over time through (time, value) points, eased between them (smoothstep), constant outside.</summary>
public static class Curve
{
    public static Func<double, double> Through(params (double T, double V)[] points) => t =>
    {
        if (t <= points[0].T) return points[0].V;
        for (var i = 1; i < points.Length; i++)
        {
            if (t <= points[i].T)
            {
                var (t0, v0) = points[i - 1];
                var (t1, v1) = points[i];
                var x = (t - t0) / (t1 - t0);
                return v0 + (v1 - v0) * x * x * (3 - 2 * x);
            }
        }
        return points[^1].V;
    };
}
