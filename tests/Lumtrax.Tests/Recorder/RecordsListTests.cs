/*
 * Checks how the controller fills its list of recordings from the data folder, on a TestBoard
 * whose folder can be filled before the scene starts. Rows appear over several frames and each
 * thumbnail follows half a scaled second after its row, so the tests wait for rows and then step
 * further frames. Three things are followed beside the rows: the hold that pins the list to its
 * top, the content height, and the stored count of recordings. Later tests add a record to a
 * running scene, carry a folder into a second run and close the list during playback.
 */
using Lumtrax.Controller;
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Storage;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Recorder;

public sealed class RecordsListTests
{
    /// <summary>
    /// The content has room for three rows from the start. In these tests each listed record
    /// numbered above 3 adds one row pitch, whatever the number of rows: records 1, 2 and 5 give
    /// three rows but one extra pitch.
    /// </summary>
    private const float StartHeight = 3 * SequencerEngineScript.RowPitch;

    /// <summary>
    /// Each thumbnail is as many pixels wide as its record's number, so a width tells which
    /// record's picture a row has got.
    /// </summary>
    private static Action<DataFolder> Recordings(params int[] numbers) => data =>
    {
        foreach (int n in numbers)
        {
            TestBoard.WriteRecording(data, n);
            TestBoard.WriteThumbnail(data, n, n, 2);
        }
    };

    private static string Name(int n) => $"Audio Recording ({n})";

    /// <summary>
    /// Nothing is written for an empty folder: the count's key stays absent, which differs from a
    /// stored 0.
    /// </summary>
    [Fact]
    public void An_empty_data_folder_lists_no_row_holds_nothing_and_writes_no_count()
    {
        using var board = new TestBoard();
        board.Frames(10);
        Assert.Empty(board.Rows);
        Assert.False(board.C.Record_list_Top);
        Assert.False(board.Engine.Preferences.HasKey(SequencerEngineScript.RecordCountKey));
        Assert.Equal(StartHeight, board.ContentHeight);
    }

    /// <summary>
    /// The hold lasts 2.5 seconds of scaled time: 150 frames at 60 a second, and 300 when time runs
    /// at half speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 150)]
    [InlineData(0.5f, 300)]
    public void Five_recordings_list_five_rows_hold_the_list_at_its_top_for_two_and_a_half_scaled_seconds_and_grow_it_twice(float timeScale, int clearFrame)
    {
        using var board = new TestBoard(prepare: Recordings(1, 2, 3, 4, 5));
        board.Engine.Clock.TimeScale = timeScale;
        Assert.True(board.C.Record_list_Top);
        var view = board.ListScroll;
        for (int frame = 1; frame < clearFrame; frame++)
        {
            // The list is pushed to its bottom before each frame, so finding it at 1, the top,
            // proves that the hold acts in that very frame. In the clearing frame the 0 must stay.
            view.VerticalPosition = 0;
            board.Frames(1);
            Assert.Equal(1f, view.VerticalPosition);
        }
        view.VerticalPosition = 0;
        board.Frames(1);
        Assert.False(board.C.Record_list_Top);
        Assert.Equal(0f, view.VerticalPosition);

        board.FramesUntil(() => board.Rows.Count == 5, "five rows");
        board.Frames(2);
        Assert.Equal([Name(1), Name(2), Name(3), Name(4), Name(5)], board.RowNames);
        // Records 4 and 5 each add a pitch to the three the content starts with.
        Assert.Equal(StartHeight + 2 * SequencerEngineScript.RowPitch, board.ContentHeight);
        Assert.Equal(board.ContentHeight, view.ContentHeight);
        Assert.Equal(5, board.Engine.Preferences.GetInt(SequencerEngineScript.RecordCountKey));
    }

    /// <summary>
    /// A single record numbered 3 stays within the starting height, and the stored count is 1, the
    /// number of files and not the record's number.
    /// </summary>
    [Fact]
    public void Only_record_3_gives_no_hold_and_no_growth()
    {
        using var board = new TestBoard(prepare: Recordings(3));
        Assert.False(board.C.Record_list_Top);
        board.FramesUntil(() => board.Rows.Count == 1, "the row");
        board.Frames(2);
        Assert.Equal([Name(3)], board.RowNames);
        Assert.Equal(StartHeight, board.ContentHeight);
        Assert.Equal(1, board.Engine.Preferences.GetInt(SequencerEngineScript.RecordCountKey));
    }

    // Each case puts one odd file beside records 1, 2 and 5; the listing is in name order, so a stray that
    // sorts first would have ended it before every recording.
    public static TheoryData<string, int> OddFiles => new()
    {
        { "notes.wav", 4 },
        { "Audio Recording ().wav", 4 },
        { "Audio Recording (1) notes.wav", 4 },
        { "Audio Recording (40000).wav", 4 },
        { "Export Clip (2).wav", 4 },
        { "Audio Recording (02).wav", 4 },
        { "Audio Recording (3).wav", 4 },
        { "missing thumbnail", 3 },
        { "thumbnail that is not a PNG", 3 },
        { "thumbnail that is a named pipe", 3 },
    };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void An_odd_file_leaves_the_other_recordings_listed_once_each_with_their_thumbnails(string odd, int wavFiles)
    {
        using var board = new TestBoard(prepare: data =>
        {
            Recordings(1, 2, 5)(data);
            string two = data.Combine(Name(2));
            // Each case leaves records 1, 2 and 5 valid. Thumbnails share the record's name
            // without an extension, so damaging one leaves the count of WAV files at 3, while an
            // odd WAV raises it to 4 although it gets no row.
            switch (odd)
            {
                case "missing thumbnail": File.Delete(two); break;
                case "thumbnail that is not a PNG": File.WriteAllText(two, "not a picture"); break;
                case "thumbnail that is a named pipe":
                    File.Delete(two);
                    // Opening a named pipe for reading blocks until something writes to it, so a
                    // loader that simply opened this one would hang.
                    Machine.Run("mkfifo", two);
                    break;
                // A broken WAV under a record's own name: it fails to load.
                case "Audio Recording (3).wav": File.WriteAllBytes(data.Combine(odd), [.. "RIFF"u8, 1, 2, 3]); break;
                // A valid WAV is written as record 9 and then renamed, so only its name is odd.
                // The move leaves no record 9 behind.
                default: TestBoard.WriteRecording(data, 9); File.Move(data.Combine("Audio Recording (9).wav"), data.Combine(odd)); break;
            }
        });
        board.FramesUntil(() => board.Rows.Count == 3, "three rows");
        // Thumbnails come 30 frames after their row; 40 leaves some margin.
        board.Frames(40);

        Assert.Equal([Name(1), Name(2), Name(5)], board.RowNames);
        Assert.Equal(wavFiles, board.Engine.Preferences.GetInt(SequencerEngineScript.RecordCountKey));
        Assert.Equal(StartHeight + SequencerEngineScript.RowPitch, board.ContentHeight);
        Assert.Equal(1, TestBoard.ThumbnailOf(board.RowOf(1))!.Width);
        Assert.Equal(5, TestBoard.ThumbnailOf(board.RowOf(5))!.Width);
        var two = TestBoard.ThumbnailOf(board.RowOf(2));
        // Without a usable picture the row keeps the one it was copied with, which is the
        // template's own.
        if (odd.Contains("thumbnail", StringComparison.Ordinal))
            Assert.Same(TestBoard.ThumbnailOf(board.C.Recording_Object!.Require<Lumtrax.Recorder.AudioRecords>()), two);
        else
            Assert.Equal(2, two!.Width);
        Assert.DoesNotContain(board.Log, l => l.StartsWith("Timed task", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rows_thumbnail_appears_half_a_scaled_second_after_the_row()
    {
        using var board = new TestBoard(prepare: Recordings(4));
        board.FramesUntil(() => board.Rows.Count == 1, "the row");
        long made = board.Frame;
        var row = board.Rows[0];
        var template = TestBoard.ThumbnailOf(row);
        board.Engine.Clock.TimeScale = 0.5f;
        // Half a second at half speed is 60 frames, so after 59 the template's picture must still
        // be there and the next frame brings the record's.
        board.RunTo(made + 59);
        Assert.Same(template, TestBoard.ThumbnailOf(row));
        board.Frames(1);
        Assert.Equal((4, 2), (TestBoard.ThumbnailOf(row)!.Width, TestBoard.ThumbnailOf(row)!.Height));
    }

    [Fact]
    public void A_new_recording_numbered_4_while_the_list_is_open_comes_last_grows_the_list_and_sets_no_hold()
    {
        using var board = new TestBoard(prepare: Recordings(1, 2, 3));
        board.FramesUntil(() => board.Rows.Count == 3, "three rows");
        // Frame 160 lies past the 150 frames of the starting hold, so a hold seen later could only
        // come from the new record.
        board.RunTo(160);
        board.Click("MenuButton");
        board.Click("MenuRecords");
        Assert.True(board.Host.Object("RECORD_PANEL").Require<PanelAnimator>().GetBool(SequencerEngineScript.RecordListParameter));
        Assert.Equal(StartHeight, board.ContentHeight);

        string name = board.RecordTake();
        Assert.Equal(Name(4), name);
        Assert.True(board.Host.Object("RecordPanel").Require<PanelAnimator>().GetBool("RecPanelisActive"));
        var row = board.WaitForNewRow(name);
        Assert.Same(row, board.Rows[^1]);
        Assert.False(board.C.Record_list_Top);
        Assert.Equal(StartHeight + SequencerEngineScript.RowPitch, board.ContentHeight);
        Assert.Equal(4, board.Engine.Preferences.GetInt(SequencerEngineScript.RecordCountKey));
    }

    [Fact]
    public void A_record_added_under_a_name_without_a_number_is_logged_and_gets_no_row()
    {
        using var board = new TestBoard();
        TestBoard.WriteRecording(board.Data, 1);
        File.Move(board.DataFile("Audio Recording (1).wav"), board.DataFile("str.wav"));
        // The folder was empty when the scene started, so this direct call is the only way the
        // file can reach the list.
        board.C.Kaydi_Listeye_Ekle("str.wav", board.DataFile("str.wav"), "str");
        board.Frames(20);
        Assert.Empty(board.Rows);
        Assert.Contains("\"str.wav\" carries no record number; no row is added for it.", board.Log);
    }

    [Fact]
    public void Recordings_made_in_one_run_are_listed_in_the_next_with_their_thumbnails()
    {
        // The view a thumbnail copies, showing a picture of its own.
        var live = new Texture(7, 3);
        // The one white pixel sits in the last column and last row of a picture with unequal
        // sides, so a flipped or turned copy would not match.
        live.SetPixel(6, 2, Color.White);
        live.Apply();
        using var first = new TestBoard(alter: scene =>
            scene.FindRequired(SequencerEngineScript.ObjectName).Require<SequencerEngineScript>().Rawimage =
                scene.CreateObject("LiveView").Add(new TextureImage { Texture = live }));
        first.Frames(2);
        first.RecordTake();
        first.WaitForNewRow(Name(1));
        first.Frames(20);
        Assert.True(File.Exists(first.DataFile(Name(1))));

        using var next = new TestBoard(prepare: data =>
        {
            // The copy is made before the second scene starts, so its rows can only come from the
            // files the first run left.
            foreach (var file in Directory.GetFiles(first.Data.Path)) File.Copy(file, data.Combine(Path.GetFileName(file)));
        });
        var row = next.WaitForNewRow(Name(1));
        next.Frames(30);
        var shown = TestBoard.ThumbnailOf(row)!;
        Assert.Equal((7, 3), (shown.Width, shown.Height));
        Assert.Equal(live.GetPixels(), shown.GetPixels());
    }

    [Fact]
    public void Closing_the_list_stops_the_recorder_panels_preview_and_leaves_a_playing_row_playing()
    {
        using var board = new TestBoard(prepare: Recordings(1));
        var row = board.WaitForNewRow(Name(1));
        board.RecordTake(48_000);
        // The info text alone might not be enough, so the wait also asks for a clip in the panel
        // before the preview is started.
        board.FramesUntil(() => board.Panel.currentAsrc.Clip is not null && board.Panel.info.Text == "Clip loaded.", "the take in the panel");
        board.Click("PlayRecordingButton");
        Assert.True(board.Panel.currentAsrc.IsPlaying);
        board.Click("MenuButton");
        board.Click("MenuRecords");
        board.ClickInRow(row, "RecordPlayButton");
        Assert.True(row.currentAsrc.IsPlaying);

        // Both sources are playing at this point, so the checks show that closing the list reaches
        // the panel's preview only.
        board.Click("RecBackButton");
        Assert.False(board.Host.Object("RECORD_PANEL").Require<PanelAnimator>().GetBool(SequencerEngineScript.RecordListParameter));
        Assert.False(board.Panel.currentAsrc.IsPlaying);
        Assert.True(row.currentAsrc.IsPlaying);
    }
}
