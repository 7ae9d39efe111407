namespace SampleForge.Synthesis;

/// <summary>
/// Turns a rendered voice into the shipped form: no DC, silent first and last frame, common peak,
/// 16-bit frames.
/// </summary>
internal static class Finisher
{
    /// <summary>−1 dBFS.</summary>
    public const double PeakLevel = 0.8912509381337456;

    private const int FadeInFrames = 32;
    private const int MaxFadeOutFrames = Dsp.Rate * 15 / 100;

    public static short[] Finish(double[] voice)
    {
        if (voice.Length < 4 * FadeInFrames)
        {
            throw new ArgumentException("A sample needs at least a few milliseconds of sound.", nameof(voice));
        }

        var highPass = new OnePole(15);
        var x = new double[voice.Length];
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = highPass.HighPass(voice[i]);
        }

        // The mean is taken out in the shape of the fade window, so the ends stay at exactly zero.
        double[] window = Window(x.Length);
        double sum = 0;
        double windowSum = 0;
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= window[i];
            sum += x[i];
            windowSum += window[i];
        }
        double offset = sum / windowSum;
        double peak = 0;
        for (int i = 0; i < x.Length; i++)
        {
            x[i] -= offset * window[i];
            peak = Math.Max(peak, Math.Abs(x[i]));
        }
        if (peak == 0)
        {
            throw new ArgumentException("The voice rendered silence.", nameof(voice));
        }

        double gain = PeakLevel * short.MaxValue / peak;
        var frames = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            frames[i] = (short)Math.Clamp(Math.Round(x[i] * gain), short.MinValue, short.MaxValue);
        }
        return frames;
    }

    private static double[] Window(int length)
    {
        int fadeOut = Math.Min(length / 4, MaxFadeOutFrames);
        var w = new double[length];
        for (int i = 0; i < length; i++)
        {
            double v = 1;
            if (i < FadeInFrames)
            {
                v = RaisedCosine((double)i / FadeInFrames);
            }
            int fromEnd = length - 1 - i;
            if (fromEnd < fadeOut)
            {
                v *= RaisedCosine((double)fromEnd / fadeOut);
            }
            w[i] = v;
        }
        return w;
    }

    /// <summary>0 at u = 0 rising to 1 at u = 1 with zero slope at both ends.</summary>
    private static double RaisedCosine(double u) => 0.5 - 0.5 * DMath.Cos2Pi(0.5 * u);
}
