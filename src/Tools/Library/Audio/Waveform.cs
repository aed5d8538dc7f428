/*
 * Selects the formula Oscillator.Next applies to its phase; Square is the fallback case.
 */
namespace Tintaria.Tools.Library.Audio;

public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}
