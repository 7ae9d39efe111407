using Lumtrax.Board;
using Lumtrax.Controller;
using Lumtrax.Platform.Devices;
using Lumtrax.Platform.Storage;
using Lumtrax.Tests.TestSupport;
using Xunit.Abstractions;

namespace Lumtrax.Tests.Desktop;

/// <summary>The keys, the app pause and the ways out of the built program in its window. Skipped, saying
/// why, where the display tools or (for the test that listens) the sound server are missing.</summary>
[Collection(SoundServerCollection.Name)]
public class KeysWindowTests(ITestOutputHelper output)
{
    [NeedsFact(Need.Display)]
    public void Escape_shows_the_rate_panel_and_declining_there_quits_with_the_answer_kept()
    {
        using var window = ProgramWindow.Open(output, listens: false);
        if (window is null) return;

        var before = window.Screenshot();
        window.Key("Escape", HardwareKey.Back);
        var after = window.Screenshot();
        var panel = window.RectOf("RatePanel");
        Assert.True(after.Differences(before, panel) > panel.W * panel.H / 2, "the rate panel did not appear");
        // The board under the dialog has light pixels of its own there (pad labels, bars).
        int lightBefore = before.LightPixels(window.RectOf("RateText"));
        Assert.True(after.LightPixels(window.RectOf("RateText")) > lightBefore + 10, "the rate panel's question is not shown");

        window.Click("RateNoButton");
        window.AssertEndedCleanly();
        Assert.Equal(1, new Preferences(window.PreferencesFile).GetInt(SequencerEngineScript.RateOfferPreference));
    }

    [NeedsFact(Need.Display, Need.SoundServer)]
    public void Minimising_the_window_silences_a_ringing_pad_and_restoring_it_brings_nothing_back()
    {
        // The crash cymbal still rings well after a second, so silence there is the pause.
        var cymbal = AudioRig.PadClip(15)!;
        float[] data = new float[cymbal.Samples * cymbal.Channels];
        cymbal.GetData(data, 0);
        int rate = cymbal.Frequency;
        Assert.True(Signal.Peak(data.AsSpan((int)(0.8 * rate), (int)(0.7 * rate))) > 0.03f);

        using var window = ProgramWindow.Open(output, listens: true);
        if (window is null) return;

        float[] left;
        using (var sink = ProgramWindow.Listen()!)
        {
            window.Click("Button15");
            Thread.Sleep(100);
            window.Minimise();
            Thread.Sleep(400);
            window.Restore();
            Thread.Sleep(1500);
            left = sink.StopAndReadLeft();
        }
        int onset = Array.FindIndex(left, v => Math.Abs(v) > 0.1f);
        Assert.True(onset >= 0, "the cymbal was not heard");
        const int Rate = 48_000;
        float start = Signal.Peak(left.AsSpan(onset, Rate / 20));
        float late = Signal.Peak(left.AsSpan(onset + (int)(0.8 * Rate), (int)(0.7 * Rate)));
        window.Note($"Peak at the hit {start:F3}, from 0.8 s to 1.5 s after it {late:F4}");
        Assert.True(start > 0.3f, $"the hit was too quiet ({start:F3})");
        Assert.True(late < 0.003f, $"the cymbal rang on after the window was minimised (peak {late:F4})");

        window.Close();
    }

    [NeedsTheory(Need.Display)]
    [InlineData("the close button")]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void Closing_the_window_or_a_signal_leaves_through_the_scenes_quit_and_keeps_every_preference(string way)
    {
        using var window = ProgramWindow.Open(output, listens: false);
        if (window is null) return;

        // A file where the preferences folder belongs: the next save fails until it goes.
        string folder = Path.GetDirectoryName(window.PreferencesFile)!;
        // The program has its folder already (the first run's defaults): move it out of the way.
        if (Directory.Exists(folder)) Directory.Move(folder, folder + ".aside");
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        File.WriteAllText(folder, "");
        window.Key("Escape", HardwareKey.Back);
        window.Click("RateYesButton");
        Assert.False(File.Exists(window.PreferencesFile));
        File.Delete(folder);

        if (way == "the close button") window.RequestClose();
        else window.Signal(way);
        window.AssertEndedCleanly();
        Assert.Equal(1, new Preferences(window.PreferencesFile).GetInt(SequencerEngineScript.RateOfferPreference));
    }
}
