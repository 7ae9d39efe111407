using Lumtrax.Controller;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Sequencer;

public class TempoTests
{
    [Theory]
    [InlineData("SeqBpmMinusButton", 13, 10f, "10", 1.5f)]
    [InlineData("SeqBpmMinusButton", 20, 10f, "10", 1.5f)]     // the bound holds
    [InlineData("SeqBpmMinusButton", 2, 120f, "120", 0.125f)]
    [InlineData("SeqBpmPlusButton", 10, 240f, "240", 0.0625f)]
    [InlineData("SeqBpmPlusButton", 15, 240f, "240", 0.0625f)]
    public void Tempo_presses_move_the_open_pad_in_tens_between_10_and_240(string button, int presses, float bpm, string text, float stepTime)
    {
        using var board = new TestBoard();
        var c = board.C;
        var before = c.SeqBeatTime.ToArray();
        board.OpenPad(3);
        board.Click(button, presses);

        Assert.Equal(bpm, c.BPMSeq[3]);
        Assert.Equal(stepTime, c.SeqBeatTime[3]);
        Assert.Equal(text, board.Host.TextOf("BpmSequencerTv"));
        for (int pad = 1; pad <= SequencerEngineScript.PadCount; pad++)
        {
            if (pad == 3) continue;
            Assert.Equal(140f, c.BPMSeq[pad]);
            Assert.Equal(before[pad], c.SeqBeatTime[pad]);
        }
    }

    [Fact]
    public void Every_tempo_on_the_way_has_its_single_precision_step_time()
    {
        using var board = new TestBoard();
        board.OpenPad(4);
        var c = board.C;
        for (int i = 0; i < 13; i++)
        {
            board.Click("SeqBpmMinusButton");
            float bpm = 140f - 10f * (i + 1);
            Assert.Equal(bpm, c.BPMSeq[4]);
            Assert.Equal(BitConverter.SingleToInt32Bits(StartUpStepTime(bpm)), BitConverter.SingleToInt32Bits(c.SeqBeatTime[4]));
        }
    }

    // The step time a pad gets at start-up when the scene sets the start-up tempo to bpm.
    private static float StartUpStepTime(float bpm)
    {
        using var board = new TestBoard(alter: scene =>
            scene.FindRequired(SequencerEngineScript.ObjectName).Require<SequencerEngineScript>().DefaultBPMvalue = bpm);
        Assert.Equal(bpm, board.C.BPMSeq[4]);
        return board.C.SeqBeatTime[4];
    }

    [Fact]
    public void A_press_beyond_a_bound_leaves_the_text_as_it_was()
    {
        using var board = new TestBoard();
        board.OpenPad(2);
        board.Click("SeqBpmPlusButton", 10);
        board.C.BpmSequencerTv.Text = "marker";
        board.Click("SeqBpmPlusButton");
        Assert.Equal("marker", board.Host.TextOf("BpmSequencerTv"));
    }

    [Fact]
    public void The_bounds_are_compared_before_the_change()
    {
        using var board = new TestBoard();
        board.OpenPad(1);
        var c = board.C;
        c.BPMSeq[1] = 15f;
        board.Click("SeqBpmMinusButton");
        Assert.Equal(15f, c.BPMSeq[1]);
        c.BPMSeq[1] = 235f;
        board.Click("SeqBpmPlusButton");
        Assert.Equal(245f, c.BPMSeq[1]);
        Assert.Equal("245", board.Host.TextOf("BpmSequencerTv"));
    }

    [Fact]
    public void With_two_panels_open_the_lower_pad_changes()
    {
        using var board = new TestBoard();
        board.OpenPad(7);
        board.Click(TestBoard.PadName(3));
        board.Click("SeqBpmPlusButton");
        Assert.Equal(150f, board.C.BPMSeq[3]);
        Assert.Equal(140f, board.C.BPMSeq[7]);
    }

    [Fact]
    public void Each_panel_shows_its_own_pads_tempo_after_another_was_changed()
    {
        using var board = new TestBoard();
        board.OpenPad(3);
        board.Click("SeqBpmPlusButton");
        board.Click("SeqCloseButton");

        board.OpenPad(5);
        Assert.Equal("140", board.Host.TextOf("BpmSequencerTv"));
        board.Click("SeqCloseButton");

        board.OpenPad(3);
        Assert.Equal("150", board.Host.TextOf("BpmSequencerTv"));
    }

    [Fact]
    public void With_no_panel_open_the_tempo_handlers_do_nothing()
    {
        using var board = new TestBoard();
        board.Call(nameof(SequencerEngineScript._SBPMminesSequencer));
        board.Call(nameof(SequencerEngineScript._SBPMplusSequencer));
        for (int pad = 1; pad <= SequencerEngineScript.PadCount; pad++)
            Assert.Equal(140f, board.C.BPMSeq[pad]);
    }
}
