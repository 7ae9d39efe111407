using Lumtrax.Platform.Audio;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Platform.Audio;

/// <summary>A filter that forgets its sound (switched back on, its object hidden and shown, its tail died away) gives
/// nothing of it back: afterwards it sounds, value for value, as the same filter does that only ever heard silence
/// for as long, with its modulation at the same phase.</summary>
[Trait("Duration", "Seconds")]
public class FilterResetTests
{
    private const int Block = 512;

    public enum Reset { SwitchedBackOn, HiddenAndShown, TailDied }

    public static TheoryData<string, Reset> Cases()
    {
        var data = new TheoryData<string, Reset>();
        foreach (var name in Filters.Keys)
        {
            data.Add(name, Reset.SwitchedBackOn);
            data.Add(name, Reset.HiddenAndShown);
            if (!name.StartsWith("echo 5 s", StringComparison.Ordinal)) data.Add(name, Reset.TailDied);
        }
        return data;
    }

    private static readonly Dictionary<string, Func<AudioFilter>> Filters = new()
    {
        ["echo 5 s"] = () => new AudioEchoFilter { Delay = 5000, DecayRatio = 0.9f },
        ["echo 300 ms"] = () => new AudioEchoFilter { Delay = 300, DecayRatio = 0.5f, WetMix = 0.7f },
        ["chorus"] = () => new AudioChorusFilter(),
        ["chorus deepest and fastest"] = () => new AudioChorusFilter { Delay = 100, Depth = 1, Rate = 20 },
        ["reverb Hallway"] = () => new AudioReverbFilter { ReverbPreset = AudioReverbPreset.Hallway },
        ["reverb Dizzy"] = () => new AudioReverbFilter { ReverbPreset = AudioReverbPreset.Dizzy },
        ["reverb Psychotic"] = () => new AudioReverbFilter { ReverbPreset = AudioReverbPreset.Psychotic },
        ["reverb Drugged"] = () => new AudioReverbFilter { ReverbPreset = AudioReverbPreset.Drugged },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_filter_that_forgot_its_sound_plays_on_as_one_that_only_heard_silence(string filter, Reset reset)
    {
        // Sound for longer than the longest line, then silence; the same length of silence for the other.
        int loud = 6 * 48_000;
        int blocks = -1;
        var heard = Play(filter, reset, loud, ref blocks);
        var silent = Play(filter, reset, 0, ref blocks);

        Assert.Equal(silent.Length, heard.Length);
        Assert.True(Signal.Peak(silent) > 1e-3, "the probe is heard");
        for (int i = 0; i < heard.Length; i++)
            if (heard[i] != silent[i])
                Assert.Fail($"{filter}, {reset}: value {i} is {heard[i]}, {silent[i]} after silence");
    }

    /// <summary>The noise (or silence) for <paramref name="loud"/> frames, then silence; the reset; then a probe.
    /// Returns what the probe sounded like. For a tail that dies, <paramref name="blocks"/> is how many blocks of
    /// silence it took (found on the first run, when it is −1, and kept to on the second).</summary>
    private static float[] Play(string filter, Reset reset, int loud, ref int blocks)
    {
        var rig = new AudioRig();
        int length = 100 * 48_000;
        var clip = AudioClip.Create("sound", length, 1, 48_000);
        var rng = new Random(5);
        var data = new float[loud];
        for (int i = 0; i < loud; i++) data[i] = (float)(0.1 * (rng.NextDouble() - 0.5));
        clip.SetData(data, 0);
        var (obj, source) = rig.Source(clip);
        var dsp = obj.Add(Filters[filter]());
        source.Play();
        rig.Render(6 * 48_000);

        if (reset == Reset.TailDied)
        {
            // The source plays on through silence, so the filter runs every block in both.
            bool find = blocks < 0;
            if (find) blocks = 0;
            for (int b = 0; find ? dsp.Dsp!.Ringing : b < blocks; b++)
            {
                rig.Render(Block);
                if (find && ++blocks > 100 * 48_000 / Block - 20) Assert.Fail($"{filter}: the tail never died");
            }
            Assert.False(dsp.Dsp!.Ringing);
        }
        else rig.Render(Block);

        var probe = AudioRig.Sine(700, 48_000, 0.2f);
        switch (reset)
        {
            case Reset.SwitchedBackOn:
                dsp.Enabled = false;
                rig.Render(Block);
                dsp.Enabled = true;
                break;
            case Reset.HiddenAndShown:
                obj.Hide();
                rig.Render(Block);
                obj.Show();
                break;
        }
        source.Clip = probe;
        source.Play();
        return rig.Render(2 * 48_000);
    }
}
