/*
 * Drives the record button through a test board frame by frame and checks what the take file, the
 * speakers, the pads' pause state and the recordings panel show afterwards. RecordTheBoard sets up
 * one shared scene and returns it as a Take, whose frame numbers and sample positions the first
 * four tests compare with the hits that HitFrames computes. The remaining tests build their own
 * board for cases that scene lacks. Two clocks run side by side: board.Frame counts frames,
 * board.Heard counts audio samples, and PerFrame converts between them.
 */
using Lumtrax.Recorder;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Recorder;

/// <summary>The record button on the real board, with the real controller: at 140 beats per minute a step
/// lasts 7 frames and a cycle 210; every frame is followed by its audio block of 800 frames.</summary>
public sealed class RecordButtonTests
{
    private const int Step = 7;
    /// <summary>
    /// Thirty steps make one round of a ring, so a hit on step k comes back 210 frames later.
    /// </summary>
    private const int Cycle = 30 * Step;
    private const int PerFrame = 800;
    private const string First = BasicAudio.RecordBase + " (1)";

    /// <summary>
    /// One and Two are the frames pads 1 and 2 started their rings, Recorded and Stopped the frames
    /// of the two presses; From and To index board.Heard. Stopped and To are exclusive ends. The
    /// record owns the board, so disposing the take disposes the board.
    /// </summary>
    private sealed record Take(TestBoard Board, long One, long Two, long Recorded, long Stopped, int From, int To) : IDisposable
    {
        public void Dispose() => Board.Dispose();
    }

    // Pads 1 (steps 1 and 11) and 2 (step 6) running, pad 3 (step 16) paused by the user; a take of 400 frames.
    private static Take RecordTheBoard()
    {
        // The three clicks differ in height, so a sum of them tells which pads sounded together.
        var board = new TestBoard();
        board.C.PadSource[1].Clip = TestClips.Click("one", 0.4f);
        board.C.PadSource[2].Clip = TestClips.Click("two", 0.2f);
        board.C.PadSource[3].Clip = TestClips.Click("three", 0.1f);
        long one = board.PlayProgram(1, 1, 11);
        long two = board.PlayProgram(2, 6);
        board.PlayProgram(3, 16);
        board.PlayLeaveMixerMode();
        board.PlayClick(TestBoard.PadName(3));
        Assert.True(board.C.Pause[3]);
        board.Play(20);

        // Read before the press, because the press's own frame already adds its block to the take.
        // For the same reason To is read before the second press, whose block is not part of the
        // take.
        int from = board.Heard.Count;
        board.PlayRecordButton();
        long recorded = board.Frame;
        Assert.True(board.C.Recording);
        Assert.Same(board.C.Red, board.C.Recimage.Picture);
        board.Play(400);
        int to = board.Heard.Count;
        board.PlayRecordButton();
        return new Take(board, one, two, recorded, board.Frame, from, to);
    }

    // Frames in [first, end) in which a ring started at `started` hits one of its steps.
    private static IEnumerable<long> HitFrames(long started, int[] steps, long first, long end) =>
        from m in Enumerable.Range(0, 10)
        from k in steps
        let f = started + Step * k + Cycle * m
        where f >= first && f < end
        select f;

    /// <summary>
    /// Compares hits three ways: the file against what was heard, the onsets against block starts,
    /// and the onset frames against the computed rings. Onset sample 5600, for example, is frame
    /// Recorded + 5600 / 800 = Recorded + 7.
    /// </summary>
    [Fact]
    public void The_take_holds_each_hit_of_the_running_patterns_where_it_was_played_up_to_the_second_press()
    {
        using var take = RecordTheBoard();
        string path = take.Board.FileOf(First);
        TakeFile.AssertHolds(take.Board, path, take.From, take.To);

        // Two pads hitting in the same frame make a single onset, so equal frames are merged
        // before the lists are compared in order.
        var expected = HitFrames(take.One, [1, 11], take.Recorded, take.Stopped)
            .Concat(HitFrames(take.Two, [6], take.Recorded, take.Stopped)).Distinct().Order().ToList();
        // Guards against an empty or nearly empty expectation, which would let the comparison
        // below pass without proving much.
        Assert.True(expected.Count >= 5);
        var onsets = Signal.Onsets(TakeFile.Left(path), 0.05f, PerFrame / 10);
        Assert.All(onsets, i => Assert.Equal(0, i % PerFrame));
        Assert.Equal(expected, onsets.Select(i => take.Recorded + i / PerFrame));
    }

    /// <summary>
    /// Pad 3 is checked with the others: the user had paused it before the take, and the stop must
    /// leave it paused too, with no step waiting.
    /// </summary>
    [Fact]
    public void The_second_press_silences_the_board_and_leaves_every_active_pattern_paused_under_its_icon()
    {
        using var take = RecordTheBoard();
        var (board, c) = (take.Board, take.Board.C);
        Assert.False(c.Recording);
        Assert.Same(c.Black, c.Recimage.Picture);
        Assert.True(board.RecordPanelOpen);
        foreach (int pad in new[] { 1, 2, 3 })
        {
            Assert.True(c.Pause[pad]);
            Assert.True(c.Pauseicons[pad].Enabled);
            Assert.Equal(0, board.PendingSteps(pad));
        }

        // Two full cycles give any step left behind time to sound. The silence is measured from
        // take.To, so it includes the block of the second press itself.
        board.Play(2 * Cycle);
        Assert.Equal(0f, Signal.Peak(board.HeardBetween(take.To, board.Heard.Count)));
    }

    [Fact]
    public void Closing_the_panel_plays_each_active_pad_once_at_once_and_restarts_its_ring_at_step_1_also_the_one_the_user_paused()
    {
        using var take = RecordTheBoard();
        var (board, c) = (take.Board, take.Board.C);
        board.Play(30);
        int closedAt = board.Heard.Count;
        board.PlayClick("RecordPanelClose");
        long closed = board.Frame;

        // After the close, each ring has a single pending step, at position 1, whichever steps its
        // pattern uses. A second pending step would mean two rings running for one pad.
        Assert.False(board.RecordPanelOpen);
        foreach (int pad in new[] { 1, 2, 3 })
        {
            Assert.False(c.Pause[pad]);
            Assert.False(c.Pauseicons[pad].Enabled);
            Assert.Equal(1, board.PendingAt(pad, 1));
            Assert.Equal(1, board.PendingSteps(pad));
        }
        // All three at once, each once: their heights add up.
        Assert.Equal(0.4f + 0.2f + 0.1f, board.Heard[closedAt], 5);
        // Stops at closed + 214, just short of the next hit of step 1 at closed + 7 + 210 = 217.
        // The five onsets are the common hit at the close, then pad 1 at +7, pad 2 at +42, pad 1
        // at +77 and pad 3 at +112.
        board.Play(Cycle + 4);
        Assert.Equal([closed, closed + Step, closed + 6 * Step, closed + 11 * Step, closed + 16 * Step],
            board.OnsetFrames(fromSample: closedAt));
    }

    [Fact]
    public void The_post_recording_panel_plays_the_take_back_and_closing_it_as_the_loop_comes_round_stops_the_preview()
    {
        using var take = RecordTheBoard();
        var board = take.Board;
        var panel = board.C.basicAudio;
        // The clip is loaded after the stop over an unknown number of frames, so the test waits
        // for the panel's text before it touches the preview.
        board.PlayUntil(() => panel.info.Text == "Clip loaded.", "the take's clip");
        Assert.Equal(First, panel.currentAsrc.Clip!.Name);

        int back = board.Heard.Count;
        board.PlayClick("PlayRecordingButton");
        long playedAt = board.Frame;
        // To the take's last frame: the close comes as the loop runs off the clip's end.
        board.Play((int)(take.Stopped - take.Recorded) - 1);
        // The expected hits are the take's own, moved so that frame Recorded falls on playedAt.
        // The onset threshold is scaled by the take's gain, since the preview plays the recorded
        // level and not the live one.
        var expected = HitFrames(take.One, [1, 11], take.Recorded, take.Stopped)
            .Concat(HitFrames(take.Two, [6], take.Recorded, take.Stopped)).Distinct().Order()
            .Select(f => playedAt + f - take.Recorded);
        Assert.Equal(expected, board.OnsetFrames(threshold: 0.05f * TakeFile.Gain, fromSample: back));

        board.PlayClick("RecordPanelClose");
        board.Play(10);
        Assert.False(panel.currentAsrc.IsPlaying);
        Assert.Equal("Stopped playback.", panel.info.Text);
    }

    /// <summary>
    /// Separates two cases the stop treats differently: pad 9 sounds without a pattern and is
    /// silenced for good, while pad 8 has a ring but no steps and keeps it, without pause or icon.
    /// </summary>
    [Fact]
    public void A_stop_pauses_a_sound_still_playing_and_leaves_pads_without_a_pattern_as_they_were()
    {
        using var board = new TestBoard();
        var c = board.C;
        c.PadSource[9].Clip = TestClips.Tone("tone");
        board.PlayClick(TestBoard.PadName(9));
        // Pad 8's panel open on no steps: its ring runs, the pattern is not active.
        board.OpenPad(8);
        board.PlayRecordButton();
        board.Play(10);
        Assert.True(c.PadSource[9].IsPlaying);
        board.PlayRecordButton();

        Assert.False(c.PadSource[9].IsPlaying);
        Assert.Equal(1, board.PendingSteps(8));
        Assert.False(c.Pause[8]);
        Assert.False(c.Pauseicons[8].Enabled);

        board.PlayClick("RecordPanelClose");
        // The click's frame has already added its block, so one block is taken off to include it
        // in the silence check.
        int closedAt = board.Heard.Count - PerFrame;
        board.Play(60);
        Assert.False(c.PadSource[9].IsPlaying);
        Assert.Equal(1, board.PendingSteps(8));
        Assert.Equal(0f, Signal.Peak(board.HeardBetween(closedAt, board.Heard.Count)));
    }

    /// <summary>
    /// The resume gives pad 3 a ring while the panel is open, and the close restarts rings as well.
    /// The pending count must stay 1, or the pad would hit twice per cycle.
    /// </summary>
    [Fact]
    public void A_pad_resumed_while_the_panel_is_open_rings_once_after_the_close()
    {
        using var board = new TestBoard();
        board.C.PadSource[3].Clip = TestClips.Click("three", 0.3f);
        board.PlayProgram(3, 1);
        board.PlayLeaveMixerMode();
        board.PlayRecordButton();
        board.Play(30);
        board.PlayRecordButton();
        Assert.True(board.C.Pause[3]);
        board.Play(10);

        board.PlayClick(TestBoard.PadName(3));
        Assert.False(board.C.Pause[3]);
        Assert.Equal(1, board.PendingSteps(3));
        board.Play(40);

        int closedAt = board.Heard.Count;
        board.PlayClick("RecordPanelClose");
        long closed = board.Frame;
        Assert.Equal(1, board.PendingSteps(3));
        // Reaches closed + 430, just past the last expected hit at 7 + 2 * 210 = 427, so an extra
        // ring would show up as extra onsets.
        board.Play(2 * Cycle + 10);
        Assert.Equal([closed, closed + Step, closed + Step + Cycle, closed + Step + 2 * Cycle], board.OnsetFrames(fromSample: closedAt));
    }

    [Fact]
    public void Choosing_a_clip_during_a_take_stops_it_as_the_button_does_and_the_next_press_starts_a_take()
    {
        using var board = new TestBoard();
        var c = board.C;
        var recorder = board.Host.Object("OutputRecorder").Require<Quendal>();
        board.Program(1, 1);
        board.Click("RecButton");
        board.Play(30);
        board.Click("RecButton");
        board.PlayUntil(() => c.basicAudio.info.Text == "Clip loaded.", "the first take's clip");
        board.Click("RecordPanelClose");
        Assert.Equal(1, board.PendingSteps(1));

        board.Click("RecButton");
        board.Play(20);
        // The first take's clip is shown; the heading entry is another choice.
        Assert.Equal(1, c.basicAudio.recordDropdown.Value);
        board.Host.Choose("RecordDropdown", 0);
        board.Frames(1);

        // The choice has to do everything the button's stop does: end the capture, write the file,
        // pause the pattern and open the panel.
        Assert.False(c.Recording);
        Assert.Same(c.Black, c.Recimage.Picture);
        Assert.False(recorder.audioListenerActive);
        Assert.True(File.Exists(board.FileOf(BasicAudio.RecordBase + " (2)")));
        Assert.True(c.Pause[1]);
        Assert.True(c.Pauseicons[1].Enabled);
        Assert.Equal(0, board.PendingSteps(1));
        Assert.True(board.RecordPanelOpen);

        // The button must see that the take is over. If its state still said recording, this press
        // would stop instead of starting take 3.
        board.Click("RecButton");
        Assert.True(c.Recording);
        Assert.Same(c.Red, c.Recimage.Picture);
        Assert.True(recorder.recOutput);
        board.Play(10);
        board.Click("RecButton");
        Assert.False(recorder.audioListenerActive);
        Assert.True(File.Exists(board.FileOf(BasicAudio.RecordBase + " (3)")));
    }

    [Fact]
    public void A_clip_that_arrives_during_the_next_take_is_listed_without_being_chosen_and_the_take_runs_on()
    {
        using var board = new TestBoard();
        var c = board.C;
        var recorder = board.Host.Object("OutputRecorder").Require<Quendal>();
        var dropdown = c.basicAudio.recordDropdown;
        board.Program(1, 1);
        board.Click("RecButton");
        board.Play(30);
        // Stop and start in one frame's input: the reload can hand its clip over no earlier than a
        // later frame's tasks, so it always arrives during the new take.
        board.Press("RecButton", 2);
        board.Play(1);
        Assert.Equal(["Recordings"], dropdown.Options);

        board.PlayUntil(() => dropdown.Options.Count == 2, "the first take's clip");
        // The value stays on the heading because choosing a clip during a take would stop that
        // take, as the test above shows.
        Assert.Equal(0, dropdown.Value);
        Assert.Null(c.basicAudio.currentAsrc.Clip);
        Assert.True(recorder.recOutput);
        Assert.True(c.Recording);
        Assert.Same(c.Red, c.Recimage.Picture);
        Assert.Equal("Audio recording...", c.basicAudio.info.Text);
        Assert.True(board.RecordPanelOpen);
        // Starting the second take does not resume the pad paused by the first stop; only the
        // close below does.
        Assert.True(c.Pause[1]);

        // Closed during the take: the patterns run again while the capture goes on.
        board.Click("RecordPanelClose");
        Assert.False(c.Pause[1]);
        Assert.Equal(1, board.PendingSteps(1));
        Assert.True(recorder.recOutput);

        board.Play(20);
        board.Click("RecButton");
        string second = BasicAudio.RecordBase + " (2)";
        // Waits for the clip by name, since the first take's arrival has already added an entry.
        // The second is chosen on arrival because no take is running by then.
        board.PlayUntil(() => c.basicAudio.currentAsrc.Clip?.Name == second, "the second take's clip");
        Assert.Equal(2, dropdown.Value);
        Assert.Equal(["Recordings", First, second], dropdown.Options);
    }
}
