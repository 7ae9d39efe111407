/*
 * Checks the visualizer's settings panel by driving its sliders and buttons on a headless board,
 * then reading back labels, slider values, stored preferences and the number of sound bars. Each
 * test builds its own VisualizerBoard, some seeding the store through its callback before the
 * panel is read. A drag followed by one frame updates the label, a press on Apply or Reset writes
 * the store, and a delayed scene reload rebuilds the panel and bars from it.
 * PressAndWatchTheReload holds that timing for most tests, and its callback inspects the state
 * between press and reload.
 */
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Storage;
using Lumtrax.Visualizer;

namespace Lumtrax.Tests.Visualizer;

public sealed class SettingsTests
{
    /// <summary>
    /// The order is shared: Texts and SliderValues return their results in it, and Defaults and the
    /// literal arrays are matched by position.
    /// </summary>
    private static readonly string[] Sliders =
        ["BassSensibilitySlider", "TrebleSensibilitySlider", "BassHeightSlider", "TrebleHeightSlider", "GlobalScaleSlider", "SoundBarsSlider"];

    private static readonly string[] Defaults = ["56", "90", "1.7", "1.5", "2.7", "98"];

    private static string[] Texts(VisualizerBoard board) => Sliders.Select(s => board.Host.TextOf(s + "Tv")).ToArray();

    private static float[] SliderValues(VisualizerBoard board) => Sliders.Select(s => board.Host.Control<Slider>(s).Value).ToArray();

    /// <summary>
    /// Three keys are kept as integers and the rest as floats, so each must be read with its own
    /// getter. The fallback of -1 keeps a missing key from passing for a real setting.
    /// </summary>
    private static float Stored(Preferences store, string key) =>
        key is "BassSensibility" or "TrebleSensibility" or "SoundBarQty" ? store.GetInt(key, -1) : store.GetFloat(key, -1);

    private static void AssertStoredDefaults(Preferences store) =>
        Assert.Equal([56f, 90f, 1.7f, 1.5f, 2.7f, 98f],
            new[] { "BassSensibility", "TrebleSensibility", "BassHeight", "TrebleHeight", "GlobalScale", "SoundBarQty" }.Select(k => Stored(store, k)));

    /// <summary>Presses the button, then runs the 0.1 s before the reload: the scene is the same one for five
    /// frames and a fresh one after the sixth.</summary>
    private static void PressAndWatchTheReload(VisualizerBoard board, string button, Action? beforeReload = null)
    {
        // Held from before the press, because the reload is recognised by the scene object being a
        // different instance.
        var scene = board.Host.Scene;
        board.Host.Click(button);
        // Runs after the press's own frame. It must not step frames itself, or the count of five
        // below would be off.
        beforeReload?.Invoke();
        board.Frames(5);
        Assert.Same(scene, board.Host.Scene);
        board.Frames(1);
        Assert.NotSame(scene, board.Host.Scene);
    }

    [Fact]
    public void After_a_fresh_install_the_panel_shows_the_defaults_the_visualizer_wrote()
    {
        using var board = new VisualizerBoard();
        Assert.Equal(Defaults, Texts(board));
        Assert.Equal([56f, 90f, 1.7f, 1.5f, 2.7f, 98f], SliderValues(board));
    }

    /// <summary>
    /// The expected text and stored value can differ from the drag: 51 bars come out as 52 in both,
    /// 1.75 shows as 1.8 but is stored whole, and 120.4 loses its fraction in both.
    /// </summary>
    [Theory]
    [InlineData("SoundBarsSlider", 51f, "52", "SoundBarQty", 52f)]
    [InlineData("BassHeightSlider", 1.75f, "1.8", "BassHeight", 1.75f)]
    [InlineData("GlobalScaleSlider", 2f, "2.0", "GlobalScale", 2f)]
    [InlineData("TrebleSensibilitySlider", 120.4f, "120", "TrebleSensibility", 120f)]
    public void A_moved_slider_shows_its_value_and_apply_stores_it_at_once_and_reloads_0_1_s_later(
        string slider, float value, string shown, string key, float stored)
    {
        using var board = new VisualizerBoard();
        board.Host.Drag(slider, value);
        board.Frames(1);
        Assert.Equal(shown, board.Host.TextOf(slider + "Tv"));
        // The drag alone must not reach the store; otherwise the check after the press would prove
        // nothing about Apply.
        Assert.NotEqual(stored, Stored(board.StoredNow(), key));

        PressAndWatchTheReload(board, "ApplyButton", () => Assert.Equal(stored, Stored(board.StoredNow(), key)));

        Assert.Equal(shown, board.Host.TextOf(slider + "Tv"));
        // The array is one longer than the stored quantity, here 52 + 1.
        if (key == "SoundBarQty") Assert.Equal(53, board.V.soundBars.Length);
    }

    [Fact]
    public void Reset_stores_the_defaults_at_once_leaves_the_sliders_until_the_reload_then_shows_the_defaults()
    {
        using var board = new VisualizerBoard(store: s =>
        {
            // Defaults go in first, since writing them later would overwrite the two values set
            // below.
            StoredSettings.WriteDefaults(s);
            s.SetInt("SoundBarQty", 40);
            s.SetFloat("TrebleHeight", 3.25f);
        });
        Assert.Equal(41, board.V.soundBars.Length);
        board.Host.Drag("BassSensibilitySlider", 20);
        board.Frames(1);
        var texts = Texts(board);
        var values = SliderValues(board);
        // Mixes an unapplied drag (20) with stored edits (3.25 and 40). 3.25 showing as 3.3 pins
        // the label's rounding of an exact half upwards.
        Assert.Equal(["20", "90", "1.7", "3.3", "2.7", "40"], texts);

        PressAndWatchTheReload(board, "ResetButton", () =>
        {
            AssertStoredDefaults(board.StoredNow());
            Assert.Equal(texts, Texts(board));
            Assert.Equal(values, SliderValues(board));
        });

        Assert.Equal(Defaults, Texts(board));
        Assert.Equal(99, board.V.soundBars.Length);
    }

    [Fact]
    public void Applying_a_bass_gain_of_0_brings_back_all_six_defaults_the_other_edits_included()
    {
        using var board = new VisualizerBoard();
        board.Host.Drag("BassSensibilitySlider", 0);
        board.Host.Drag("TrebleHeightSlider", 3);
        board.Host.Drag("SoundBarsSlider", 20);
        board.Frames(1);

        PressAndWatchTheReload(board, "ApplyButton", () =>
        {
            // Apply stores the zero as it is, and the -1 fallback tells it from a missing key. The
            // defaults replace it only across the reload.
            Assert.Equal(0, board.StoredNow().GetInt("BassSensibility", -1));
            Assert.Equal(20, board.StoredNow().GetInt("SoundBarQty", -1));
        });

        AssertStoredDefaults(board.StoredNow());
        Assert.Equal(Defaults, Texts(board));
        Assert.Equal(99, board.V.soundBars.Length);
    }

    [Fact]
    public void Under_the_global_pause_apply_stores_at_once_and_the_reload_waits_for_the_resume()
    {
        using var board = new VisualizerBoard();
        board.Host.Drag("SoundBarsSlider", 30);
        board.Frames(1);
        board.Engine.Clock.TimeScale = 0;
        var scene = board.Host.Scene;
        board.Host.Click("ApplyButton");
        Assert.Equal(30, board.StoredNow().GetInt("SoundBarQty"));
        // At time scale 0 even 120 frames, twenty times the usual wait, use up none of the delay.
        board.Frames(120);
        Assert.Same(scene, board.Host.Scene);

        board.Engine.Clock.TimeScale = 1;
        // The full six frames are still due after the resume.
        board.Frames(5);
        Assert.Same(scene, board.Host.Scene);
        board.Frames(1);
        Assert.NotSame(scene, board.Host.Scene);
        Assert.Equal(31, board.V.soundBars.Length);
    }

    [Fact]
    public void A_stored_bar_count_past_the_slider_shows_and_applies_as_the_slider_holds_it()
    {
        using var board = new VisualizerBoard(store: s =>
        {
            StoredSettings.WriteDefaults(s);
            s.SetInt("SoundBarQty", 5000);
        });
        Assert.Equal("638", board.Host.TextOf("SoundBarsSliderTv"));
        Assert.Equal(638f, board.Host.Control<Slider>("SoundBarsSlider").Value);

        // The slider holds 5000 down to 638, and Apply then writes that held value over the stored
        // one.
        PressAndWatchTheReload(board, "ApplyButton");

        Assert.Equal(638, board.StoredNow().GetInt("SoundBarQty"));
        Assert.Equal(639, board.V.soundBars.Length);
    }

    [Fact]
    public void The_reload_writes_out_what_the_store_could_not_save_when_it_was_set()
    {
        // A plain file where the config folder belongs: no save succeeds until it is gone.
        string? blocked = null;
        using var board = new VisualizerBoard(store: s =>
        {
            blocked = Path.GetDirectoryName(s.FilePath)!;
            File.WriteAllText(blocked, "");
        });
        board.Host.Drag("SoundBarsSlider", 24);
        board.Frames(1);
        board.Host.Click("ApplyButton");
        // Removed only after the press, so the save made by Apply has already failed. The missing
        // file below confirms it, leaving the coming frames as the only source of a later one.
        File.Delete(blocked!);
        Assert.False(File.Exists(board.PreferencesPath));

        board.Frames(6);

        Assert.Equal(24, board.StoredNow().GetInt("SoundBarQty"));
        // This value was never dragged, so the late save must carry more than the edited setting.
        Assert.Equal(56, board.StoredNow().GetInt("BassSensibility"));
    }

    [Fact]
    public void The_privacy_button_opens_the_sites_privacy_page_over_https()
    {
        using var board = new VisualizerBoard();
        board.Host.Click("PrivacyPolicyButton");
        string url = Assert.Single(board.Urls.OpenedUrls);
        Assert.Equal(Settings.Site + "/privacy.html", url);
        // Parsed apart from Settings.Site, so a changed site is still held to https and to a page
        // at the root: a site ending in "/x" would give "/x/privacy.html" and fail.
        Assert.True(Uri.TryCreate(url, UriKind.Absolute, out var uri));
        Assert.Equal("https", uri.Scheme);
        Assert.Equal("/privacy.html", uri.AbsolutePath);
    }
}
