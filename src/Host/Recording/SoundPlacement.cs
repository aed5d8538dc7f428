namespace Tintaria.Host.Recording;

/// <summary>
/// Places microphone buffers on the recording clock. A buffer stamped when it was handed over ends at or before
/// its stamp; a late delivery only ever makes a stamp later. So the sound is laid end to end, and moved only when
/// the earliest of the last few buffers says it is off by more than the tolerance: silence is put in when even
/// that one is late (samples were lost), samples are left out when it is early (the sound ran ahead). The first
/// buffer is placed exactly.
/// </summary>
sealed class SoundPlacement(long tolerance)
{
    const int Window = 8;

    readonly long[] offsets = new long[Window];
    int count;

    /// <summary>Samples written so far.</summary>
    public long Position { get; private set; }

    /// <summary>For a buffer of <paramref name="length"/> samples ending at clock sample <paramref name="end"/>:
    /// the silence to write before it and the samples to leave out of its start.</summary>
    public (long Silence, long Skip) Place(long end, int length)
    {
        var offset = end - length - Position;
        var first = count == 0;
        offsets[count % Window] = offset;
        count++;
        var earliest = long.MaxValue;
        for (var i = 0; i < Math.Min(count, Window); i++)
        {
            earliest = Math.Min(earliest, offsets[i]);
        }
        long silence = 0, skip = 0;
        if (first ? offset > 0 : earliest > tolerance)
        {
            silence = first ? offset : earliest;
        }
        else if (first ? offset < 0 : earliest < -tolerance)
        {
            skip = Math.Min(length, first ? -offset : -earliest);
        }
        for (var i = 0; i < Math.Min(count, Window); i++)
        {
            offsets[i] += skip - silence;
        }
        Position += silence + length - skip;
        return (silence, skip);
    }

    /// <summary>Silence written outside any buffer (while none came).</summary>
    public void Advance(long samples) => Position += samples;
}
