using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Board;

/// <summary>Garbage made on the main thread is what stops the audio callback: a steady frame of the board
/// must make none, and neither may a press that pauses or resumes a pattern. Allocations are counted on
/// this thread only, so the tests run beside others.</summary>
public sealed class SteadyFrameAllocationTests
{
    private const int Frames = 600;

    /// <summary>All 32 pads play full patterns, each at its own tempo.</summary>
    private static TestBoard BusyBoard()
    {
        var board = new TestBoard();
        for (int pad = 1; pad <= 32; pad++)
        {
            board.OpenPad(pad);
            board.Click("SeqBpmPlusButton", pad % 11);
            for (int k = 1; k <= 30; k++) board.Press("Seq1Button" + TestBoard.N(k));
            board.Frames(1);
            board.ClosePanel();
        }
        for (int pad = 1; pad <= 32; pad++) Assert.Equal(1, board.PendingSteps(pad));
        return board;
    }

    /// <summary>Bytes allocated on this thread over <paramref name="frames"/> frames, after as many again
    /// to warm up: by then every step of every ring has fired and every light has reset.</summary>
    private static long AllocatedOver(TestBoard board, int frames, Action<int>? beforeFrame = null)
    {
        long before = 0;
        for (int i = -frames; i < frames; i++)
        {
            if (i == 0) before = GC.GetAllocatedBytesForCurrentThread();
            beforeFrame?.Invoke(i);
            board.Frames(1);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_frame_with_all_32_rings_running_and_a_panel_open_allocates_nothing_on_the_main_thread()
    {
        using var board = BusyBoard();
        board.OpenPad(5);
        Assert.True(board.C.SequencerIsOn(5));

        Assert.Equal(0, AllocatedOver(board, Frames));
        for (int pad = 1; pad <= 32; pad++) Assert.Equal(1, board.PendingSteps(pad));
    }

    [Fact]
    public void Pausing_and_resuming_a_pattern_by_its_pad_among_32_running_rings_allocates_nothing_on_the_main_thread()
    {
        using var board = BusyBoard();
        board.PlayLeaveMixerMode();
        Assert.False(board.C.MixerButtonBoolValue);

        // Every 20 frames a press on pad 9, delivered as a host delivers it: it pauses, and the next resumes
        // it with a fresh ring.
        var pad9 = board.C.PAD[9];
        Assert.Equal(0, AllocatedOver(board, Frames, i => { if (i % 20 == 0) board.Engine.EnqueuePress(pad9); }));
        Assert.Equal(Frames / 20 % 2 == 0, !board.C.Pause[9]);
        Assert.Equal(board.C.Pause[9] ? 0 : 1, board.PendingSteps(9));
    }
}
