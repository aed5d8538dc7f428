namespace Tintaria.Tools.Library.Audio;

/// <summary>Amplitude shapes over a note's life, as functions of the time since its start.</summary>
public static class Envelope
{
    /// <summary>Attack, then hold at 1, then release to 0 by <paramref name="length"/> (seconds).</summary>
    public static float AttackRelease(double t, double length, double attack, double release)
    {
        if (t < 0 || t >= length) return 0;
        if (t < attack) return (float)(t / attack);
        var untilEnd = length - t;
        return untilEnd < release ? (float)(untilEnd / release) : 1f;
    }

    /// <summary>A struck sound: a short attack, then exponential decay with the given time constant.</summary>
    public static float Strike(double t, double attack, double decay)
    {
        if (t < 0) return 0;
        if (t < attack) return (float)(t / attack);
        return (float)Math.Exp(-(t - attack) / decay);
    }
}
