using Lumtrax.Platform.Controls;
using Lumtrax.Tests.TestSupport;
using Xunit.Abstractions;

namespace Lumtrax.Tests.Desktop;

/// <summary>Recording in the built program, by mouse: a beat recorded with the record button, heard back
/// and cropped in the post-recording panel, and the take written when the window closes mid-take.</summary>
[Collection(SoundServerCollection.Name)]
public class RecordingWindowTests(ITestOutputHelper output)
{
    private const int Rate = Take.Rate;

    // One pass of a clip plays it without a break: its hits keep their spacing, give or take the onset search
    // on a signal the sound server has resampled.
    private const double Spacing = 0.005;

    // A loop round starts in the first frame after the clip has ended, and a busy machine's frame comes late.
    private const double Early = 1 / 60.0, LoopLate = 3 / 60.0;

    [NeedsFact(Need.Display, Need.SoundServer)]
    public void A_beat_recorded_by_mouse_is_heard_back_in_the_post_recording_panel_and_a_crop_between_the_marks_keeps_only_that_part()
    {
        using var window = ProgramWindow.Open(output, listens: true);
        SetKickPattern(window);

        window.StartRecording();
        Thread.Sleep(4000);
        string file = window.StopRecording();
        var take = Take.Read(file);
        var hits = take.Hits;
        window.Note($"Take of {take.Seconds:0.00} s at {take.SampleRate} Hz, peak {take.Peak:F3}, hits at {Take.Times(hits)} s");
        Assert.Equal(Path.Combine(window.DataPath, "Audio Recording (1).wav"), file);
        Assert.Equal((Rate, 2), (take.SampleRate, take.Channels));
        Assert.InRange(take.Seconds, 3.7, 4.8);
        Assert.True(take.Peak > 0.2f, $"the take holds no beat (peak {take.Peak:F3})");
        Assert.True(hits.Count >= 2, $"the take holds {hits.Count} hits");

        // The board is silent after the take, so all that sounds is the panel playing it, from its start.
        float[] heard = Hear(window, "PlayRecordingButton", hits[^1] + 0.6);
        var heardHits = Take.HitsIn(heard);
        window.Note($"Heard peak {Signal.Peak(heard):F3}, hits at {Take.Times(heardHits)} s");
        Assert.InRange(Signal.Peak(heard), 0.7f * take.Peak, 1.3f * take.Peak);
        Assert.True(heardHits.Count >= hits.Count, $"{heardHits.Count} hits heard of the take's {hits.Count}");
        for (int i = 1; i < hits.Count; i++)
        {
            double gap = heardHits[i] - heardHits[0], expected = hits[i] - hits[0];
            Assert.True(Math.Abs(gap - expected) <= Spacing, $"hit {i + 1} heard {gap:0.000} s after the first, in the take {expected:0.000} s");
        }
        window.Click("PlayRecordingButton");

        // Marks round one hit only: from just before it to half a second on, well short of the next.
        double from = hits.Last(h => h >= 0.05 && h + 0.5 <= take.Seconds) - 0.05, to = from + 0.55;
        window.Drag("RightCropSlider", (float)(to / take.Seconds));
        window.Drag("LeftCropSlider", (float)(from / take.Seconds));
        float left = window.Mirror.Control<Slider>("LeftCropSlider").NormalizedValue;
        float right = window.Mirror.Control<Slider>("RightCropSlider").NormalizedValue;
        int mark = window.LineCount;
        window.Click("TrimButton");
        window.AwaitLine(mark, l => l == "TexFileNm : Audio Recording (1)", TimeSpan.FromSeconds(10));

        // The file now holds the values between the marks, from a whole frame. Written again at the export's
        // scale of 32767, a value read at 32768 a step may come out one step lower.
        var kept = Take.Read(file);
        long front = (long)(left * take.Values.Length) / 2 * 2, end = (long)(right * take.Values.Length);
        window.Note($"Kept {kept.Seconds:0.000} s; the marks stood at {left:P2} and {right:P2} of the take");
        Assert.InRange(kept.Values.Length, end - front - 200, end - front + 200);
        int at = FindIn(take.Values, kept.Values, (int)front - 400, (int)front + 400);
        Assert.True(at >= 0, "the kept part is not the take's values between the marks");
        Assert.Equal(0, at % 2);

        // Played now, the kept part loops: one hit a loop, a loop as long as the part.
        Assert.True(ProgramWindow.WaitFor(() => window.Screenshot().CountOf(window.RectOf("WaveForm"), (0, 255, 0), tolerance: 40) > 20,
            TimeSpan.FromSeconds(5)), "the cropped take's waveform is not shown");
        float[] loop = Hear(window, "PlayRecordingButton", 4 * kept.Seconds + 0.3);
        var loopHits = Take.HitsIn(loop);
        var gaps = loopHits.Zip(loopHits.Skip(1), (a, b) => b - a).ToArray();
        window.Note($"Heard the kept part with hits at {Take.Times(loopHits)} s");
        Assert.True(gaps.Length >= 3, $"only {loopHits.Count} hits heard");
        Assert.All(gaps, g => Assert.InRange(g, kept.Seconds - Early, kept.Seconds + LoopLate));
        Assert.InRange(Signal.Peak(loop), 0.7f * kept.Peak, 1.3f * kept.Peak);

        window.Close();
    }

    [NeedsFact(Need.Display)]
    public void Closing_the_window_while_recording_leaves_the_take_in_the_data_folder_and_sox_opens_it()
    {
        using var window = ProgramWindow.Open(output, listens: false);
        window.StartRecording();
        double start = window.Seconds;
        // Without a sound server the program still mixes, paced by a thread of its own, so this is taken.
        window.Click("Button2");
        Thread.Sleep(800);
        window.RequestClose();
        window.AssertEndedCleanly();
        double recorded = window.Seconds - start;

        string file = Path.Combine(window.DataPath, "Audio Recording (1).wav");
        Assert.True(File.Exists(file), "the take left open is not in the data folder");
        var take = Take.Read(file);
        window.Note($"Take of {take.Seconds:0.000} s, peak {take.Peak:F3}, hits at {Take.Times(take.Hits)} s");
        Assert.Equal((Rate, 2), (take.SampleRate, take.Channels));
        Assert.InRange(take.Seconds, 0.8, recorded + 0.4);
        Assert.True(take.Peak > 0.2f, $"the kick played during the take is not in it (peak {take.Peak:F3})");
        // Where it was played: a click's time after the take began.
        Assert.InRange(Assert.Single(take.Hits), 0.05, 0.8);

        if (!Machine.OnPath("sox"))
        {
            window.Note("sox is not installed (package sox): the take was read by the project's reader only.");
            return;
        }
        var info = Machine.Run("sox", "--info", file);
        window.Note("sox --info:\n" + info);
        Assert.Matches(@"Channels\s*:\s*2", info);
        Assert.Matches(@"Sample Rate\s*:\s*48000", info);
        Assert.Matches(@"Precision\s*:\s*16-bit", info);
        Assert.Equal(take.Seconds, double.Parse(Machine.Run("sox", "--info", "-D", file), System.Globalization.CultureInfo.InvariantCulture), 3);
        // sox decodes it whole: its statistics pass over every value without complaint.
        Machine.Run("sox", file, "-n", "stat");
    }

    /// <summary>The short kick of pad 2 on steps 1 and 9 of its pattern, set in its sequencer panel, which is
    /// then closed: hits 8 and 22 steps apart, each over long before the next.</summary>
    internal static void SetKickPattern(ProgramWindow window)
    {
        window.Click("MixerButton");
        window.Click("Button2");
        window.Click("Seq1Button1");
        window.Click("Seq1Button9");
        window.Click("MixerButton");
    }

    /// <summary>What sounds over the given seconds from a click on the named button on.</summary>
    internal static float[] Hear(ProgramWindow window, string button, double seconds)
    {
        using var sink = ProgramWindow.Listen()!;
        window.Click(button);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return sink.StopAndReadLeft();
    }

    /// <summary>Where <paramref name="part"/> stands value for value in <paramref name="whole"/>, to within a
    /// 16-bit step, starting between the two offsets; -1 when nowhere.</summary>
    private static int FindIn(float[] whole, float[] part, int first, int last)
    {
        const float Step = 1.5f / 32768;
        for (int at = Math.Max(0, first); at <= last && at + part.Length <= whole.Length; at++)
        {
            int i = 0;
            while (i < part.Length && Math.Abs(whole[at + i] - part[i]) <= Step) i++;
            if (i == part.Length) return at;
        }
        return -1;
    }
}
