using Lumtrax.Controller;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.StepClock;

/// <summary>Rings at 1/60 s frames: at 140 beats per minute a step (15/140 s) lasts 7 frames and a
/// cycle of 30 steps 210 frames, 3.5 s.</summary>
public sealed class StepRingTests
{
    private const int Step140 = 7;
    private const int Cycle140 = 30 * Step140;

    [Fact]
    public void Every_step_task_name_is_Sequencer_pad_Beat_step_and_reaches_the_ring()
    {
        using var board = new TestBoard();
        Assert.Equal("Sequencer1Beat2", SequencerEngineScript.StepTaskName(1, 2));
        Assert.Equal("Sequencer32Beat30", SequencerEngineScript.StepTaskName(32, 30));
        var names = new HashSet<string>();
        for (int n = 1; n <= 32; n++)
            for (int k = 1; k <= 30; k++)
            {
                string name = SequencerEngineScript.StepTaskName(n, k);
                Assert.True(board.C.HasTask(name), name);
                Assert.True(names.Add(name));
            }
    }

    [Fact]
    public void A_pattern_with_only_step_1_sounds_one_step_time_after_the_ring_starts_and_then_every_30_step_times()
    {
        using var board = new TestBoard();
        board.OpenPad(4);
        long start = board.Frame;
        board.Click("Seq1Button1");
        board.ClosePanel();
        var hits = TestBoard.HitsOf(board.Watch(3 * Cycle140 + 20), 4);
        Assert.Equal(new[] { start + Step140, start + Step140 + Cycle140, start + Step140 + 2 * Cycle140, start + Step140 + 3 * Cycle140 }, hits);
        Assert.Equal(3.5, (hits[1] - hits[0]) * board.Host.Step, 9);
    }

    [Fact]
    public void A_ring_never_sounds_at_the_moment_it_is_started()
    {
        using var board = new TestBoard();
        board.C.SeqStep[2, 1] = true;
        board.C.StartSequencer(2);
        Assert.False(board.C.PadSource[2].IsPlaying);
        Assert.Same(board.C.Pad, board.C.PAD[2].Image!.Picture);
    }

    [Fact]
    public void Step_30_hands_on_to_step_1_in_hits_and_in_lights()
    {
        using var board = new TestBoard();
        board.OpenPad(1);
        long start = board.Frame;
        board.Click("Seq1Button30");
        board.Click("Seq1Button1");
        var log = board.Watch(Cycle140 + 2 * Step140);
        Assert.Equal(new[] { start + Step140, start + Cycle140, start + Cycle140 + Step140 }, TestBoard.HitsOf(log, 1));
        var lights = TestBoard.LightsOf(log);
        Assert.Equal(Enumerable.Range(1, 30).Append(1).Append(2).ToArray(), lights.Select(l => l.Light).ToArray());
        Assert.Equal(Enumerable.Range(1, 32).Select(i => start + i * Step140).ToArray(), lights.Select(l => l.Frame).ToArray());
    }

    [Fact]
    public void A_tempo_change_reaches_the_ring_one_step_later()
    {
        using var board = new TestBoard();
        board.OpenPad(5);
        long start = board.Frame;
        for (int k = 1; k <= 30; k++) board.C.SeqStep[5, k] = true;
        board.Frames(Step140 + 1);
        // Step 2 is waiting with the old time; 240 (ten presses, in the next frame) gives steps of 4 frames
        // from step 3's wait on.
        board.Press("SeqBpmPlusButton", 10);
        var hits = TestBoard.HitsOf(board.Watch(20), 5);
        Assert.Equal(new[] { start + 14, start + 18, start + 22, start + 26 }, hits);
    }

    [Fact]
    public void A_step_set_while_the_ring_is_elsewhere_sounds_when_reached_and_one_cleared_before_it_fires_stays_silent()
    {
        using var board = new TestBoard();
        board.OpenPad(3);
        long start = board.Frame;
        board.Frames(2 * Step140);
        board.Click("Seq1Button5");
        board.Click("Seq1Button6");
        Assert.Equal(new[] { start + 5 * Step140 }, TestBoard.HitsOf(board.Watch(3 * Step140 - 1), 3));
        board.Click("Seq1Button6");
        Assert.Empty(TestBoard.HitsOf(board.Watch(3 * Step140), 3));
    }

    [Fact]
    public void A_second_ring_start_doubles_every_hit_until_one_stop_silences_both_chains()
    {
        using var board = new TestBoard();
        long first = board.Program(6, 1) + Step140;
        board.Frames(100);
        board.C.StartSequencer(6);
        long second = board.Frame + Step140;
        Assert.Equal(2, board.PendingSteps(6));

        var hits = TestBoard.HitsOf(board.Watch(2 * Cycle140), 6);
        var expected = new[] { first + Cycle140, second, first + 2 * Cycle140, second + Cycle140 }.Where(f => f <= board.Frame).Order();
        Assert.Equal(expected, hits);

        board.C.StopCurrentCoroutine(6);
        Assert.Equal(0, board.PendingSteps(6));
        Assert.Empty(TestBoard.HitsOf(board.Watch(2 * Cycle140), 6));
    }

    [Fact]
    public void A_stop_and_a_start_in_quick_succession_begin_again_at_step_1()
    {
        using var board = new TestBoard();
        board.Program(7, 1);
        board.Frames(5 * Step140 + 3);
        Assert.Equal(1, board.PendingAt(7, 6));
        board.C.StopCurrentCoroutine(7);
        board.C.StartSequencer(7);
        long restart = board.Frame;
        Assert.Equal(1, board.PendingAt(7, 1));
        Assert.Equal(new[] { restart + Step140 }, TestBoard.HitsOf(board.Watch(Cycle140 - Step140), 7));
    }

    [Fact]
    public void Closing_the_panel_of_an_active_pattern_keeps_it_sounding_and_stops_only_the_lights()
    {
        using var board = new TestBoard();
        board.Program(2, 1, 2, 3);
        var log = board.Watch(Cycle140);
        Assert.Equal(3, TestBoard.HitsOf(log, 2).Length);
        Assert.Empty(TestBoard.LightsOf(log));
    }

    [Fact]
    public void Time_scale_0_freezes_rings_lights_and_flashes_and_they_resume_with_their_remainder()
    {
        using var board = new TestBoard();
        board.OpenPad(8);
        board.Click("Seq1Button1");
        board.Frames(Step140 - 1);
        Assert.Same(board.C.PadPrsd, board.C.PAD[8].Image!.Picture);
        Assert.Same(board.C.Green, board.C.SeqencerLED[1].Picture);

        board.Frames(2);
        board.Engine.Clock.TimeScale = 0;
        board.Frames(300);
        Assert.Same(board.C.PadPrsd, board.C.PAD[8].Image!.Picture);
        Assert.Same(board.C.Green, board.C.SeqencerLED[1].Picture);
        Assert.Equal(1, board.PendingAt(8, 2));
        Assert.NotSame(board.C.Green, board.C.SeqencerLED[2].Picture);

        board.Engine.Clock.TimeScale = 1;
        // Two of the flash's five frames and of the light's seven were spent before the pause.
        board.Frames(2);
        Assert.Same(board.C.PadPrsd, board.C.PAD[8].Image!.Picture);
        board.Frames(1);
        Assert.Same(board.C.Pad, board.C.PAD[8].Image!.Picture);
        board.Frames(1);
        Assert.Same(board.C.Green, board.C.SeqencerLED[1].Picture);
        board.Frames(1);
        Assert.Same(board.C.Blue, board.C.SeqencerLED[1].Picture);
        Assert.Same(board.C.Green, board.C.SeqencerLED[2].Picture);
    }

    [Fact]
    public void Thirty_two_rings_at_different_tempos_keep_their_own_step_times()
    {
        using var board = new TestBoard();
        var c = board.C;
        for (int n = 1; n <= 32; n++)
        {
            c.BPMSeq[n] = 240 - 7 * (n - 1);
            c.SeqBeatTime[n] = SequencerEngineScript.StepTimeOf(c.BPMSeq[n]);
            for (int k = 1; k <= 30; k++) c.SeqStep[n, k] = true;
            c.StartSequencer(n);
        }
        var log = board.Watch(400);
        for (int n = 1; n <= 32; n++)
        {
            // A step lasts the fewest whole frames that cover its step time.
            int frames = (int)Math.Ceiling(c.SeqBeatTime[n] * 60 - 1e-4);
            var hits = TestBoard.HitsOf(log, n);
            Assert.True(hits.Length >= 400 / frames - 1, $"pad {n}");
            Assert.All(hits.Zip(hits.Skip(1), (a, b) => b - a), gap => Assert.Equal(frames, gap));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(32)]
    [InlineData(0)]
    [InlineData(33)]
    [InlineData(-1)]
    public void A_ring_start_by_number_starts_that_pads_ring_at_step_1_and_a_number_that_is_no_pad_starts_none(int number)
    {
        using var board = new TestBoard();
        board.C.Start_Sequencer(number);
        for (int pad = 1; pad <= 32; pad++)
        {
            Assert.Equal(pad == number ? 1 : 0, board.PendingSteps(pad));
            Assert.Equal(pad == number ? 1 : 0, board.PendingAt(pad, 1));
        }
    }
}
