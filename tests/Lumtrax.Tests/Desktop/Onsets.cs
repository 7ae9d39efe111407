namespace Lumtrax.Tests.Desktop;

/// <summary>Where hits begin in a recording: the level rising past a threshold, each hit counted once
/// however long it rings.</summary>
internal static class Onsets
{
    /// <summary>Seconds from the start of <paramref name="samples"/> at which the level first reaches
    /// <paramref name="threshold"/>, no closer together than <paramref name="ringSeconds"/>.</summary>
    public static List<double> Find(float[] samples, int rate, float threshold, double ringSeconds)
    {
        var onsets = new List<double>();
        long ring = (long)(ringSeconds * rate), last = long.MinValue / 2;
        for (long i = 0; i < samples.Length; i++)
        {
            if (MathF.Abs(samples[i]) < threshold || i - last < ring) continue;
            onsets.Add((double)i / rate);
            last = i;
        }
        return onsets;
    }
}
