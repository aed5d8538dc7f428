namespace Tintaria.Tracker.Tracking;

/// <summary>
/// The 1€ filter (Casiez, Roussel, Vogel 2012): a low-pass filter whose cut-off rises with speed, so a still page
/// does not jitter and a moving one does not lag.
/// </summary>
public sealed class OneEuroFilter(double minCutoff, double beta, double derivativeCutoff = 3.0)
{
    double value;
    double derivative;
    double lastTime;
    bool primed;

    public void Reset() => primed = false;

    /// <summary>Filters <paramref name="x"/> observed at <paramref name="time"/> seconds.</summary>
    public double Filter(double x, double time)
    {
        if (!primed)
        {
            (value, derivative, lastTime, primed) = (x, 0, time, true);
            return x;
        }
        var dt = time - lastTime;
        if (!(dt > 1e-6))
        {
            dt = 1 / 30.0;
        }
        lastTime = time;
        var rawDerivative = (x - value) / dt;
        derivative += Alpha(derivativeCutoff, dt) * (rawDerivative - derivative);
        var cutoff = minCutoff + beta * Math.Abs(derivative);
        value += Alpha(cutoff, dt) * (x - value);
        return value;
    }

    static double Alpha(double cutoff, double dt)
    {
        var tau = 1 / (2 * Math.PI * cutoff);
        return 1 / (1 + tau / dt);
    }
}
