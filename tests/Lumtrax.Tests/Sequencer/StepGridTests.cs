/*
 * Tests the step grid of the sequencer panel: setting and clearing a pad's steps, and what closing
 * the panel then does to its pattern. The panel and its 30 buttons are shared by the pads, so a
 * press acts on the pad whose panel is open. Opening an idle pad starts its ring, a chain of step
 * tasks with one pending at a time. Closing decides from the steps left whether the pad becomes
 * active or its ring stops, so the tests follow the order open, edit, close, and then look at
 * flags, pending tasks and hits.
 */
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Sequencer;

public sealed class StepGridTests
{
    private static string StepButton(int k) => "Seq1Button" + TestBoard.N(k);

    [Fact]
    public void Each_step_button_toggles_its_own_step_of_the_open_pad()
    {
        using var board = new TestBoard();
        board.OpenPad(12);
        for (int k = 1; k <= 30; k++)
        {
            board.Click(StepButton(k));
            // The whole row is compared after each press, so a button that also changed a
            // neighbour's step would be caught.
            for (int j = 1; j <= 30; j++) Assert.Equal(j <= k, board.C.SeqStep[12, j]);
            Assert.Same(board.C.SeqPressed, board.C.SequencerButton[k].Image!.Picture);
        }
        Assert.Equal(30, board.C.Seqiconint[12]);
    }

    [Fact]
    public void The_public_step_handlers_reach_the_toggle_with_their_own_step()
    {
        using var board = new TestBoard();
        board.OpenPad(2);
        board.C.GetHandler("_ButtonSeqBool17")();
        Assert.True(board.C.SeqStep[2, 17]);
        // The count shows that the handler set step 17 and no other.
        Assert.Equal(1, Enumerable.Range(1, 30).Count(k => board.C.SeqStep[2, k]));
    }

    [Fact]
    public void A_step_button_pressed_with_no_panel_open_changes_nothing_not_even_its_picture()
    {
        using var board = new TestBoard();
        board.Click(StepButton(4));
        // With no open pad there is no row to edit, so step 4 is checked on all 32 pads.
        Assert.All(Enumerable.Range(1, 32), n => Assert.False(board.C.SeqStep[n, 4]));
        Assert.Same(board.C.SeqReleased, board.C.SequencerButton[4].Image!.Picture);
        Assert.All(Enumerable.Range(1, 32), n => Assert.Equal(0, board.C.Seqiconint[n]));
    }

    [Fact]
    public void Toggling_a_step_twice_restores_the_cell_the_count_and_the_icon()
    {
        using var board = new TestBoard();
        board.OpenPad(9);
        board.Click(StepButton(3));
        board.Click(StepButton(8));
        Assert.Equal(2, board.C.Seqiconint[9]);
        Assert.True(board.C.Seqicon[9].Enabled);
        board.Click(StepButton(8));
        Assert.False(board.C.SeqStep[9, 8]);
        Assert.Equal(1, board.C.Seqiconint[9]);
        // The icon stands for "at least one step set": it stays on when the count falls from 2 to
        // 1 and goes off at 0.
        Assert.True(board.C.Seqicon[9].Enabled);
        board.Click(StepButton(3));
        Assert.Equal(0, board.C.Seqiconint[9]);
        Assert.False(board.C.Seqicon[9].Enabled);
        Assert.Same(board.C.SeqReleased, board.C.SequencerButton[3].Image!.Picture);
    }

    [Fact]
    public void Opening_a_panel_paints_the_step_buttons_from_the_pads_row_and_shows_its_tempo()
    {
        using var board = new TestBoard();
        board.Program(4, 2, 29);
        board.OpenPad(4);
        board.Click("SeqBpmPlusButton", 9);
        board.ClosePanel();
        // Programming pad 6 repaints the shared buttons with its own row, so the right picture
        // below must come from opening pad 4 again.
        board.Program(6, 3);
        board.OpenPad(4);
        for (int k = 1; k <= 30; k++)
            Assert.Same(k is 2 or 29 ? board.C.SeqPressed : board.C.SeqReleased, board.C.SequencerButton[k].Image!.Picture);
        // The tempo starts at 140 and a press adds 10: 140 + 9 * 10 = 230.
        Assert.Equal("230", board.C.BpmSequencerTv.Text);
    }

    [Fact]
    public void With_two_panels_open_the_lowest_pad_is_edited_cleared_and_checked_on_close()
    {
        using var board = new TestBoard();
        board.OpenPad(7);
        // Mixer mode is still on after the first panel opens, so this press opens a second one
        // instead of playing the pad. Pad 3 is then edited because its number is lower, although
        // pad 7 was opened first.
        board.PressPad(3);
        board.Click(StepButton(5));
        Assert.True(board.C.SeqStep[3, 5]);
        Assert.False(board.C.SeqStep[7, 5]);
        board.ClosePanel();
        Assert.True(board.C.SEQUENCERAktifmi[3]);
        // Pad 7's ring, started when its panel opened, runs on with the pad still inactive.
        Assert.False(board.C.SEQUENCERAktifmi[7]);
        Assert.Equal(1, board.PendingSteps(7));
        Assert.All(Enumerable.Range(1, 32), n => Assert.False(board.C.SequencerIsOn(n)));
    }

    [Fact]
    public void A_pad_whose_ring_ran_on_after_a_two_panel_close_sounds_once_per_cycle_when_opened_and_programmed_again()
    {
        using var board = new TestBoard();
        board.OpenPad(3);
        board.PressPad(7);
        board.Frames(10);
        // The close check looks at pad 3 only, the lowest open pad, and leaves pad 7's ring
        // running.
        board.ClosePanel();
        Assert.Equal(1, board.PendingSteps(7));

        board.Program(7, 1);
        // Opening pad 7 again must not leave a second ring beside the one still running.
        Assert.Equal(1, board.PendingSteps(7));
        // 210 frames are one cycle of 30 steps at 7 frames each. Two rings would hit the pad twice
        // in that time.
        Assert.Single(TestBoard.HitsOf(board.Watch(210), 7));
    }

    [Fact]
    public void Clearing_an_empty_row_leaves_the_count_at_0_the_icon_off_and_every_step_released()
    {
        using var board = new TestBoard();
        board.OpenPad(5);
        board.Click("SeqClearButton");
        // The count is set to 0, not lowered below it.
        Assert.Equal(0, board.C.Seqiconint[5]);
        Assert.False(board.C.Seqicon[5].Enabled);
        Assert.All(Enumerable.Range(1, 30), k => Assert.Same(board.C.SeqReleased, board.C.SequencerButton[k].Image!.Picture));
    }

    [Fact]
    public void Clearing_a_running_pattern_and_closing_stops_the_ring_and_makes_the_pad_idle()
    {
        using var board = new TestBoard();
        board.Program(10, 1, 9);
        board.OpenPad(10);
        board.Click("SeqClearButton");
        // The clear leaves the ring to the close check.
        Assert.Equal(1, board.PendingSteps(10));
        Assert.True(board.C.SEQUENCERAktifmi[10]);
        board.ClosePanel();
        Assert.False(board.C.SEQUENCERAktifmi[10]);
        // The row is empty, so the silence checked next would not prove that the ring stopped; the
        // pending count does.
        Assert.Equal(0, board.PendingSteps(10));
        Assert.Empty(TestBoard.HitsOf(board.Watch(250), 10));
    }

    [Fact]
    public void Clearing_and_setting_new_steps_before_the_close_keeps_the_ring_running_with_them()
    {
        using var board = new TestBoard();
        board.Program(10, 1);
        board.OpenPad(10);
        board.Click("SeqClearButton");
        board.Click(StepButton(15));
        board.ClosePanel();
        Assert.True(board.C.SEQUENCERAktifmi[10]);
        Assert.Equal(1, board.PendingSteps(10));
        // The window is longer than a cycle, so step 15 must come up in it. Had step 1 survived
        // the clear, there would be a second hit.
        Assert.Single(TestBoard.HitsOf(board.Watch(211), 10));
    }

    [Fact]
    public void A_paused_pad_cleared_given_new_steps_and_closed_is_active_and_unpaused_but_has_no_ring()
    {
        using var board = new TestBoard();
        board.Program(13, 1);
        // Closing the panel has left mixer mode, so a press on the active pad now pauses it and
        // stops its ring.
        board.PressPad(13);
        board.OpenPad(13);
        board.Click("SeqClearButton");
        // Clearing the row lifts the pad's pause as well, but does not start the ring again.
        Assert.False(board.C.Pause[13]);
        Assert.False(board.C.Pauseicons[13].Enabled);
        board.Click(StepButton(2));
        board.ClosePanel();
        // The close check makes the pad active because a step is set. It does not start a ring,
        // and the pause had already stopped the old one.
        Assert.True(board.C.SEQUENCERAktifmi[13]);
        Assert.Equal(0, board.PendingSteps(13));

        // The next press takes the pause branch, with no ring to stop; the one after restarts it.
        board.PressPad(13);
        Assert.True(board.C.Pause[13]);
        Assert.True(board.C.Pauseicons[13].Enabled);
        Assert.Equal(0, board.PendingSteps(13));
        board.PressPad(13);
        // The restart begins the pattern at step 1.
        Assert.Equal(1, board.PendingAt(13, 1));
    }

    [Fact]
    public void A_paused_pad_opened_and_closed_without_clearing_stays_paused_with_no_lights_moving()
    {
        using var board = new TestBoard();
        board.Program(14, 1, 2);
        board.PressPad(14);
        board.OpenPad(14);
        // 100 frames would cover 14 steps at the start-up tempo, so a ring started by opening the
        // panel would have shown its lights.
        Assert.Empty(TestBoard.LightsOf(board.Watch(100)));
        board.ClosePanel();
        Assert.True(board.C.Pause[14]);
        Assert.True(board.C.SEQUENCERAktifmi[14]);
        Assert.True(board.C.SeqStep[14, 2]);
        Assert.Equal(0, board.PendingSteps(14));
    }

    [Fact]
    public void A_paused_pad_whose_steps_are_turned_off_one_by_one_becomes_inactive_but_keeps_its_pause_flag_and_icon()
    {
        using var board = new TestBoard();
        board.Program(15, 4, 6);
        board.PressPad(15);
        board.OpenPad(15);
        // Turning off the last step empties the row just as the clear button does, but leaves the
        // pause alone. The close then only takes away the active state.
        board.Click(StepButton(4));
        board.Click(StepButton(6));
        board.ClosePanel();
        Assert.False(board.C.SEQUENCERAktifmi[15]);
        Assert.True(board.C.Pause[15]);
        Assert.True(board.C.Pauseicons[15].Enabled);
        // Inactive again: a press plays the sample.
        board.PressPad(15);
        Assert.True(board.C.PadSource[15].IsPlaying);
    }

    [Fact]
    public void Closing_hides_the_panel_and_the_hint_leaves_mixer_mode_and_clears_every_open_flag()
    {
        using var board = new TestBoard();
        board.OpenPad(1);
        board.PressPad(2);
        // The hint and the glow are switched on by hand, so that the close has something to turn
        // off.
        board.C.infoTextObject.Show();
        board.C.MixerButtonGlow.Enabled = true;
        board.ClosePanel();
        Assert.False(board.C.MainAnimator.GetBool("Seqenceris"));
        Assert.False(board.C.infoTextObject.Shown);
        Assert.False(board.C.MixerButtonBoolValue);
        Assert.False(board.C.MixerButtonGlow.Enabled);
        Assert.All(Enumerable.Range(1, 32), n => Assert.False(board.C.SequencerIsOn(n)));
    }

    [Fact]
    public void With_no_panel_open_the_clear_and_the_close_check_do_nothing()
    {
        using var board = new TestBoard();
        board.Program(16, 3);
        // The pad is paused and has a step set, so a clear or close check that picked it by
        // mistake would show in one of the values below.
        board.PressPad(16);
        board.C._SSequencerClear();
        board.C.AktifSequencerlarKontrolEdilsin();
        Assert.True(board.C.Pause[16]);
        Assert.True(board.C.SeqStep[16, 3]);
        Assert.Equal(1, board.C.Seqiconint[16]);
        Assert.True(board.C.SEQUENCERAktifmi[16]);
    }

    [Fact]
    public void Through_the_panels_own_buttons_a_cleared_pattern_is_stopped_by_the_close()
    {
        using var board = new TestBoard();
        board.OpenPad(17);
        board.Click(StepButton(1));
        // Here the close goes through the panel's own button, where ClosePanel calls the handler
        // directly, so the button's wiring is tested too.
        board.Click("SeqCloseButton");
        Assert.True(board.C.SEQUENCERAktifmi[17]);
        board.OpenPad(17);
        board.Click("SeqClearButton");
        board.Click("SeqCloseButton");
        Assert.False(board.C.SEQUENCERAktifmi[17]);
        Assert.Equal(0, board.PendingSteps(17));
        Assert.False(board.C.MixerButtonBoolValue);
    }
}
