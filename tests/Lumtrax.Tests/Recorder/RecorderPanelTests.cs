/*
 * Drives the recorder panel of the real main scene through a RecorderBoard and checks its texts,
 * controls, playback position and written files. Panel tests build a board with a data folder of
 * their own, act through the controls or the panel's methods, then step time before asserting. Two
 * steps are kept apart: Frames lets the panel update, while Render moves the audio on and feeds a
 * running take, so positions can be checked to the exact sample. Crop marks and play head count
 * interleaved values but TimeSamples counts frames, so for a stereo clip a slider value is twice
 * the sample position.
 */
using Lumtrax.Platform.Audio;
using Lumtrax.Recorder;

namespace Lumtrax.Tests.Recorder;

public sealed class RecorderPanelTests
{
    /// <summary>
    /// The search goes up from 1 and takes the first number without a file, so 1 and 3 leave 2,
    /// while 2 alone leaves 1. The name is first asked for and then used by a real take, which
    /// shows that both follow the same rule.
    /// </summary>
    [Theory]
    [InlineData("", "Audio Recording (1)")]
    [InlineData("1,3", "Audio Recording (2)")]
    [InlineData("2", "Audio Recording (1)")]
    [InlineData("1,2,3", "Audio Recording (4)")]
    public void The_next_record_takes_the_lowest_free_number(string present, string next)
    {
        using var board = new RecorderBoard();
        // Zero-byte files are enough here, because the name check goes by a file's presence and
        // not by its content.
        foreach (var n in present.Split(',', StringSplitOptions.RemoveEmptyEntries))
            File.WriteAllBytes(board.FileOf($"Audio Recording ({n})"), []);
        Assert.Equal(next, board.Panel.CheckFileNameV2("Audio Recording"));
        board.Record(1);
        Assert.True(File.Exists(board.FileOf(next)));
    }

    /// <summary>
    /// Unlike a take, an export starts with a name that has no number. A file with number 1 blocks
    /// the bare name as well: with only "Export Clip (1)" present the answer is "Export Clip (2)",
    /// although "Export Clip" itself is free.
    /// </summary>
    [Theory]
    [InlineData("", "Export Clip")]
    [InlineData("Export Clip", "Export Clip (1)")]
    [InlineData("Export Clip (1)", "Export Clip (2)")]
    public void An_export_name_is_the_bare_base_while_it_and_its_number_1_are_free(string present, string next)
    {
        using var board = new RecorderBoard();
        if (present.Length > 0) File.WriteAllBytes(board.FileOf(present), []);
        Assert.Equal(next, board.Panel.CheckFileName("Export Clip"));
    }

    /// <summary>
    /// Rounding has to come before the split into minutes and seconds, or 59.5 would read 0:60;
    /// rounded first it is 60 seconds and reads 1:00. Minutes are not carried into hours, so 3599.6
    /// reads 60:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(0.49f, "0:00")]
    [InlineData(65.2f, "1:05")]
    [InlineData(59.4f, "0:59")]
    [InlineData(59.5f, "1:00")]
    [InlineData(59.7f, "1:00")]
    [InlineData(60.2f, "1:00")]
    [InlineData(600f, "10:00")]
    [InlineData(3599.6f, "60:00")]
    public void A_time_reads_in_minutes_and_seconds_rounded_to_the_whole_second_first(float seconds, string text)
    {
        Assert.Equal(text, TimeText.Of(seconds));
    }

    [Theory]
    [InlineData(59.7f, "0:00 / 1:00")]
    [InlineData(60.2f, "0:00 / 1:00")]
    [InlineData(59.4f, "0:00 / 0:59")]
    public void A_playing_clip_shows_its_position_and_its_length(float seconds, string text)
    {
        using var board = new RecorderBoard();
        // A slow clip keeps a minute small.
        board.LoadClip("Audio Recording (1)", new float[(int)(seconds * 1000)], channels: 1, frequency: 1000);
        // The clip is mono at 1000 Hz, so 59.7 seconds take 59,700 values and the length rounds to
        // 1:00. No audio is rendered after the click, which keeps the position at 0:00.
        board.Host.Click("PlayRecordingButton");
        board.Frames(1);
        Assert.Equal(text, board.Panel.time.Text);
    }

    [Fact]
    public void A_recording_shows_its_state_and_its_timer_stands_still_under_the_global_pause()
    {
        using var board = new RecorderBoard();
        board.Panel.ListenerStartStop();
        Assert.Equal("Audio recording...", board.Panel.info.Text);
        Assert.Equal("Stop", board.Host.TextOf("RecordState"));
        Assert.False(board.Host.IsShown("ClipTools") || board.Host.IsShown("PlayRecordingButton"));

        // At 60 frames a second, 65 frames are about 1.08 seconds. The 120 frames under time scale
        // 0 would take the timer to 0:03 if it ran on unscaled time.
        board.Frames(65);
        Assert.Equal("0:01", board.Panel.time.Text);
        board.Engine.Clock.TimeScale = 0;
        board.Frames(120);
        // This is the only audio rendered during the take, so the file's data must come from the
        // paused stretch: 960 frames of two 16-bit channels are 3840 bytes after the 44-byte
        // header.
        board.Render(960);
        Assert.Equal("0:01", board.Panel.time.Text);
        board.Engine.Clock.TimeScale = 1;
        board.Panel.ListenerStartStop();

        Assert.Equal("Done.", board.Panel.info.Text);
        Assert.Equal("2. Audio Record", board.Host.TextOf("RecordState"));
        Assert.True(board.Host.IsShown("ClipTools") && board.Host.IsShown("PlayRecordingButton"));
        // The capture went on under the pause.
        Assert.Equal(44 + 4 * 960, new FileInfo(board.FileOf("Audio Recording (1)")).Length);
    }

    /// <summary>
    /// The right mark wins in both directions. Dragged to 300, the left mark stops at the right
    /// one's 200; dragged to 50, the right mark stays there and pulls the left one down from 100 to
    /// 50.
    /// </summary>
    [Theory]
    [InlineData("LeftCropSlider", 300f, 200f, 200f)]
    [InlineData("RightCropSlider", 50f, 50f, 50f)]
    public void The_crop_marks_never_cross(string dragged, float to, float left, float right)
    {
        using var board = new RecorderBoard();
        board.LoadClip("Audio Recording (1)", new float[800]);
        board.Panel.leftcropSli.Value = 100;
        board.Panel.rightcropSli.Value = 200;
        board.Host.Drag(dragged, to);
        board.Frames(1);
        Assert.Equal((left, right), (board.Panel.leftcropSli.Value, board.Panel.rightcropSli.Value));
    }

    [Fact]
    public void The_crop_button_shows_only_while_a_mark_cuts_something_off()
    {
        using var board = new RecorderBoard();
        // The panel settles the button's visibility in its frame update, so each check needs a
        // frame before it. Without a clip the button must be hidden too.
        board.Frames(1);
        Assert.False(board.Host.IsShown("TrimButton"));
        board.LoadClip("Audio Recording (1)", new float[800]);
        board.Frames(1);
        Assert.False(board.Host.IsShown("TrimButton"));
        // The full range of this clip is 0 to 800, so 799 already cuts off one value. Afterwards
        // the right mark goes back to 800, to leave the left mark as the only one that cuts.
        board.Host.Drag("RightCropSlider", 799);
        board.Frames(1);
        Assert.True(board.Host.IsShown("TrimButton"));
        board.Host.Drag("RightCropSlider", 800);
        board.Host.Drag("LeftCropSlider", 2);
        board.Frames(1);
        Assert.True(board.Host.IsShown("TrimButton"));
    }

    [Fact]
    public void The_preview_loops_from_the_right_mark_back_to_the_left_one()
    {
        using var board = new RecorderBoard();
        board.LoadClip("Audio Recording (1)", new float[9600]);
        board.Panel.leftcropSli.Value = 1000;
        board.Panel.rightcropSli.Value = 4000;
        board.Host.Click("PlayRecordingButton");
        Assert.Equal("Looping playback...", board.Panel.info.Text);
        // Play began at the clip's start and not at the left mark, so 1900 rendered frames put it
        // at 1900. That is still short of the right mark, which lies at 4000 / 2 = 2000.
        board.Render(1900);
        board.Frames(1);
        Assert.Equal(1900, board.Panel.currentAsrc.TimeSamples);

        // The position is now 2100, past the mark at 2000. The jump back is made by the panel's
        // next frame and not by the audio, hence the single frame before the checks; the left mark
        // 1000 is frame 500.
        board.Render(200);
        board.Frames(1);
        Assert.Equal(500, board.Panel.currentAsrc.TimeSamples);
        Assert.Equal(1000, board.Panel.playbackSli.Value);
        Assert.True(board.Panel.currentAsrc.IsPlaying);
    }

    [Fact]
    public void A_preview_that_runs_to_the_clips_end_starts_again_from_the_left_mark()
    {
        using var board = new RecorderBoard();
        board.LoadClip("Audio Recording (1)", new float[9600]);
        board.Panel.leftcropSli.Value = 1000;
        board.Host.Click("PlayRecordingButton");
        // Stopped from outside while looping, it comes to rest at the start; the loop picks it up.
        board.Panel.currentAsrc.Stop();
        board.Frames(1);
        Assert.True(board.Panel.currentAsrc.IsPlaying);
        Assert.Equal(500, board.Panel.currentAsrc.TimeSamples);

        // With the right mark at the full 9600 the clip has 4800 frames. Rendering 5000 from frame
        // 500 runs off its end, so the source stops by itself before the panel can see the mark
        // passed, and the loop has to restart a stopped source.
        board.Panel.rightcropSli.Value = 9600;
        board.Render(5000);
        Assert.False(board.Panel.currentAsrc.IsPlaying);
        board.Frames(1);
        Assert.True(board.Panel.currentAsrc.IsPlaying);
        Assert.Equal(500, board.Panel.currentAsrc.TimeSamples);
        Assert.Equal("Looping playback...", board.Panel.info.Text);
        Assert.Equal("Stop", board.Host.TextOf("PlayRecordingButton"));
    }

    /// <summary>
    /// The button's label, its background, its icon and the isplaying flag must change together, so
    /// both states are checked after a click each.
    /// </summary>
    [Fact]
    public void The_play_button_toggles_the_preview_and_its_pictures()
    {
        using var board = new RecorderBoard();
        board.LoadClip("Audio Recording (1)", new float[9600]);
        board.Host.Click("PlayRecordingButton");
        Assert.Equal(board.Panel.BtnPressed, board.Panel.RecPlayButton.Image!.Picture);
        Assert.Equal(board.Panel.stopicon, board.Host.Control<Lumtrax.Platform.Controls.Image>("PlayRecordingIcon").Picture);
        board.Host.Click("PlayRecordingButton");
        Assert.Equal(("Stopped playback.", "Play Recording", false), (board.Panel.info.Text, board.Host.TextOf("PlayRecordingButton"), board.Panel.isplaying));
        Assert.Equal(board.Panel.Btn_Normal, board.Panel.RecPlayButton.Image!.Picture);
        Assert.Equal(board.Panel.playicon, board.Host.Control<Lumtrax.Platform.Controls.Image>("PlayRecordingIcon").Picture);
    }

    [Fact]
    public void Dragging_the_play_head_pauses_the_preview_at_the_new_place_and_play_goes_on_from_there()
    {
        using var board = new RecorderBoard();
        board.LoadClip("Audio Recording (1)", new float[96_000]);
        board.Host.Click("PlayRecordingButton");
        board.Render(1000);
        // The head counts interleaved values: 48,000 is frame 24,000 of 48,000, exactly half a
        // second. A half rounds up, which is why both position and length read 0:01.
        board.Host.Drag("PlayHeadSlider", 48_000);
        board.Frames(1);
        Assert.False(board.Panel.currentAsrc.IsPlaying);
        Assert.Equal(24_000, board.Panel.currentAsrc.TimeSamples);
        Assert.Equal("0:01 / 0:01", board.Panel.time.Text);

        board.Host.Click("PlayRecordingButton");
        // Playing on from 24,000 for 100 frames gives 24,100; a restart from the clip's beginning
        // would give 100.
        board.Render(100);
        Assert.Equal(24_100, board.Panel.currentAsrc.TimeSamples);
        // Moved by code, the head does not move the preview.
        board.Panel.playbackSli.Value = 10;
        Assert.Equal(24_100, board.Panel.currentAsrc.TimeSamples);
    }

    [Fact]
    public void Choosing_the_placeholder_stops_and_rewinds_but_keeps_the_clip()
    {
        using var board = new RecorderBoard();
        var clip = board.LoadClip("Audio Recording (1)", new float[9600]);
        board.Host.Click("PlayRecordingButton");
        board.Render(300);
        board.Panel.PlayStopRecording();
        // Entry 0 is the "Recordings" heading, which has no clip behind it. The rendered 300
        // frames give the rewind something to undo, and the track length stays 9600 / 2 / 48,000 =
        // 0.1 seconds.
        board.Host.Choose("RecordDropdown", 0);
        board.Frames(1);
        Assert.Same(clip, board.Panel.currentAsrc.Clip);
        Assert.Equal(0, board.Panel.currentAsrc.TimeSamples);
        Assert.Equal(0.1f, board.Panel.tracklength, 5);
        Assert.Equal(("Stopped playback.", "Play Recording", 0f), (board.Panel.info.Text, board.Host.TextOf("PlayRecordingButton"), board.Panel.playbackSli.Value));
    }

    [Fact]
    public void Choosing_another_clip_while_looping_starts_it_from_its_beginning_in_the_next_frame()
    {
        using var board = new RecorderBoard();
        board.LoadClip("Audio Recording (1)", new float[9600]);
        var second = board.LoadClip("Audio Recording (2)", new float[19_200]);
        board.Host.Click("PlayRecordingButton");
        board.Render(700);
        // Entry 1 is the first recording, as entry 0 is the placeholder. The old position of 700
        // must not carry over to the new clip, and no audio is rendered after the choice, so the
        // position is still exactly 0.
        board.Host.Choose("RecordDropdown", 1);
        board.Frames(1);
        Assert.NotSame(second, board.Panel.currentAsrc.Clip);
        Assert.True(board.Panel.currentAsrc.IsPlaying);
        Assert.Equal(0, board.Panel.currentAsrc.TimeSamples);
        Assert.Equal("Looping playback...", board.Panel.info.Text);
    }

    /// <summary>
    /// Both ends of the range count as inside. A value outside it is shown but not applied, so the
    /// gain keeps its starting value of 0.8 and is not clamped to the nearest end.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, "Volume: 0.5")]
    [InlineData(1f, 1f, "Volume: 1")]
    [InlineData(1.5f, 0.8f, "Volume: 1.5")]
    [InlineData(-0.25f, 0.8f, "Volume: -0.25")]
    public void The_capture_volume_sets_the_gain_only_inside_0_to_1_and_always_shows_the_value(float input, float gain, string text)
    {
        using var board = new RecorderBoard();
        board.Panel.OutputVolumeChange(input);
        Assert.Equal(gain, board.Recorder.outputVol);
        Assert.Equal(text, board.Panel.info.Text);
    }

    [Fact]
    public void The_volume_slider_sets_the_gain_the_recording_is_made_with()
    {
        using var board = new RecorderBoard();
        board.Host.Drag("CaptureVolume", 0.25f);
        board.Frames(1);
        board.Panel.ListenerStartStop();
        // The block is handed straight to the recorder, so only the gain acts on it: 1 * 0.25 *
        // 32,768 = 8192, and the same below zero.
        board.Recorder.CaptureBlock([1f, -1f], 2);
        board.Panel.ListenerStartStop();
        Assert.Equal(new short[] { 8192, -8192 }, WavBytes.Read(board.FileOf("Audio Recording (1)")).Samples);
    }

    [Fact]
    public void Share_sends_the_chosen_clips_file_and_for_a_file_that_is_gone_sends_nothing_and_says_so()
    {
        using var board = new RecorderBoard();
        // With no clip loaded the click must not reach the share sheet at all.
        board.Host.Click("ShareButton");
        var sheet = (Lumtrax.Platform.Devices.RecordingHostServices)board.Engine.Share;
        Assert.Empty(sheet.Shares);

        board.LoadClip("Audio Recording (1)", new float[96]);
        board.Host.Click("ShareButton");
        var request = Assert.Single(sheet.Shares);
        Assert.Equal(("Audio Recording (1)", "Song created by me!", "Lumtrax"), (request.Subject, request.Text, request.Title));
        Assert.Equal([board.DataPath + "/Audio Recording (1).wav"], request.Files);

        // The clip is still loaded in the panel, but sharing needs the file, so its presence is
        // checked at the click. The sheet keeps the one earlier request.
        File.Delete(board.FileOf("Audio Recording (1)"));
        board.Host.Click("ShareButton");
        Assert.Single(sheet.Shares);
        Assert.Equal("Audio Recording (1) is no longer in the data folder; nothing was shared.", board.Panel.info.Text);
    }

    [Fact]
    public void A_clip_that_arrives_during_a_take_is_added_without_being_chosen()
    {
        using var board = new RecorderBoard();
        var first = board.LoadClip("Audio Recording (1)", new float[960]);
        board.Record(2);
        // The next take starts before the last one's clip is back.
        board.Panel.ListenerStartStop();
        // Three options are the placeholder and two recordings. Waiting on the info text would not
        // work here, because a running take keeps it at "Audio recording...".
        board.FramesUntil(() => board.Panel.recordDropdown.Options.Count == 3, "the clip of record 2");

        Assert.True(board.Recorder.recOutput);
        Assert.Equal("Audio recording...", board.Panel.info.Text);
        Assert.Same(first, board.Panel.currentAsrc.Clip);
        Assert.Equal(1, board.Panel.recordDropdown.Value);
        Assert.Equal(["Recordings", "Audio Recording (1)", "Audio Recording (2)"], board.Panel.recordDropdown.Options);
    }

    [Fact]
    public void A_crop_result_that_arrives_during_a_take_keeps_the_drop_down_on_the_clip_it_showed()
    {
        using var board = new RecorderBoard();
        board.LoadClip("Audio Recording (1)", new float[960]);
        var second = board.LoadClip("Audio Recording (2)", new float[960]);
        board.Host.Choose("RecordDropdown", 1);
        board.Frames(1);
        board.Panel.rightcropSli.Value = 480;
        board.Panel.TrimClip();
        board.Panel.ListenerStartStop();
        // The cropped clip keeps its name, so its old entry goes and the new one is added at the
        // end. Before that the last entry is record 2, which makes this wait reliable.
        board.FramesUntil(() => board.Panel.recordDropdown.Options[^1] == "Audio Recording (1)", "the cropped clip");

        Assert.True(board.Recorder.recOutput);
        Assert.Equal(["Recordings", "Audio Recording (2)", "Audio Recording (1)"], board.Panel.recordDropdown.Options);
        // The chosen clip moved from entry 1 to entry 2, so the index has to move with it; left at
        // 1 it would show record 2.
        Assert.Equal(2, board.Panel.recordDropdown.Value);
    }

    [Fact]
    public void Choosing_a_clip_during_a_take_stops_it_through_the_controllers_stop()
    {
        using var board = new RecorderBoard();
        board.LoadClip("Audio Recording (1)", new float[960]);
        int stops = 0;
        // The hook does what a working controller does: it ends the take itself. The panel must
        // then see that the take is over, since a second toggle would start a new one.
        board.Panel.StopThroughController = () =>
        {
            stops++;
            board.Panel.ListenerStartStop();
        };
        board.Panel.ListenerStartStop();
        board.Render(256);
        board.Host.Choose("RecordDropdown", 0);
        board.Frames(1);

        Assert.Equal(1, stops);
        Assert.False(board.Recorder.audioListenerActive);
        // The 256 rendered frames at 4 bytes each are 1024 bytes after the header. Once loaded,
        // this take becomes the current clip, as no take is running any more.
        Assert.Equal(44 + 1024, new FileInfo(board.FileOf("Audio Recording (2)")).Length);
        board.FramesUntil(() => board.Panel.info.Text == "Clip loaded.", "the stopped take");
        Assert.Equal("Audio Recording (2)", board.Panel.currentAsrc.Clip!.Name);
    }

    /// <summary>
    /// With no hook the panel ends the take directly. With a hook that returns while the take still
    /// runs, it ends the take as well but also logs that, so the log line tells the two cases
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_controller_stop_that_works_the_panel_stops_the_take_itself(bool hookThatDoesNothing)
    {
        using var board = new RecorderBoard();
        board.LoadClip("Audio Recording (1)", new float[960]);
        board.Panel.StopThroughController = hookThatDoesNothing ? () => { } : null;
        board.Panel.ListenerStartStop();
        board.Host.Choose("RecordDropdown", 0);
        board.Frames(1);
        Assert.False(board.Recorder.audioListenerActive);
        Assert.True(File.Exists(board.FileOf("Audio Recording (2)")));
        Assert.Equal(hookThatDoesNothing, board.Log.Any(l => l.Contains("left the take running", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The shared instance outlives a board's objects, so a reload has to replace it; otherwise
    /// callers would go on using the recorder of the scene that is gone.
    /// </summary>
    [Fact]
    public void The_first_recorder_of_a_scene_is_the_shared_one_until_the_scene_is_reloaded()
    {
        using var board = new RecorderBoard();
        Assert.Same(board.Recorder, Quendal.Instance);
        var second = board.Host.Scene.CreateObject("SecondRecorder").Add(new Quendal());
        Assert.Same(board.Recorder, Quendal.Instance);
        second.Owner.Destroy();

        board.Engine.LoadScene(0);
        var fresh = board.Host.Object("OutputRecorder").Require<Quendal>();
        Assert.NotSame(board.Recorder, fresh);
        Assert.Same(fresh, Quendal.Instance);
    }
}
