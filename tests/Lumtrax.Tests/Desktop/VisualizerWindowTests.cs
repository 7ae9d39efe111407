using System.Numerics;
using Lumtrax.Desktop.Layout;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Storage;
using Lumtrax.Tests.TestSupport;
using Lumtrax.Visualizer;
using Xunit.Abstractions;

namespace Lumtrax.Tests.Desktop;

/// <summary>The spectrum's bars behind the pads of the built program, as the screen shows them: with the
/// pads played and in silence, and with the bar count set in the settings panel.</summary>
[Collection(SoundServerCollection.Name)]
public class VisualizerWindowTests(ITestOutputHelper output)
{
    [NeedsFact(Need.Display)]
    public void The_bars_rise_with_the_pads_played_settle_in_silence_and_show_the_bar_count_set_in_the_settings_after_apply()
    {
        using var window = ProgramWindow.Open(output, listens: false);
        var view = new BarView(window);

        // At rest every bar stands low, a dashed line under the pads.
        var silence = window.Screenshot();
        var (quiet, resting) = view.Measure(silence);
        window.Note($"Silence: {quiet} lit pixels, {resting} bars at rest");
        Assert.InRange(resting, StoredSettings.DefaultSoundBarQty / 2, StoredSettings.DefaultSoundBarQty);

        // Crash and bass: the bars rise between and around the pads, and fall back once it dies away. They
        // fall fast, so the bass is struck again (three times at most) until a shot catches them up.
        window.Click("Button15");
        int loud = 0;
        for (int hit = 1; hit <= 3 && loud <= 3 * quiet; hit++)
        {
            window.Click("Button17");
            loud = Math.Max(loud, view.Measure(window.Screenshot()).Lit);
        }
        Assert.True(ProgramWindow.WaitFor(() => view.Measure(window.Screenshot()).Lit <= quiet * 1.1, TimeSpan.FromSeconds(5), poll: 200),
            "the bars did not settle again in silence");
        var (settled, _) = view.Measure(window.Screenshot());
        window.Note($"Played: {loud} lit pixels; settled again: {settled}");
        Assert.True(loud > 3 * quiet, $"the bars did not rise with the pads played ({loud} lit pixels against {quiet} in silence)");

        // A bar count moved on the slider changes nothing until applied, then the bars are that many.
        window.Click("MenuButton");
        window.Click("MenuSettings");
        window.Drag("SoundBarsSlider", 0.011f);
        int bars = (int)window.Mirror.Control<Slider>("SoundBarsSlider").Value;
        bars += bars & 1;
        Assert.InRange(bars, 4, 20);
        // Counted beside the open menu, clear of its edge.
        float beside = window.RectOf("SettingsMenu").Right + 4;
        Assert.Equal(view.Measure(silence, beside).Bars, view.Measure(window.Screenshot(), beside).Bars);
        window.ApplySettings();
        Assert.Equal(bars, new Preferences(window.PreferencesFile).GetInt(StoredSettings.SoundBarQty));
        var (_, shown) = view.Measure(window.Screenshot());
        window.Note($"{bars} bars set; {shown} shown");
        Assert.Equal(bars, shown);

        window.Close();
    }

    /// <summary>What of the bars shows: the pixels of the visualizer's area that the pads leave uncovered, and
    /// the bars along the strip under the pads, where each stands, counted by the runs of lit columns there.</summary>
    private sealed class BarView(ProgramWindow window)
    {
        private readonly Rect _area = window.RectOf("VisualizerArea");
        // On the screen: from the first pixel in to the first pixel past.
        private readonly (int X0, int Y0, int X1, int Y1)[] _pads = Enumerable.Range(1, 32).Select(k =>
        {
            var r = window.RectOf("Button" + k);
            var (x0, y0) = window.ScreenPoint(new Vector2(r.X, r.Y));
            var (x1, y1) = window.ScreenPoint(new Vector2(r.Right, r.Bottom));
            return (x0, y0, x1, y1);
        }).ToArray();
        private readonly Rect _strip = Strip(window);
        private (int X, int Y)[]? _uncovered;

        /// <summary>Lit pixels, and bars counted from <paramref name="from"/> on (canvas x), right of an open menu.</summary>
        public (int Lit, int Bars) Measure(ProgramWindow.Screen screen, float from = 0)
        {
            _uncovered ??= screen.Pixels(_area).Where(p => !_pads.Any(r => p.X >= r.X0 && p.X < r.X1 && p.Y >= r.Y0 && p.Y < r.Y1)).ToArray();
            int lit = _uncovered.Count(p => Lit(screen.At(p.X, p.Y)));
            var (x0, _) = window.ScreenPoint(new Vector2(Math.Max(from, _strip.X), _strip.Y));
            var (x1, _) = window.ScreenPoint(new Vector2(_strip.Right, _strip.Y));
            var columns = screen.Pixels(_strip).Where(p => p.X >= x0 && Lit(screen.At(p.X, p.Y))).Select(p => p.X).ToHashSet();
            int bars = Enumerable.Range(x0, x1 - x0).Count(x => columns.Contains(x) && !columns.Contains(x - 1));
            return (lit, bars);
        }

        private static Rect Strip(ProgramWindow window)
        {
            var area = window.RectOf("VisualizerArea");
            var grid = window.RectOf("PadGrid");
            return new Rect(area.X, grid.Bottom, area.W, area.Bottom - grid.Bottom);
        }

        // The bars in any of their colours against the near-black board.
        private static bool Lit((byte R, byte G, byte B) c) => Math.Max(c.R, Math.Max(c.G, c.B)) > 60;
    }
}
