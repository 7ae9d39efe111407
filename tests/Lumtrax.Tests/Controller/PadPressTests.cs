/*
 * Checks what a pad press does in the states a pad can be in: idle, sounding, running a pattern,
 * paused, or pressed in mixer mode. Sound is checked by rendering blocks and comparing them with
 * the clip's own samples, and patterns by counting the steps waiting in the scene's tasks. A
 * running ring keeps one step pending, so a count of 0 means stopped and 2 would mean a doubled
 * chain. At the starting tempo of 140 a step lasts 15/140 s, about 6.4 frames, and so fires on the
 * seventh.
 */
using Lumtrax.Board;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Controller;

public sealed class PadPressTests
{
    /// <summary>
    /// Length of a rendered block in sample frames. The third argument of AsStereo is the clip
    /// position a block starts from, so passing Block there means the second block of the clip.
    /// </summary>
    private const int Block = 512;

    // The mixer runs at the clip's own rate, so the pad's samples reach the mix one for one.
    private static TestBoard BoardAtClipRate(int pad) => new(AudioRig.PadClip(pad)!.Frequency);

    [Fact]
    public void A_press_on_an_idle_pad_puts_its_sample_into_the_mix_from_its_first_frame()
    {
        using var board = BoardAtClipRate(7);
        board.PressPad(7);
        var clip = board.C.PadSource[7].Clip!;
        Assert.Equal(TestBoard.AsStereo(clip, Block), board.Render(Block));
    }

    [Fact]
    public void A_second_press_while_the_sample_sounds_starts_it_again_from_the_beginning()
    {
        using var board = BoardAtClipRate(7);
        var clip = board.C.PadSource[7].Clip!;
        board.PressPad(7);
        Assert.Equal(TestBoard.AsStereo(clip, Block), board.Render(Block));
        // Playback has to be past the beginning before the second press; otherwise a restart could
        // not be told from a sound that simply ran on.
        Assert.Equal(TestBoard.AsStereo(clip, Block, Block), board.Render(Block));
        Assert.True(board.C.PadSource[7].IsPlaying);

        board.PressPad(7);
        Assert.Equal(TestBoard.AsStereo(clip, Block), board.Render(Block));
    }

    [Theory]
    [InlineData("APlay1", 1)]
    [InlineData("APlay2", 2)]
    [InlineData("_APlay3", 3)]
    [InlineData("_APlay32", 32)]
    [InlineData("PlayFunction17", 17)]
    [InlineData("Button5Effect", 5)]
    public void Each_pad_handler_name_plays_its_own_pad(string handler, int pad)
    {
        using var board = new TestBoard();
        board.C.GetHandler(handler)();
        for (int n = 1; n <= 32; n++) Assert.Equal(n == pad, board.C.PadSource[n].IsPlaying);
    }

    /// <summary>
    /// The counterpart of the names above: pads 1 and 2 go without the underscore, while 3 and 32
    /// are found only with it.
    /// </summary>
    [Theory]
    [InlineData("APlay3")]
    [InlineData("_APlay1")]
    [InlineData("_APlay2")]
    [InlineData("APlay32")]
    public void Press_handler_names_carry_no_other_spelling(string handler)
    {
        using var board = new TestBoard();
        Assert.False(board.C.HasHandler(handler));
    }

    [Fact]
    public void StartSequencer_by_name_starts_that_pads_ring_at_step_1()
    {
        using var board = new TestBoard();
        board.C.GetHandler("StartSequencer12")();
        Assert.Equal(1, board.Host.Scene.Tasks.CountPending(board.C, "Sequencer12Beat1"));
        Assert.Equal(1, board.PendingSteps(12));
        Assert.All(Enumerable.Range(1, 32).Where(n => n != 12), n => Assert.Equal(0, board.PendingSteps(n)));
    }

    [Fact]
    public void Every_pad_plays_its_own_source_and_no_other()
    {
        using var board = new TestBoard();
        for (int pad = 1; pad <= 32; pad++)
        {
            // Samples of earlier pads may still be sounding, and would fail the check that only
            // the pressed pad plays.
            for (int n = 1; n <= 32; n++) board.C.PadSource[n].Stop();
            board.PressPad(pad);
            for (int n = 1; n <= 32; n++) Assert.Equal(n == pad, board.C.PadSource[n].IsPlaying);
        }
    }

    [Fact]
    public void An_idle_press_changes_no_flag_icon_or_picture()
    {
        using var board = new TestBoard();
        var face = board.C.PAD[4].Image!.Picture;
        board.PressPad(4);
        board.Frames(10);
        Assert.False(board.C.Pause[4]);
        Assert.False(board.C.SEQUENCERAktifmi[4]);
        Assert.False(board.C.Pauseicons[4].Enabled);
        Assert.False(board.C.SequencerIsOn(4));
        Assert.Same(face, board.C.PAD[4].Image!.Picture);
        Assert.Equal(0, board.PendingSteps(4));
    }

    [Fact]
    public void A_running_pad_pauses_on_a_press_and_resumes_at_step_1_on_the_next()
    {
        using var board = new TestBoard();
        board.Program(9, 1);
        Assert.True(board.C.SEQUENCERAktifmi[9]);
        Assert.Equal(1, board.PendingSteps(9));
        // Let the pattern sound, then pause it mid-sample.
        board.Frames(7);
        Assert.True(board.C.PadSource[9].IsPlaying);

        board.PressPad(9);
        Assert.True(board.C.Pause[9]);
        Assert.True(board.C.Pauseicons[9].Enabled);
        Assert.False(board.C.PadSource[9].IsPlaying);
        Assert.Equal(0, board.PendingSteps(9));
        // A ring comes round in 210 frames at this tempo, so 400 would have brought step 1 back at
        // least once if the pause had left a step pending.
        board.Frames(400);
        Assert.False(board.C.PadSource[9].IsPlaying);

        board.PressPad(9);
        Assert.False(board.C.Pause[9]);
        Assert.False(board.C.Pauseicons[9].Enabled);
        Assert.Equal(1, board.PendingAt(9, 1));
        // No sound at the press itself: step 1 fires one step time (7 frames) later.
        Assert.False(board.C.PadSource[9].IsPlaying);
        board.Frames(6);
        Assert.False(board.C.PadSource[9].IsPlaying);
        board.Frames(1);
        Assert.True(board.C.PadSource[9].IsPlaying);
    }

    /// <summary>
    /// A pause keeps the position in the sample, and the ring starting again does not rewind it.
    /// Resuming is silent in itself; the sample goes on only when step 1 fires, seven frames later.
    /// </summary>
    [Fact]
    public void A_paused_pads_next_hit_goes_on_from_where_the_pause_left_its_sample()
    {
        using var board = BoardAtClipRate(3);
        var clip = board.C.PadSource[3].Clip!;
        board.Program(3, 1);
        board.Frames(7);
        Assert.Equal(TestBoard.AsStereo(clip, Block), board.Render(Block));
        board.PressPad(3);
        Assert.All(board.Render(Block), v => Assert.Equal(0f, v));
        board.PressPad(3);
        Assert.All(board.Render(Block), v => Assert.Equal(0f, v));
        board.Frames(7);
        // The first hit played samples 0 to 511 before the pause, so this one begins at 512.
        Assert.Equal(TestBoard.AsStereo(clip, Block, Block), board.Render(Block));
    }

    [Fact]
    public void In_mixer_mode_a_press_opens_the_panel_without_playing_and_starts_an_idle_pads_ring()
    {
        using var board = new TestBoard();
        // Shown by hand, so that the check below depends on the opening press hiding it.
        board.C.infoTextObject.Show();
        var lightBefore = board.C.SeqencerLED[1].Picture;
        board.OpenPad(6);

        Assert.True(board.C.SequencerIsOn(6));
        Assert.False(board.C.PadSource[6].IsPlaying);
        Assert.False(board.C.infoTextObject.Shown);
        Assert.True(board.C.MainAnimator.GetBool("Seqenceris"));
        Assert.Equal(1, board.PendingAt(6, 1));
        // The ring starts before the flag is set, so light 1 waits for step 1.
        Assert.Same(lightBefore, board.C.SeqencerLED[1].Picture);
        board.Frames(7);
        Assert.Same(board.C.Green, board.C.SeqencerLED[1].Picture);
        // Step 1 has lit its light but is not set in the pattern, so the ring passes it without a
        // sound.
        Assert.All(board.Render(Block), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_second_mixer_press_on_the_same_pad_neither_repaints_nor_restarts_the_ring()
    {
        using var board = new TestBoard();
        board.OpenPad(6);
        board.Frames(3);
        // Marks planted to show what the second press touches: a repaint of the row would wipe
        // this picture, while the hint and the panel flag changed below must be put right again.
        board.C.SequencerButton[5].Image!.Picture = board.C.SeqPressed;
        board.C.infoTextObject.Show();
        board.C.MainAnimator.SetBool("Seqenceris", false);

        board.PressPad(6);
        Assert.Equal(1, board.PendingSteps(6));
        Assert.Same(board.C.SeqPressed, board.C.SequencerButton[5].Image!.Picture);
        Assert.False(board.C.infoTextObject.Shown);
        Assert.True(board.C.MainAnimator.GetBool("Seqenceris"));
        // Step 1 still fires on the first press's schedule.
        board.Frames(3);
        // Step 2 is waiting, so step 1 has fired. A ring restarted by the second press would still
        // be waiting for step 1, only three frames after it.
        Assert.Equal(1, board.PendingAt(6, 2));
    }

    [Fact]
    public void Opening_a_second_pad_paints_its_row_and_tempo_and_starts_its_ring_while_the_effects_stay_on_the_lower_pad()
    {
        using var board = new TestBoard();
        board.Program(5, 2, 4);
        board.OpenPad(5);
        // Five presses at 10 each take the tempo from 140 to 90, the text expected once this pad's
        // row is shown.
        board.Click("SeqBpmMinusButton", 5);
        board.ClosePanel();
        // Two different pitches make the slider's value tell which pad the effects panel follows.
        board.C.PadSource[3].Pitch = 1.5f;
        board.C.PadSource[5].Pitch = 0.5f;
        board.OpenPad(3);
        board.PressPad(5);
        // The effects panel stays on the lowest open pad.
        Assert.Equal(1.5f, board.C.PitchSlider!.Value);
        // Opening pad 5 must not write the slider's 1.5 into that pad's source.
        Assert.Equal(0.5f, board.C.PadSource[5].Pitch);
        Assert.True(board.C.SequencerIsOn(3));
        Assert.True(board.C.SequencerIsOn(5));
        // Buttons 2 and 1 stand for a set and an unset step of pad 5, so the row shown is that of
        // the pad opened last, unlike the effects.
        Assert.Same(board.C.SeqPressed, board.C.SequencerButton[2].Image!.Picture);
        Assert.Same(board.C.SeqReleased, board.C.SequencerButton[1].Image!.Picture);
        Assert.Equal("90", board.C.BpmSequencerTv.Text);
        Assert.Equal(1, board.PendingSteps(3));
        // Pad 5's pattern is active and running already: no second chain.
        Assert.Equal(1, board.PendingSteps(5));
    }

    [Fact]
    public void A_paused_pad_opened_in_mixer_mode_stays_paused_with_no_ring()
    {
        using var board = new TestBoard();
        board.Program(8, 1);
        board.PressPad(8);
        Assert.True(board.C.Pause[8]);
        board.OpenPad(8);
        Assert.True(board.C.Pause[8]);
        Assert.Equal(0, board.PendingSteps(8));
        // A ring started by mistake would have reached the set step 1 after seven frames, well
        // within these 60.
        board.Frames(60);
        Assert.False(board.C.PadSource[8].IsPlaying);
    }

    [Fact]
    public void An_idle_pad_opened_and_closed_with_no_step_set_stops_its_ring_and_plays_once_on_its_next_press()
    {
        using var board = new TestBoard();
        board.OpenPad(11);
        board.Frames(20);
        // Opening started a ring although the pad had no pattern. Closing with no step set must
        // end it and leave the pad inactive, or the next press would be taken as a pause instead
        // of playing the sample.
        board.ClosePanel();
        Assert.False(board.C.SEQUENCERAktifmi[11]);
        Assert.Equal(0, board.PendingSteps(11));
        Assert.False(board.C.MixerButtonBoolValue);

        board.PressPad(11);
        Assert.True(board.C.PadSource[11].IsPlaying);
        Assert.Equal(0, board.PendingSteps(11));
    }
}
