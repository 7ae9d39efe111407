using Lumtrax.Board;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Sequencer;

public sealed class StepHitTests
{
    // A step at the start-up tempo of 140 lasts 7 frames.
    private const int Step140 = 7;

    [Fact]
    public void A_hit_plays_the_pads_sample_and_flashes_the_pad_for_0_07_s()
    {
        using var board = new TestBoard(AudioRig.PadClip(20)!.Frequency);
        long started = board.Program(20, 1);
        board.RunTo(started + Step140 - 1);
        Assert.Same(board.C.Pad, board.C.PAD[20].Image!.Picture);
        board.Frames(1);
        Assert.Same(board.C.PadPrsd, board.C.PAD[20].Image!.Picture);
        Assert.Equal(TestBoard.AsStereo(board.C.PadSource[20].Clip!, 256), board.Render(256));
        // Five frames cover 0.07 s; four do not.
        board.Frames(4);
        Assert.Same(board.C.PadPrsd, board.C.PAD[20].Image!.Picture);
        board.Frames(1);
        Assert.Same(board.C.Pad, board.C.PAD[20].Image!.Picture);
    }

    [Fact]
    public void At_240_hits_four_frames_apart_each_reset_puts_the_rest_picture_back_on_its_own_schedule()
    {
        using var board = new TestBoard();
        // The pad at 240 first; with no step set the close stops its ring, and the next opening starts it afresh.
        board.OpenPad(21);
        board.Click("SeqBpmPlusButton", 10);
        board.ClosePanel();
        board.OpenPad(21);
        long start = board.Frame;
        board.Click("Seq1Button1");
        board.Click("Seq1Button2");
        var flashed = new List<long>();
        while (board.Frame < start + 16)
        {
            board.Frames(1);
            if (board.C.PAD[21].Image!.Picture == board.C.PadPrsd) flashed.Add(board.Frame - start);
        }
        // Hits at +4 and +8; the first hit's reset at +9 ends the second flash early too.
        Assert.Equal(new long[] { 4, 5, 6, 7, 8 }, flashed);
    }

    [Fact]
    public void A_light_stays_green_for_the_step_time_it_was_lit_with_even_when_the_tempo_changes()
    {
        using var board = new TestBoard();
        board.OpenPad(22);
        long start = board.Frame;
        board.Frames(7);
        Assert.Same(board.C.Green, board.C.SeqencerLED[1].Picture);
        // Light 1 was lit with 7 frames; a tempo of 240 now (ten presses in the next frame) changes its reset in no way.
        board.Press("SeqBpmPlusButton", 10);
        board.Frames(6);
        Assert.Same(board.C.Green, board.C.SeqencerLED[1].Picture);
        board.Frames(1);
        Assert.Same(board.C.Blue, board.C.SeqencerLED[1].Picture);
        // Step 2 fired at +14 with the old wait and lit its light with the new step time: 4 frames.
        Assert.Equal(start + 14, board.Frame);
        Assert.Same(board.C.Green, board.C.SeqencerLED[2].Picture);
        board.Frames(3);
        Assert.Same(board.C.Green, board.C.SeqencerLED[2].Picture);
        board.Frames(1);
        Assert.Same(board.C.Blue, board.C.SeqencerLED[2].Picture);
    }

    [Fact]
    public void A_ring_on_an_empty_row_lights_the_strip_and_never_plays_or_flashes_its_pad()
    {
        using var board = new TestBoard();
        board.OpenPad(23);
        var log = board.Watch(210);
        Assert.Equal(30, TestBoard.LightsOf(log).Length);
        Assert.Empty(TestBoard.HitsOf(log, 23));
        Assert.False(board.C.PadSource[23].IsPlaying);
    }

    [Fact]
    public void A_ring_stopped_while_its_light_is_green_and_its_pad_flashing_lets_both_finish()
    {
        using var board = new TestBoard();
        board.OpenPad(24);
        board.Click("Seq1Button1");
        board.Frames(6);
        board.C.StopCurrentCoroutine(24);
        Assert.Same(board.C.PadPrsd, board.C.PAD[24].Image!.Picture);
        Assert.Same(board.C.Green, board.C.SeqencerLED[1].Picture);
        board.Frames(5);
        Assert.Same(board.C.Pad, board.C.PAD[24].Image!.Picture);
        board.Frames(2);
        Assert.Same(board.C.Blue, board.C.SeqencerLED[1].Picture);
        Assert.Empty(TestBoard.LightsOf(board.Watch(30)));
    }

    [Fact]
    public void A_light_lit_again_while_its_earlier_reset_is_pending_turns_blue_at_the_earlier_reset()
    {
        using var board = new TestBoard();
        board.OpenPad(25);
        board.Frames(3);
        board.PressPad(26);
        // Pad 26's ring is 4 frames behind pad 25's: both light light 1.
        board.Frames(7);
        Assert.Same(board.C.Green, board.C.SeqencerLED[1].Picture);
        board.Frames(3);
        Assert.Same(board.C.Blue, board.C.SeqencerLED[1].Picture);
        board.Frames(4);
        Assert.Same(board.C.Blue, board.C.SeqencerLED[1].Picture);
    }
}
