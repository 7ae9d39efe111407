/*
 * Checks the waveform picture that StartWaveFormGeneration draws for a clip, and the slider ranges
 * it sets. The clip's values are cut into columns of equal size, the mean magnitude of a column
 * sets its bar's height, and the picture is 100 rows high. Clip builds inputs with known means,
 * while Rows and GreenRows read the pixels of one column back. The last test reaches the same
 * drawing through a crop in the panel.
 */
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Recorder;

namespace Lumtrax.Tests.Recorder;

public sealed class WaveFormTests
{
    /// <summary>
    /// "values" counts samples across all channels, so a stereo clip has half as many frames. With
    /// no value function the clip is left as created, which is silent.
    /// </summary>
    private static AudioClip Clip(int values, int channels, int frequency = 48_000, Func<int, float>? value = null)
    {
        var clip = AudioClip.Create("wave", values / channels, channels, frequency);
        if (value is not null) clip.SetData(Enumerable.Range(0, values).Select(value).ToArray(), 0);
        return clip;
    }

    /// <summary>
    /// "?" marks a pixel of any third colour, so a test can show that bar and background are the
    /// only two used.
    /// </summary>
    private static string[] Rows(Texture t, int x) =>
        Enumerable.Range(0, t.Height).Select(y => t.GetPixel(x, y) == WaveFormDraw.Bar ? "G" : t.GetPixel(x, y) == WaveFormDraw.Background ? "." : "?").ToArray();

    private static int[] GreenRows(Texture t, int x) => Enumerable.Range(0, t.Height).Where(y => t.GetPixel(x, y) == WaveFormDraw.Bar).ToArray();

    /// <summary>
    /// Up to 10,000 columns, each covers 800 values with both channels counted: 960,000 / 800 =
    /// 1,200. Beyond that the column count is held and each column widens, so 11,520,000 values,
    /// which would need 14,400 columns, get 10,000 of 1,152.
    /// </summary>
    [Theory]
    [InlineData(960_000, 1_200, 800)]
    [InlineData(11_520_000, 10_000, 1_152)]
    [InlineData(9_999 * 800, 9_999, 800)]
    [InlineData(10_000 * 800, 10_000, 800)]
    [InlineData(12_000 * 800, 10_000, 960)]
    public void A_stereo_clip_gets_a_column_per_sixtieth_of_a_second_up_to_ten_thousand(int values, int columns, int resolution)
    {
        using var board = new RecorderBoard();
        var view = board.Panel.wfDraw;
        view.StartWaveFormGeneration(Clip(values, 2));

        Assert.Equal((columns, 100), (view.texture!.Width, view.texture.Height));
        Assert.Equal(resolution, view.resolution);
        Assert.Same(view.texture, board.Host.Control<TextureImage>("WaveForm").Texture);
        // The sliders count single values, not frames, and a new clip resets the crop marks to its
        // full range.
        Assert.Equal((0f, values, 0f), (board.Panel.leftcropSli.Value, board.Panel.rightcropSli.Value, board.Panel.playbackSli.Value));
        Assert.All(new[] { board.Panel.leftcropSli, board.Panel.rightcropSli, board.Panel.playbackSli }, s => Assert.Equal(values, s.MaxValue));
    }

    [Fact]
    public void A_silent_mono_clip_draws_one_green_row_across_every_column_but_the_last()
    {
        using var board = new RecorderBoard();
        // 4000 values make 5 columns. A mean of zero still draws the centre row, 50, and the last
        // column stays empty.
        board.Panel.wfDraw.StartWaveFormGeneration(Clip(800 * 5, 1));
        var t = board.Panel.wfDraw.texture!;
        for (int x = 0; x < 4; x++) Assert.Equal([50], GreenRows(t, x));
        Assert.Empty(GreenRows(t, 4));
        Assert.All(Enumerable.Range(0, 5), x => Assert.DoesNotContain("?", Rows(t, x)));
    }

    [Fact]
    public void A_mono_column_of_mean_one_tenth_is_green_from_row_26_to_74()
    {
        using var board = new RecorderBoard();
        // 80 full-scale values of either sign in 800: the mean is 0.1 with no rounding on the way.
        board.Panel.wfDraw.StartWaveFormGeneration(Clip(800 * 3, 1, value: i => i < 80 ? (i % 2 == 0 ? 1f : -1f) : 0f));
        var t = board.Panel.wfDraw.texture!;
        Assert.Equal(0.1f, board.Panel.wfDraw.waveForm![0]);
        // 49 rows, 24 on either side of the centre row 50.
        Assert.Equal(Enumerable.Range(26, 49), GreenRows(t, 0));
        Assert.Equal([50], GreenRows(t, 1));
    }

    [Fact]
    public void A_stereo_picture_pairs_columns_odd_below_even_above_and_drops_what_falls_outside()
    {
        using var board = new RecorderBoard();
        float[] means = [0.1f, 0.2f, 0.3f, 0.5f];
        // Sets the leading part of each column's 800 values to one and the rest to zero, so the
        // share of ones is the mean: 80 ones give 0.1.
        board.Panel.wfDraw.StartWaveFormGeneration(Clip(800 * 4, 2, value: i => i % 800 < means[i / 800] * 800 ? 1f : 0f));
        var t = board.Panel.wfDraw.texture!;

        // Column 0's bar (h 10, centre 75) at columns 0 and −1; 1's (h 20, centre 25) and 2's (h 30, centre 75) at 1 and 2.
        Assert.Equal(Enumerable.Range(66, 19), GreenRows(t, 0));
        // Column 1's bar fills rows 6 to 44, which is 25 ± 19. Column 2's would be 75 ± 29, but
        // the picture ends at row 99, so it is cut to 46 to 99.
        var pair = Enumerable.Range(6, 39).Concat(Enumerable.Range(46, 54)).ToArray();
        Assert.Equal(pair, GreenRows(t, 1));
        Assert.Equal(pair, GreenRows(t, 2));
        Assert.Empty(GreenRows(t, 3));
    }

    [Fact]
    public void A_null_clip_changes_nothing()
    {
        using var board = new RecorderBoard();
        var view = board.Panel.wfDraw;
        view.StartWaveFormGeneration(Clip(4800, 2));
        var before = view.texture;
        // A redraw would put this mark back to 4800, so finding 100 afterwards shows that the null
        // clip left the sliders alone.
        board.Panel.rightcropSli.Value = 100;
        view.StartWaveFormGeneration(null);
        Assert.Same(before, view.texture);
        Assert.Equal(100, board.Panel.rightcropSli.Value);
    }

    [Fact]
    public void A_crop_of_three_frames_shows_one_grey_column_and_gives_the_marks_its_range()
    {
        using var board = new RecorderBoard();
        board.LoadClip("Audio Recording (1)", Enumerable.Range(0, 2000).Select(i => (i % 10) / 20f).ToArray());
        board.Panel.leftcropSli.Value = 100;
        // Marks at 100 and 106 keep six values, which are three stereo frames.
        board.Panel.rightcropSli.Value = 106;
        board.Panel.TrimClip();
        board.FramesUntil(() => board.Panel.info.Text == "Clip loaded.", "the cropped clip");

        Assert.Equal(3, board.Panel.currentAsrc.Clip!.Samples);
        var t = board.Host.Control<TextureImage>("WaveForm").Texture!;
        // Six values are far fewer than 800, yet the picture is still one column wide. That column
        // is also the last, so it gets no bar.
        Assert.Equal((1, 100), (t.Width, t.Height));
        Assert.All(Rows(t, 0), p => Assert.Equal(".", p));
        Assert.Equal((0f, 6f, 6f), (board.Panel.leftcropSli.Value, board.Panel.rightcropSli.Value, board.Panel.rightcropSli.MaxValue));
    }
}
