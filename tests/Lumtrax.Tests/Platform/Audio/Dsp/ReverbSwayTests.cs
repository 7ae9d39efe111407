using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Audio.Dsp;
using Xunit.Abstractions;

namespace Lumtrax.Tests.Platform.Audio.Dsp;

/// <summary>The modulated presets' sway, eight lanes at a time, against the reverb's former sway: one phasor turned
/// frame after frame.</summary>
[Trait("Duration", "Seconds")]
public class ReverbSwayTests(ITestOutputHelper output)
{
    private static (double Sin, double Cos) FormerSway(double sin, double cos, double rc, double rs, Span<float> rows, int n)
    {
        for (int j = 0; j < n; j++)
        {
            (rows[j], rows[n + j], rows[2 * n + j], rows[3 * n + j]) = ((float)(1 + sin), (float)(1 + cos), (float)(1 - sin), (float)(1 - cos));
            double ns = sin * rc + cos * rs;
            cos = cos * rc - sin * rs;
            sin = ns;
        }
        return (sin, cos);
    }

    public static TheoryData<AudioReverbPreset> Modulated => [AudioReverbPreset.Dizzy, AudioReverbPreset.Drugged, AudioReverbPreset.Psychotic];

    [Theory]
    [MemberData(nameof(Modulated))]
    public void The_sway_keeps_to_the_former_one_within_a_float_step_over_ten_minutes(AudioReverbPreset preset)
    {
        double step = 2 * Math.PI / (ReverbPresets.Get(preset).ModulationTime * 48_000);
        double rc = Math.Cos(step), rs = Math.Sin(step);
        var rows = new float[4 * 512];
        var former = new float[4 * 512];
        (double Sin, double Cos) now = (0, 1), then = (0, 1);
        int differing = 0;
        float worst = 0;
        // Chunks of the lengths the reverb cuts: whole blocks, pieces up to a ring's wrap, and short ones.
        int[] lengths = [512, 183, 7, 512, 329, 16, 512, 15];
        long frames = 0;
        for (int c = 0; frames < 10L * 60 * 48_000; c++)
        {
            int n = lengths[c % lengths.Length];
            now = ReverbSway.Fill(now.Sin, now.Cos, rc, rs, rows, n);
            then = FormerSway(then.Sin, then.Cos, rc, rs, former, n);
            for (int i = 0; i < 4 * n; i++)
                if (rows[i] != former[i])
                {
                    differing++;
                    worst = Math.Max(worst, Math.Abs(rows[i] - former[i]));
                }
            // As the reverb does after every chunk.
            double a = 1 / Math.Sqrt(now.Sin * now.Sin + now.Cos * now.Cos), b = 1 / Math.Sqrt(then.Sin * then.Sin + then.Cos * then.Cos);
            now = (now.Sin * a, now.Cos * a);
            then = (then.Sin * b, then.Cos * b);
            frames += n;
        }
        output.WriteLine($"{preset}: {differing} of {4 * frames} sway values differ, by at most {worst:E2}");
        // One float step of a value between 0 and 2 is at most 2⁻²³.
        Assert.True(worst <= 1.2e-7f, $"{worst}");
        Assert.True(differing < 4 * frames / 1000, $"{differing} values differ");
    }

    [Theory]
    [MemberData(nameof(Modulated))]
    public void A_modulated_reverb_sounds_as_it_did_with_the_former_sway_within_minus_90_dB(AudioReverbPreset preset)
    {
        // Three minutes of two seconds of noise every twenty, each burst left to ring: long enough for the two phasors'
        // rounding to part by a float step here and there.
        var now = new ReverbDsp(48_000);
        var former = new ReverbDsp(48_000, FormerSway);
        foreach (var dsp in new[] { now, former })
        {
            dsp.Set(preset);
            dsp.SetOn(true);
        }
        var rng = new Random(9);
        var work = new float[FilterDsp.WorkValues];
        var input = new float[1024];
        var a = new float[1024];
        var b = new float[1024];
        double diff = 0, energy = 0, worst = 0, peak = 0;
        const int BlocksPerSecond = 48_000 / 512;
        for (int block = 0; block < 180 * BlocksPerSecond; block++)
        {
            bool loud = block % (20 * BlocksPerSecond) < 2 * BlocksPerSecond;
            for (int i = 0; i < input.Length; i++) input[i] = loud ? (float)(0.6 * (rng.NextDouble() - 0.5)) : 0;
            input.CopyTo(a, 0);
            input.CopyTo(b, 0);
            now.Begin();
            now.Process(a, 512, work);
            former.Begin();
            former.Process(b, 512, work);
            for (int i = 0; i < a.Length; i++)
            {
                double d = a[i] - b[i];
                diff += d * d;
                // Against the reverb's own sound, the input it passes taken out.
                double wet = b[i] - input[i];
                energy += wet * wet;
                worst = Math.Max(worst, Math.Abs(d));
                peak = Math.Max(peak, Math.Abs(wet));
            }
        }
        double db = 10 * Math.Log10(Math.Max(diff, 1e-300) / energy);
        output.WriteLine($"{preset}: difference {db:F1} dB of the signal's energy; largest {20 * Math.Log10(Math.Max(worst, 1e-300) / peak):F1} dB of its peak");
        Assert.True(peak > 0.01, "the reverb rang");
        Assert.True(db < -90, $"{db:F1} dB");
    }
}
