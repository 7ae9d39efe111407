using System.Numerics;
using Lumtrax.Controller;
using Lumtrax.Desktop.Layout;
using Lumtrax.Desktop.Rendering;
using Lumtrax.Platform.Controls;
using Lumtrax.Board;
using Lumtrax.Tests.TestSupport;
using Xunit.Abstractions;
using Picture = Lumtrax.Platform.Pictures.Picture;

namespace Lumtrax.Tests.Desktop;

/// <summary>The built program in its window, used by mouse: clicks and drags on controls found by name,
/// what the screen shows, and what the sound server plays. Without Xvfb, xdotool and ImageMagick's import
/// (and, for the tests that listen, a sound server) each test is reported as skipped, and fails under CI.</summary>
[Collection(SoundServerCollection.Name)]
public class WindowTests(ITestOutputHelper output)
{
    private const int Rate = 48_000;

    [NeedsFact(Need.Display)]
    public void The_program_opens_its_window_draws_the_board_and_a_click_reaches_the_control_under_it()
    {
        using var window = ProgramWindow.Open(output, listens: false);

        // Where a sound server runs, the program plays to it, so the click must be heard there.
        using var sink = ProgramWindow.Listen();
        window.Click("Button1");
        Thread.Sleep(500);
        if (sink is null) output.WriteLine("No sound server: the click was not listened for.");
        else
        {
            float peak = Signal.Peak(sink.StopAndReadLeft());
            window.Note($"Loudest sample after the click: {peak:F3}");
            Assert.True(peak > 0.2f, $"the click on Button1 was not heard (peak {peak:F3})");
        }

        var screen = window.Screenshot();
        window.Note($"{screen.Width} × {screen.Height}, {screen.DistinctColours()} distinct colours");
        Assert.True(MostlyShows(screen, window.RectOf("Button1"), Pictures.Pad), "the first pad does not show its face");
        Assert.True(MostlyShows(screen, window.RectOf("Button32"), Pictures.Pad), "the last pad does not show its face");

        window.Close();
    }

    [NeedsFact(Need.Display, Need.SoundServer)]
    public void A_pattern_set_by_mouse_loops_audibly_at_its_tempo_and_its_step_lights_run_while_the_panel_is_open()
    {
        using var window = ProgramWindow.Open(output, listens: true);

        window.Click("MixerButton");
        window.Click("Button3");
        window.Click("Seq1Button1");
        window.Click("Seq1Button9");

        var first = window.Screenshot();
        Thread.Sleep(300);
        var second = window.Screenshot();
        Assert.True(MostlyShows(second, window.RectOf("Seq1Button1"), Pictures.SeqPressed), "step 1 does not show as set");
        Assert.True(MostlyShows(second, window.RectOf("Seq1Button9"), Pictures.SeqPressed), "step 9 does not show as set");
        Assert.True(MostlyShows(second, window.RectOf("Seq1Button2"), Pictures.SeqReleased), "step 2 shows as set");
        var lights = Enumerable.Range(1, SequencerEngineScript.StepCount)
            .Select(k => window.RectOf(window.Mirror.Object("Seq1Button" + k).Children.Single(c => c.Name == "StepLight")))
            .ToArray();
        int[] Lit(ProgramWindow.Screen screen) =>
            Enumerable.Range(1, lights.Length).Where(k => MostlyShows(screen, lights[k - 1], Pictures.Green, inset: 2)).ToArray();
        int[] before = Lit(first), after = Lit(second);
        window.Note($"Lit steps: [{string.Join(", ", before)}], then [{string.Join(", ", after)}]");
        Assert.InRange(before.Length, 1, 2);
        Assert.InRange(after.Length, 1, 2);
        // A few hundred milliseconds are a few steps on, never back and never round the whole ring.
        int moved = (after[^1] - before[^1] + lights.Length) % lights.Length;
        Assert.InRange(moved, 1, lights.Length / 2);

        // The bottom row of pads lies under the open panel and shows again once it has closed.
        window.Click("MixerButton");
        Assert.True(Uncovered(window, "Button25", second), "the sequencer panel did not close");

        // Long enough to hold a whole cycle and the short gap after it, wherever the recording starts.
        double step = FramesPerStep(140) / 60.0, cycle = SequencerEngineScript.StepCount * step;
        float[] left;
        using (var sink = ProgramWindow.Listen()!)
        {
            Thread.Sleep(TimeSpan.FromSeconds(cycle + 8 * step + 0.25));
            left = sink.StopAndReadLeft();
        }
        float peak = Signal.Peak(left);
        var hits = Signal.Onsets(left, 0.3f * peak, minGap: (int)(0.4 * Rate)).Select(i => (double)i / Rate).ToList();
        window.Note($"Peak {peak:F3}; hits at {string.Join(", ", hits.Select(h => h.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))} s");
        Assert.True(peak > 0.2f, $"the pattern was not heard (peak {peak:F3})");
        Assert.True(hits.Count >= 3, $"only {hits.Count} hits in {left.Length / (double)Rate:0.0} s");

        // Steps 1 and 9 of 30: gaps of 8 and 22 step times, one after the other. The program paces its
        // frames by the wall clock, so a late frame can only stretch a step: allow a frame early, and
        // late by a frame plus 4 % of the gap (a busy machine), which still tells 140 from 130 BPM.
        double frame = 1 / 60.0;
        bool Near(double gap, double expected) => gap >= expected - frame && gap <= expected * 1.04 + frame;
        var gaps = hits.Zip(hits.Skip(1), (a, b) => b - a).ToArray();
        var steps = gaps.Select(g => Near(g, 8 * step) ? 8 : Near(g, 22 * step) ? 22 : 0).ToArray();
        Assert.True(steps.All(s => s != 0), $"gaps {Seconds(gaps)} s are neither 8 nor 22 steps of {step:0.0000} s");
        Assert.True(steps.Zip(steps.Skip(1)).All(p => p.First != p.Second), $"gaps {Seconds(gaps)} s do not alternate");
        for (int i = 0; i + 2 < hits.Count; i++)
            Assert.True(Near(hits[i + 2] - hits[i], cycle), $"a cycle of {hits[i + 2] - hits[i]:0.000} s, not {cycle:0.000} s");

        window.Close();
    }

    [NeedsFact(Need.Display, Need.SoundServer)]
    public void Dragging_a_pads_volume_slider_down_shows_the_new_value_and_makes_its_next_hit_quieter()
    {
        using var window = ProgramWindow.Open(output, listens: true);

        float full = Hit(window, "Button1");
        var board = window.Screenshot();

        window.Click("MixerButton");
        window.Click("Button1");
        var panel = window.Screenshot();
        var values = window.RectOf("SoundFiltersAndFxV2");
        var volumeText = window.RectOf("AudioVolumeTv");
        Assert.True(panel.Differences(board, values) > values.W * values.H / 2, "the effects panel did not slide in");
        Assert.Equal(0, board.LightPixels(volumeText));
        Assert.True(panel.LightPixels(volumeText) > 10, "the volume's value is not shown");

        window.Drag("AudioVolumeSlider", 0.2f);
        var dragged = window.Screenshot();
        // The value the program took from where the pointer was let go.
        float volume = window.Mirror.Control<Slider>("AudioVolumeSlider").Value;
        Assert.InRange(volume, 18f, 22f);
        Assert.True(dragged.Differences(panel, volumeText) > 10, "the volume's value did not change on screen");
        // The last pad of the top row lies under the open effects panel.
        window.Click("MixerButton");
        Assert.True(Uncovered(window, "Button8", dragged), "the effects panel did not close");

        float quiet = Hit(window, "Button1");
        window.Note($"Peak at full volume {full:F3}, at {volume:0.#} %: {quiet:F3}");
        Assert.True(full > 0.2f, $"the first hit was not heard (peak {full:F3})");
        // The gain is the slider's share of 100; the mix adds nothing to a lone kick.
        Assert.InRange(quiet / full, volume / 100f * 0.75f, volume / 100f * 1.25f);

        window.Close();
    }

    [NeedsFact(Need.Display)]
    public void Forty_instant_clicks_on_a_pad_give_forty_presses()
    {
        using var window = ProgramWindow.Open(output, listens: false);
        if (window is null) return;

        var (x, y) = window.ScreenPoint(window.PointOf("Button1"));
        int before = window.PressLines.Count();
        // xdotool's click sends the press and the release back to back: both fall inside one frame.
        window.Xdotool("mousemove", Text(x), Text(y), "click", "--repeat", "40", "--delay", "90", "1", "mousemove", "0", "0");
        ProgramWindow.WaitFor(() => window.PressLines.Count() - before >= 40, TimeSpan.FromSeconds(10));
        Thread.Sleep(500);

        var presses = window.PressLines.Skip(before).ToArray();
        window.Note($"{presses.Length} presses");
        Assert.Equal(Enumerable.Repeat("pressed Button1", 40), presses);
        window.Close();
    }

    [NeedsFact(Need.Display)]
    public void A_slider_let_go_in_the_same_frame_as_a_button_press_stays_where_it_was_let_go_and_the_button_is_pressed()
    {
        using var window = ProgramWindow.Open(output, listens: false);
        if (window is null) return;
        window.Click("MixerButton");
        window.Click("Button1");

        var track = window.RectOf("AudioVolumeSlider");
        var knob = window.Mirror.Control<Slider>("AudioVolumeSlider");
        var from = window.ScreenPoint(new Vector2(track.X + knob.NormalizedValue * track.W, track.Y + track.H / 2));
        var to = window.ScreenPoint(new Vector2(track.X + 0.2f * track.W, track.Y + track.H / 2));
        var button = window.ScreenPoint(window.PointOf("LPButtonON"));
        int before = window.PressLines.Count();

        window.Xdotool("mousemove", Text(from.X), Text(from.Y), "mousedown", "1");
        Thread.Sleep(100);
        for (int i = 1; i < 8; i++)
        {
            window.Xdotool("mousemove", Text(from.X + (to.X - from.X) * i / 8), Text(from.Y));
            Thread.Sleep(35);
        }
        // The last move, the release, the way to the button and its click: one frame.
        window.Xdotool("mousemove", Text(to.X), Text(to.Y), "mouseup", "1", "mousemove", Text(button.X), Text(button.Y), "click", "1", "mousemove", "0", "0");
        ProgramWindow.WaitFor(() => window.PressLines.Count() > before, TimeSpan.FromSeconds(3));
        Thread.Sleep(300);

        Assert.Equal(["pressed LPButtonON"], window.PressLines.Skip(before));
        // The knob, white, stands where it was let go and not in line with the button.
        var screen = window.Screenshot();
        float radius = track.H;
        Rect Around(float fraction) => new(track.X + fraction * track.W - radius, track.Y + track.H / 2 - radius, 2 * radius, 2 * radius);
        float buttonFraction = (window.Box.ToCanvas(new Vector2(button.X - window.Geometry.X, 0)).X - track.X) / track.W;
        window.Note($"Light pixels at 20 %: {screen.LightPixels(Around(0.2f))}, in line with the button ({buttonFraction:P0}): {screen.LightPixels(Around(buttonFraction))}");
        Assert.True(screen.LightPixels(Around(0.2f)) > 40, "the knob is not where the slider was let go");
        Assert.Equal(0, screen.LightPixels(Around(buttonFraction)));
        window.Close();
    }

    [NeedsFact(Need.Display)]
    public void A_start_without_a_sound_device_shows_its_one_warning_and_none_of_the_libraries_lines()
    {
        var home = Directory.CreateTempSubdirectory("lumtrax-alsa-").FullName;
        string empty = Path.Combine(home, "asound.conf");
        File.WriteAllText(empty, "");
        try
        {
            // No sound server to reach and no sound card configured: every backend fails, and says so.
            using var window = ProgramWindow.Open(output, listens: false, environment: new Dictionary<string, string>
            {
                ["PULSE_SERVER"] = "unix:" + Path.Combine(home, "no-server"),
                ["ALSA_CONFIG_PATH"] = empty,
            });
            if (window is null) return;
            window.Close();

            var lines = window.Lines.ToArray();
            Assert.Equal(["warning: No sound device could be opened; the mix runs without sound."], lines.Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)));
            Assert.DoesNotContain(lines, l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("WARNING:", StringComparison.Ordinal) || l.Contains("INFO:", StringComparison.Ordinal));
            var file = Path.Combine(window.Home, "state", "Lumtrax", "lumtrax.log");
            Assert.Contains("AUDIO", File.ReadAllText(file), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [NeedsTheory(Need.Display)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void An_open_panel_hides_the_pads_under_it_and_names_the_pad_it_edits_at_any_window_size(int width, int height)
    {
        using var window = ProgramWindow.Open(output, listens: false, screen: (width, height));
        if (window is null) return;
        // Pad 6 lies half under the effects panel: its flashes show beside the panel and must not through it.
        window.Click("MixerButton");
        window.Click("Button6");
        foreach (int step in new[] { 1, 3, 5, 7, 9, 11, 13, 15 }) window.Click("Seq1Button" + step);

        var pad = window.RectOf("Button6");
        var panel = window.RectOf("SoundFiltersAndFxV2");
        var beside = new Rect(pad.X, pad.Y, panel.X - pad.X, pad.H);
        var under = pad.Intersect(panel);
        Assert.True(beside.W > 40 && under.W > 20, $"pad {pad} and panel {panel} no longer overlap as this test needs");
        int lit = 0, dark = 0;
        ProgramWindow.Screen? litShot = null, darkShot = null;
        for (int i = 0; i < 60 && (litShot is null || darkShot is null); i++)
        {
            var shot = window.Screenshot();
            if (MostlyShows(shot, beside, Pictures.PadPrsd)) { lit++; litShot ??= shot; }
            else if (MostlyShows(shot, beside, Pictures.Pad)) { dark++; darkShot ??= shot; }
            Thread.Sleep(40);
        }
        window.Note($"{lit} shots with the pad lit, {dark} with it at rest");
        Assert.True(litShot is not null && darkShot is not null, "the pad's pattern did not flash it");
        Assert.Equal(0, litShot.Differences(darkShot, under));

        // The sequencer panel says which pad it edits.
        Assert.True(darkShot.LightPixels(window.RectOf(SequencerEngineScript.SequencerPadTextName)) > 20, "the panel does not name its pad");
        window.Close();
    }

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Clicks a pad and gives the loudest sample of what is heard over the next second.</summary>
    private static float Hit(ProgramWindow window, string pad)
    {
        using var sink = ProgramWindow.Listen()!;
        window.Click(pad);
        Thread.Sleep(1000);
        return Signal.Peak(sink.StopAndReadLeft());
    }

    /// <summary>Frames a step of <paramref name="bpm"/> lasts at 60 frames a second: a wait ends in the first
    /// frame at or past it.</summary>
    private static int FramesPerStep(float bpm) => (int)Math.Ceiling(SequencerEngineScript.StepTimeOf(bpm) * 60.0 - 1e-6);

    /// <summary>The pad shows its face now, where most of it looked different while a panel lay over it.</summary>
    private static bool Uncovered(ProgramWindow window, string pad, ProgramWindow.Screen covered)
    {
        var now = window.Screenshot();
        var rect = window.RectOf(pad);
        return MostlyShows(now, rect, Pictures.Pad) && now.Differences(covered, rect) * 2 > rect.W * rect.H;
    }

    /// <summary>Most of the rectangle's inside shows the picture's fill.</summary>
    private static bool MostlyShows(ProgramWindow.Screen screen, Rect rect, Picture picture, float inset = 4)
    {
        var fill = picture.Fill.ToRaylib();
        int inside = screen.Pixels(rect, inset).Count();
        return inside > 0 && screen.CountOf(rect, (fill.R, fill.G, fill.B), inset) * 2 > inside;
    }

    private static string Seconds(double[] values) =>
        string.Join(", ", values.Select(v => v.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)));
}
