using Lumtrax.Controller;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Audio.Wav;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Desktop;

/// <summary>A recording the program wrote, read back with the project's reader: its values, its left
/// channel, and where the hits in it begin.</summary>
internal sealed class Take
{
    /// <summary>The mix's rate, which the sound server's monitor is recorded at too.</summary>
    public const int Rate = 48_000;

    /// <summary>Hits of the patterns used here are at least this far apart.</summary>
    public const double MinGap = 0.4;

    private Take(string path, float[] values, int channels, int rate)
    {
        Path = path;
        Values = values;
        Channels = channels;
        SampleRate = rate;
        Left = new float[values.Length / channels];
        for (int i = 0; i < Left.Length; i++) Left[i] = values[i * channels];
    }

    public static Take Read(string path) => Of(WavReader.ReadFile(path), path);

    /// <summary>Built-in sample <paramref name="sample"/> (1 … 64), read from its file as the pads load it.</summary>
    public static Take OfSample(int sample) =>
        Read(System.IO.Path.Combine(AudioClips.ResourceRoot, "samples", SampleNames.Resource(sample) + ".wav"));

    private static Take Of(AudioClip clip, string path)
    {
        var values = new float[clip.Samples * clip.Channels];
        clip.GetData(values, 0);
        return new Take(path, values, clip.Channels, clip.Frequency);
    }

    public string Path { get; }
    public float[] Values { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public float[] Left { get; }

    public double Seconds => (double)Left.Length / SampleRate;

    public float Peak => Signal.Peak(Left);

    /// <summary>Where each hit begins, in seconds from the start.</summary>
    public IReadOnlyList<double> Hits => HitsIn(Left);

    /// <summary>Where the hits of a signal at the mix's rate begin, in seconds: each rise past a third of the
    /// signal's peak, counted once however long it rings.</summary>
    public static IReadOnlyList<double> HitsIn(float[] left) =>
        Signal.Onsets(left, 0.3f * Signal.Peak(left), minGap: (int)(MinGap * Rate)).Select(i => (double)i / Rate).ToArray();

    /// <summary>How alike the first hit of a heard signal is to the first hit of this take: the best
    /// normalised correlation of their opening fifth of a second, aligned on where each rises, within 5 ms.</summary>
    public double Likeness(float[] heard)
    {
        const int Before = Rate / 200, Length = Rate / 5;
        int mine = FirstRise(Left), theirs = FirstRise(heard);
        if (mine < 0 || theirs < 0) return 0;
        double best = 0;
        for (int lag = -Before; lag <= Before; lag++)
        {
            // From a little before each rise, as far as both signals reach back.
            int pre = Math.Min(Before, Math.Min(mine, theirs + lag));
            int a = mine - pre, b = theirs + lag - pre;
            if (b < 0) continue;
            int n = Math.Min(Length, Math.Min(Left.Length - a, heard.Length - b));
            double ab = 0, aa = 0, bb = 0;
            for (int i = 0; i < n; i++)
            {
                double x = Left[a + i], y = heard[b + i];
                ab += x * y;
                aa += x * x;
                bb += y * y;
            }
            if (aa > 0 && bb > 0) best = Math.Max(best, ab / Math.Sqrt(aa * bb));
        }
        return best;
    }

    private static int FirstRise(float[] left)
    {
        float threshold = 0.3f * Signal.Peak(left);
        return threshold > 0 ? Array.FindIndex(left, v => Math.Abs(v) >= threshold) : -1;
    }

    public static string Times(IEnumerable<double> values) =>
        string.Join(", ", values.Select(v => v.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)));
}
