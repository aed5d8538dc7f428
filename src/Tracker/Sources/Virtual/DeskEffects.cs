namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>What a phone camera adds to the picture of one frame.</summary>
/// <param name="FocusBlur">Gaussian sigma of the defocus, in pixels of a 640-pixel-wide frame.</param>
/// <param name="Noise">Sensor noise standard deviation, in grey levels.</param>
/// <param name="Light">Overall light level (1 normal, below 1 dim).</param>
/// <param name="TintB">Blue channel factor of the light's colour.</param>
/// <param name="TintG">Green channel factor.</param>
/// <param name="TintR">Red channel factor.</param>
/// <param name="Gradient">Strength of the uneven lighting across the frame (0 even, 0.6 strong).</param>
/// <param name="GradientAngle">Direction the light falls off towards, degrees.</param>
/// <param name="Shutter">Share of the frame interval the shutter is open; scales motion blur.</param>
public sealed record DeskEffects(
    double FocusBlur, double Noise, double Light, double TintB, double TintG, double TintR,
    double Gradient, double GradientAngle, double Shutter)
{
    /// <summary>A clean, evenly lit, nearly sharp image.</summary>
    public static DeskEffects Clean { get; } = new(0.5, 1.5, 1, 1, 1, 1, 0, 0, 0.3);

    /// <summary>Strength of a lamp's reflection on glossy paper (0 none, 1 washes the page out to white at its centre).</summary>
    public double Glare { get; init; }

    /// <summary>Where the reflection sits in the frame (0-1 across and down) and its radius as a share of the frame's width.</summary>
    public double GlareU { get; init; } = 0.5;

    public double GlareV { get; init; } = 0.5;

    public double GlareSize { get; init; } = 0.2;

    public DeskEffects Lerp(DeskEffects o, double t) => new(
        Mix(FocusBlur, o.FocusBlur, t), Mix(Noise, o.Noise, t), Mix(Light, o.Light, t), Mix(TintB, o.TintB, t),
        Mix(TintG, o.TintG, t), Mix(TintR, o.TintR, t), Mix(Gradient, o.Gradient, t),
        Mix(GradientAngle, o.GradientAngle, t), Mix(Shutter, o.Shutter, t))
    {
        Glare = Mix(Glare, o.Glare, t), GlareU = Mix(GlareU, o.GlareU, t), GlareV = Mix(GlareV, o.GlareV, t),
        GlareSize = Mix(GlareSize, o.GlareSize, t),
    };

    static double Mix(double a, double b, double t) => a + (b - a) * t;
}
