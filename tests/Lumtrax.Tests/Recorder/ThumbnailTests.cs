/*
 * Checks the PNG thumbnail that SAVE_TEXTURE2D writes for a record: what it shows, when it appears
 * and which name it gets. A save falls due after a quarter second of scaled time, which is 15
 * frames at normal speed, so tests count frames to look just before and just after it. Most
 * replace the engine's Rawimage through BoardWithView, so the expected picture is known, then read
 * the file back with Saved. Changing the view's size between saves shows which picture a file was
 * made from.
 */
using Lumtrax.Controller;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Tests.TestSupport;
using Lumtrax.Visualizer;

namespace Lumtrax.Tests.Recorder;

public sealed class ThumbnailTests
{
    /// <summary>
    /// Red is constant while green grows with x and blue with y, so a flipped or shifted copy would
    /// not match the source.
    /// </summary>
    private static Texture Picture(int width, int height, float shade)
    {
        var t = new Texture(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, new Color(shade, x / (float)width, y / (float)height));
        t.Apply();
        return t;
    }

    /// <summary>The main scene with a view of its own as the picture thumbnails copy, as a live view would be.</summary>
    private static (TestBoard Board, TextureImage View) BoardWithView(Texture? shows)
    {
        // Filled in by the alter callback, which has to run inside the TestBoard constructor
        // because the view is returned right after it.
        TextureImage view = null!;
        var board = new TestBoard(alter: scene =>
        {
            view = scene.CreateObject("LiveView").Add(new TextureImage { Texture = shows });
            scene.FindRequired(SequencerEngineScript.ObjectName).Require<SequencerEngineScript>().Rawimage = view;
        });
        return (board, view);
    }

    /// <summary>
    /// Thumbnails are stored under the bare record name with no extension; only the sound file has
    /// ".wav".
    /// </summary>
    private static Texture Saved(TestBoard board, string name) => Png.Decode(File.ReadAllBytes(board.DataFile(name)));

    [Fact]
    public void A_recording_saves_a_png_of_the_view_under_its_record_name_a_scaled_quarter_second_after_it_is_written()
    {
        var shown = Picture(9, 4, 0.3f);
        var (board, _) = BoardWithView(shown);
        // The board arrives inside a tuple, so this extra variable is what gets it disposed at the
        // end of the test.
        using var __ = board;
        // At half speed a quarter second of scaled time takes 30 frames instead of 15, hence
        // absent after 29 and present one frame later.
        board.Engine.Clock.TimeScale = 0.5f;
        string name = board.RecordTake();
        long stopped = board.Frame;
        Assert.True(File.Exists(board.DataFile(name + ".wav")));
        board.RunTo(stopped + 29);
        Assert.False(File.Exists(board.DataFile(name)));
        board.Frames(1);
        var saved = Saved(board, name);
        Assert.Equal((9, 4), (saved.Width, saved.Height));
        Assert.Equal(TextureBytes.ToRgba8TopFirst(shown), TextureBytes.ToRgba8TopFirst(saved));
        // Listing the whole folder also proves that no temporary file is left behind.
        Assert.Equal(["Audio Recording (1)", "Audio Recording (1).wav"],
            Directory.GetFiles(board.Data.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void On_the_board_a_thumbnail_is_a_picture_of_the_visualizers_bars_as_the_take_is_saved()
    {
        // Records one take, with every pad sounding or with none, and counts the bright pixels in
        // its thumbnail. The default view is kept here, so the real bars are what gets saved.
        static int BarPixels(bool loud)
        {
            using var board = new TestBoard();
            board.PlayRecordButton();
            if (loud)
                for (int pad = 1; pad <= SequencerEngineScript.PadCount; pad++) board.Press(TestBoard.PadName(pad));
            board.Play(20);
            board.PlayRecordButton();
            // The save is delayed, so the board has to run on after the stop before the file can
            // be read.
            board.Play(20);
            var saved = Saved(board, "Audio Recording (1)");
            Assert.Equal((BarsView.Width, BarsView.Height), (saved.Width, saved.Height));
            // Above the bottom row, where a resting bar stands.
            int lit = 0;
            for (int y = 1; y < saved.Height; y++)
                for (int x = 0; x < saved.Width; x++)
                    if (saved.GetPixel(x, y).R + saved.GetPixel(x, y).G + saved.GetPixel(x, y).B > 0.6f) lit++;
            return lit;
        }

        // The silent take is the control: with zero lit pixels there, the loud take's count can
        // only come from bars that have risen.
        Assert.Equal(0, BarPixels(loud: false));
        int loudLit = BarPixels(loud: true);
        Assert.True(loudLit > 200, $"the loud take's bars do not show in its thumbnail ({loudLit} pixels)");
    }

    /// <summary>
    /// The pending name is shared, so the later call renames the earlier save too, yet each save
    /// keeps its own due time. With B asked for 5 frames after A, files are written at frames 15
    /// and 20 counted from the first call.
    /// </summary>
    [Fact]
    public void Two_saves_within_a_quarter_second_both_write_under_the_second_name()
    {
        var (board, view) = BoardWithView(Picture(2, 3, 0.1f));
        using var _ = board;
        board.Frames(1);
        board.C.SAVE_TEXTURE2D("A");
        long first = board.Frame;
        board.Frames(5);
        board.C.SAVE_TEXTURE2D("B");
        long second = board.Frame;

        board.RunTo(first + 15);
        Assert.Equal((2, 3), (Saved(board, "B").Width, Saved(board, "B").Height));
        // Swapped between the two due times: the second file has the new size, so the picture is
        // read when a save falls due and not when it is asked for.
        view.Texture = Picture(4, 5, 0.9f);
        board.RunTo(second + 15);
        Assert.Equal((4, 5), (Saved(board, "B").Width, Saved(board, "B").Height));
        Assert.False(File.Exists(board.DataFile("A")));
    }

    [Fact]
    public void A_save_replaces_the_file_through_a_rename_so_the_old_file_is_never_written_into()
    {
        var (board, _) = BoardWithView(Picture(6, 6, 0.5f));
        using var __ = board;
        // Three bytes that are no PNG, easy to tell from the new thumbnail.
        board.Data.WriteAll("Audio Recording (2)", [1, 2, 3]);
        // A second name for the old file: written in place, it would change too.
        Machine.Run("ln", board.DataFile("Audio Recording (2)"), board.DataFile("old"));
        board.C.SAVE_TEXTURE2D("Audio Recording (2)");
        board.Frames(15);
        Assert.Equal((6, 6), (Saved(board, "Audio Recording (2)").Width, Saved(board, "Audio Recording (2)").Height));
        // The link still leads to the old bytes, so the new picture went into a different file
        // that then took over the name.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(board.DataFile("old")));
        Assert.Equal(["Audio Recording (2)", "old"], Directory.GetFiles(board.Data.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Scaled time stands still at TimeScale 0, so the 100 paused frames count for nothing. The
    /// save needs 15 running frames: 10 before the pause and 5 after it, which is why it is still
    /// missing after 4.
    /// </summary>
    [Fact]
    public void A_save_waits_out_the_global_pause()
    {
        var (board, _) = BoardWithView(Picture(2, 2, 0.5f));
        using var __ = board;
        board.Frames(1);
        board.C.SAVE_TEXTURE2D("Audio Recording (1)");
        board.Frames(10);
        board.Engine.Clock.TimeScale = 0;
        board.Frames(100);
        Assert.False(File.Exists(board.DataFile("Audio Recording (1)")));
        board.Engine.Clock.TimeScale = 1;
        board.Frames(4);
        Assert.False(File.Exists(board.DataFile("Audio Recording (1)")));
        board.Frames(1);
        Assert.True(File.Exists(board.DataFile("Audio Recording (1)")));
    }

    [Fact]
    public void With_no_picture_in_the_view_no_thumbnail_is_written()
    {
        var (board, _) = BoardWithView(null);
        using var __ = board;
        board.RecordTake();
        // Twice the normal delay, so a thumbnail that was merely late would have appeared.
        board.Frames(30);
        Assert.Equal(["Audio Recording (1).wav"], Directory.GetFiles(board.Data.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_leaves_no_temporary_file()
    {
        var (board, _) = BoardWithView(Picture(2, 2, 0.5f));
        using var __ = board;
        // A folder stands where the thumbnail would go.
        Directory.CreateDirectory(board.DataFile("Audio Recording (1)"));
        // The rename onto a folder's name fails. The test expects a log line rather than an
        // exception, with the folder left in place.
        board.C.SAVE_TEXTURE2D("Audio Recording (1)");
        board.Frames(15);
        Assert.Contains(board.Log, l => l.StartsWith("The thumbnail \"Audio Recording (1)\" could not be saved", StringComparison.Ordinal));
        Assert.True(Directory.Exists(board.DataFile("Audio Recording (1)")));
        // GetFiles leaves folders out, so an empty result means the temporary file was removed.
        Assert.Empty(Directory.GetFiles(board.Data.Path));
    }

    [Fact]
    public void A_crop_saves_its_records_thumbnail_again()
    {
        var (board, view) = BoardWithView(Picture(3, 3, 0.2f));
        using var _ = board;
        string name = board.RecordTake(9600);
        // Trimming works on the clip loaded in the panel, so the reload has to finish first.
        board.FramesUntil(() => board.Panel.currentAsrc.Clip?.Name == name, "the take in the panel");
        // Lets the take's own thumbnail be written from the 3 × 3 picture before the view changes;
        // otherwise the 8 × 2 file could not be credited to the crop.
        board.Frames(20);
        Assert.Equal(3, Saved(board, name).Width);

        view.Texture = Picture(8, 2, 0.7f);
        board.Host.Drag("LeftCropSlider", 4800);
        board.Frames(1);
        board.Click("TrimButton");
        board.Frames(15);
        Assert.Equal((8, 2), (Saved(board, name).Width, Saved(board, name).Height));
    }
}
