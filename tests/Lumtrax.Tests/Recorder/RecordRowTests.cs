/*
 * Checks one row of the recordings list: its texts, its play, share and delete buttons, and its
 * progress bar. Each test gets a board with one prepared record from BoardWithRecord, presses
 * buttons by name inside the row, and reads the result from the row, the heard audio, the share
 * sheet or the data folder. Timing rests on 60 frames a second, each worth 800 audio frames at 48
 * kHz. Frames advances the board without audio, while Play adds a block after each frame, so a
 * frame's read sees only the blocks before it.
 */
using Lumtrax.Controller;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Devices;
using Lumtrax.Platform.Pictures;
using Lumtrax.Recorder;
using Lumtrax.Tests.TestSupport;
using BoardPictures = Lumtrax.Board.Pictures;
using RecordPanel = Lumtrax.Board.RecordPanel;

namespace Lumtrax.Tests.Recorder;

public sealed class RecordRowTests
{
    private const string Play = "RecordPlayButton";
    private const string Share = "RecordShareButton";
    private const string Delete = "RecordDeleteButton";

    /// <summary>A board whose data folder holds record 1 of <paramref name="frames"/> frames at
    /// <paramref name="rate"/>, with its thumbnail, and the row made for it.</summary>
    private static (TestBoard Board, AudioRecords Row) BoardWithRecord(int frames, uint rate = 48_000)
    {
        // The files are written in the prepare step so that the board finds them when it loads its
        // list. The row turns up some frames later, hence the wait. The caller takes over the
        // board and must dispose it.
        var board = new TestBoard(prepare: data =>
        {
            TestBoard.WriteRecording(data, 1, frames, rate);
            TestBoard.WriteThumbnail(data, 1, 3, 3);
        });
        return (board, board.WaitForNewRow("Audio Recording (1)"));
    }

    private static Picture? Face(AudioRecords row, string button) => row.Owner.FindDescendant(button)!.Require<Button>().Image!.Picture;

    /// <summary>
    /// The icon is an image of its own below the play button, apart from the face that Face reads,
    /// so a press can change both independently.
    /// </summary>
    private static Picture? Icon(AudioRecords row) => row.Owner.FindDescendant(Play)!.GetInHierarchy<Image>(1)!.Picture;

    [Fact]
    public void A_row_shows_its_record_name_and_finds_play_share_and_delete_in_that_order()
    {
        var (board, row) = BoardWithRecord(4800);
        using var _ = board;
        board.Frames(1);
        Assert.Equal("Audio Recording (1)", row.Owner.FindInHierarchy<TextLabel>()!.Text);
        Assert.Equal("Audio Recording (1).wav", row.AudioFileName);
        Assert.Equal(0.1f, row.tracklength, 6);
        Assert.Equal([Play, Share, Delete],
            [row.PlayRecordingButton.Owner.Name, row.ShareRecordingButton.Owner.Name, row.DeleteRecordingButton.Owner.Name]);
        Assert.Equal(RecordPanel.PlayIcon, Icon(row));
    }

    /// <summary>
    /// Seconds are rounded, not cut: 59.4 gives 0:59, but 59.6 gives 60 and must carry over to
    /// 1:00. The length 65.3 reads 1:05. The bar uses the unrounded values, for example 40.2 / 65.3
    /// = 0.6156.
    /// </summary>
    [Theory]
    [InlineData(40.2f, "0:40 / 1:05", 0.6156)]
    [InlineData(59.4f, "0:59 / 1:05", 0.9096)]
    [InlineData(59.6f, "1:00 / 1:05", 0.9127)]
    [InlineData(60.2f, "1:00 / 1:05", 0.9219)]
    public void The_time_text_reads_position_and_length_in_whole_seconds_and_the_bar_follows(float at, string text, double bar)
    {
        // 65.3 s at 8 kHz: small on disk, converted to the mix rate as it plays.
        var (board, row) = BoardWithRecord(522_400, 8000);
        using var _ = board;
        Assert.Equal(65.3f, row.tracklength, 4);
        board.ClickInRow(row, Play);
        // Set after the press, so that the next frame's read finds the source playing at this
        // position.
        row.currentAsrc.Time = at;
        board.Frames(1);
        Assert.Equal(text, row.time.Text);
        Assert.Equal(bar, row.playbackSli.Value, 3);
    }

    /// <summary>
    /// The clip is 60 blocks long and 98 percent of it is 47,040 frames. After the press and 58
    /// more frames the last read saw 58 blocks, or 46,400; the next sees 47,200 and switches the
    /// button with one block left to play.
    /// </summary>
    [Fact]
    public void At_98_percent_the_button_shows_play_and_the_bar_jumps_to_the_end_while_the_sound_plays_on()
    {
        var (board, row) = BoardWithRecord(48_000);
        using var _ = board;
        board.PlayClickInRow(row, Play);
        Assert.Equal((RecordPanel.Pressed, RecordPanel.StopIcon), (Face(row, Play), Icon(row)));
        // A frame's block is 800 frames: the read after 59 blocks is the first at or past 0.98 s.
        board.Play(58);
        Assert.True(row.isplaying);
        Assert.Equal(RecordPanel.StopIcon, Icon(row));
        // The frame alone: its block, the clip's last, is still to come.
        board.Frames(1);
        Assert.False(row.isplaying);
        Assert.Equal((BoardPictures.Flat, RecordPanel.PlayIcon), (Face(row, Play), Icon(row)));
        Assert.Equal(1f, row.playbackSli.Value);
        Assert.True(row.currentAsrc.IsPlaying);
        int tail = board.Heard.Count;
        board.Play(3);
        Assert.True(Signal.Peak(board.HeardBetween(tail, tail + 800)) > 0.05f);
        Assert.Equal(0f, Signal.Peak(board.HeardBetween(tail + 800, board.Heard.Count)));
        Assert.False(row.currentAsrc.IsPlaying);
        Assert.Equal(1f, row.playbackSli.Value);
    }

    [Fact]
    public void A_clip_whose_last_2_percent_passes_between_two_reads_still_ends_with_the_button_on_play()
    {
        // 0.1 s: read at 4000 frames, then at rest before the next read, short of 4704.
        var (board, row) = BoardWithRecord(4800);
        using var _ = board;
        board.PlayClickInRow(row, Play);
        // Six blocks use up the clip; the frames after that let the row read a source at rest,
        // which must count as the end as well.
        board.Play(10);
        Assert.False(row.currentAsrc.IsPlaying);
        Assert.False(row.isplaying);
        Assert.Equal((BoardPictures.Flat, RecordPanel.PlayIcon), (Face(row, Play), Icon(row)));
        Assert.Equal(1f, row.playbackSli.Value);
    }

    // The end was reached either way: after the clip came to rest, or in its last 2 %, still sounding.
    [Theory]
    [InlineData(122)]
    [InlineData(119)]
    public void A_row_played_again_after_its_end_plays_from_the_start_shows_stop_and_its_progress_from_the_start(int pressAt)
    {
        // The clip lasts 120 blocks and its last 2 percent begins at 94,080 frames, or 117.6
        // blocks. With 122 the source has stopped; with 119 it still sounds, and the press must
        // start it over instead of pausing it.
        var (board, row) = BoardWithRecord(96_000);
        using var _ = board;
        long started = board.Frame + 1;
        board.PlayClickInRow(row, Play);
        board.Play((int)(started + pressAt - 1 - board.Frame));
        Assert.False(row.isplaying);

        int from = board.Heard.Count;
        board.PlayClickInRow(row, Play);
        Assert.True(row.isplaying);
        Assert.Equal((RecordPanel.Pressed, RecordPanel.StopIcon), (Face(row, Play), Icon(row)));
        Assert.Equal(0f, row.playbackSli.Value);
        board.Play(10);
        Assert.True(row.isplaying);
        Assert.Equal(RecordPanel.StopIcon, Icon(row));
        // Ten frames after the restart the read has seen nine or ten blocks, so the bar lies
        // between 0.075 and about 0.083. A bar left at the old end would read 1.
        Assert.InRange(row.playbackSli.Value, 9 * 800 / 96_000f, 10 * 800 / 96_000f);
        Assert.Equal("0:00 / 0:02", row.time.Text);
        // The sound starts over: the clip's first frames, as written.
        Assert.Equal(3000 / 32768f, board.Heard[from], 4);
    }

    [Fact]
    public void A_press_before_the_end_pauses_the_bar_holds_and_the_next_press_goes_on_from_the_same_place()
    {
        var (board, row) = BoardWithRecord(96_000);
        using var _ = board;
        board.PlayClickInRow(row, Play);
        board.Play(29);
        board.PlayClickInRow(row, Play);
        Assert.False(row.isplaying);
        Assert.False(row.currentAsrc.IsPlaying);
        Assert.Equal((BoardPictures.Flat, RecordPanel.PlayIcon), (Face(row, Play), Icon(row)));
        float held = row.playbackSli.Value;
        int position = row.currentAsrc.TimeSamples;
        // Twenty frames without sound show that the row's update leaves the bar alone while
        // paused, and does not take the stopped source for a finished clip.
        board.Play(20);
        Assert.Equal(held, row.playbackSli.Value);
        Assert.Equal(0f, Signal.Peak(board.HeardBetween(board.Heard.Count - 800, board.Heard.Count)));

        // Pressed without an audio block, so the position can be compared exactly with the one
        // held at the pause.
        board.ClickInRow(row, Play);
        Assert.True(row.isplaying);
        Assert.Equal(position, row.currentAsrc.TimeSamples);
    }

    /// <summary>
    /// At 60 frames a second 0.15 s is 9 frames, so the face is still pressed at first + 8 and flat
    /// at first + 9. The second press does not put off the first one's release, although its own is
    /// due only at second + 9.
    /// </summary>
    [Fact]
    public void Share_sends_the_file_with_its_subject_text_and_title_and_the_button_is_released_a_scaled_0_15_s_after_each_press()
    {
        var (board, row) = BoardWithRecord(4800);
        using var _ = board;
        var sheet = (RecordingHostServices)board.Engine.Share;
        board.ClickInRow(row, Share);
        long first = board.Frame;
        Assert.Equal(RecordPanel.Pressed, Face(row, Share));
        board.Frames(2);
        board.ClickInRow(row, Share);
        long second = board.Frame;

        Assert.Equal(2, sheet.Shares.Count);
        Assert.All(sheet.Shares, request =>
        {
            Assert.Equal(("Audio Recording (1)", "Song created by me!", "Lumtrax"), (request.Subject, request.Text, request.Title));
            Assert.Equal([board.Data.Path + "/Audio Recording (1).wav"], request.Files);
        });
        board.RunTo(first + 8);
        Assert.Equal(RecordPanel.Pressed, Face(row, Share));
        board.Frames(1);
        Assert.Equal(BoardPictures.Flat, Face(row, Share));
        board.RunTo(second + 9);
        Assert.Equal(BoardPictures.Flat, Face(row, Share));
    }

    [Fact]
    public void Sharing_a_file_that_is_gone_sends_nothing_and_the_row_says_so()
    {
        var (board, row) = BoardWithRecord(4800);
        using var _ = board;
        File.Delete(board.DataFile("Audio Recording (1).wav"));
        board.ClickInRow(row, Share);
        Assert.Empty(((RecordingHostServices)board.Engine.Share).Shares);
        // The face stays flat because a share that sends nothing does not show the button as
        // pressed.
        Assert.Equal(BoardPictures.Flat, Face(row, Share));
        Assert.Equal("Audio Recording (1) is no longer in the data folder; nothing was shared.", row.info!.Text);
    }

    /// <summary>
    /// The file goes in the frame of the press, but the row stays for 15 frames, a quarter second,
    /// and its sound goes on until then. Hiding the row is what stops the sound, within that same
    /// frame.
    /// </summary>
    [Fact]
    public void Delete_removes_only_the_wav_file_at_once_and_hides_the_row_a_quarter_second_later_which_silences_it()
    {
        var (board, row) = BoardWithRecord(96_000);
        using var _ = board;
        board.Frames(40);
        float height = board.ContentHeight;
        int count = board.Engine.Preferences.GetInt(SequencerEngineScript.RecordCountKey);
        board.PlayClickInRow(row, Play);
        board.Play(5);

        board.PlayClickInRow(row, Delete);
        long pressed = board.Frame;
        Assert.False(File.Exists(board.DataFile("Audio Recording (1).wav")));
        // The file without an extension is the thumbnail, which the delete leaves in the folder.
        Assert.True(File.Exists(board.DataFile("Audio Recording (1)")));
        Assert.Contains(board.DataFile("Audio Recording (1).wav"), board.Log);
        board.Play((int)(pressed + 14 - board.Frame));
        Assert.True(row.Owner.Shown);
        Assert.True(Signal.Peak(board.HeardBetween(board.Heard.Count - 800, board.Heard.Count)) > 0.05f);
        board.Play(1);
        Assert.False(row.Owner.Shown);
        Assert.Empty(board.Rows);
        Assert.Equal(0f, Signal.Peak(board.HeardBetween(board.Heard.Count - 800, board.Heard.Count)));

        // Neither the list's height nor the stored record count goes down with the delete; code
        // that relies on either must not take it for the number of files.
        Assert.Equal(height, board.ContentHeight);
        Assert.Equal(count, board.Engine.Preferences.GetInt(SequencerEngineScript.RecordCountKey));
        Assert.Equal(["Audio Recording (1)"], Directory.GetFileSystemEntries(board.Data.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void The_unbound_volume_handler_sets_the_capture_gain_only_within_0_to_1()
    {
        var (board, row) = BoardWithRecord(4800);
        using var _ = board;
        var recorder = Quendal.Instance!;
        row.OutputVolumeChange(0.3f);
        Assert.Equal(0.3f, recorder.outputVol);
        // Values outside the range are ignored, not clamped: clamping would have left 1 and then
        // 0, whereas the gain stays at 0.3.
        row.OutputVolumeChange(1.5f);
        row.OutputVolumeChange(-0.1f);
        Assert.Equal(0.3f, recorder.outputVol);
    }
}
