/*
 * Tests the global pause by stopping the engine's clock in the middle of running patterns,
 * flashes, sounds and a recording. Frames go on being counted while time stands still, so the
 * tests note the frame of each press and move the expected hits by the difference. The second test
 * also listens to the mix and compares it with the recorded file, and the last reloads the scene
 * while the clock is stopped.
 */
using Lumtrax.Controller;
using Lumtrax.Recorder;
using Lumtrax.Tests.Recorder;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Sequencer;

/// <summary>The pause button on the real board. At 140 beats per minute a step lasts 7 frames and a pad's
/// flash 5; the frame that presses the pause still counts its time, the frame that lifts it does not.</summary>
public sealed class GlobalPauseTests
{
    private const int Step = 7;
    /// <summary>
    /// A ring passes 30 steps before it repeats, so a step comes round every 210 frames.
    /// </summary>
    private const int Cycle = 30 * Step;

    [Fact]
    public void The_pause_freezes_rings_lights_flashes_and_the_recorders_timer_and_the_second_press_lets_each_go_on_from_where_it_stood()
    {
        using var board = new TestBoard();
        var c = board.C;
        var recorder = board.Host.Object("OutputRecorder").Require<Quendal>();
        // Pad 6 has all its steps set and its panel closed, pad 4 only steps 1 and 2 with its
        // panel open. The first shows hits going on in the background, the second the lights as
        // well.
        long six = board.Program(6, Enumerable.Range(1, 30).ToArray());
        board.OpenPad(4);
        long four = board.Frame;
        board.Click("Seq1Button1");
        board.Click("Seq1Button2");
        board.Click("RecButton");
        board.RunTo(four + Step);
        Assert.Same(c.PadPrsd, c.PAD[4].Image!.Picture);
        Assert.Same(c.Green, c.SeqencerLED[1].Picture);

        board.Click("PauseButton");
        long paused = board.Frame;
        // Pauseint counts on with each press here: 1 on a fresh board, 2 when paused, 3 after the
        // resume.
        Assert.Equal(2, c.Pauseint);
        Assert.True(c.PauseButtonGlow.Enabled);
        // A running ring has one step task pending at a time; Single() fails if pad 6 has none or
        // several.
        int sixAt = Enumerable.Range(1, 30).Single(k => board.PendingAt(6, k) == 1);
        float micTime = c.basicAudio.MicTime;
        string timer = board.Host.TextOf("RecordTime");

        board.Frames(120);
        Assert.Same(c.PadPrsd, c.PAD[4].Image!.Picture);
        Assert.Same(c.Green, c.SeqencerLED[1].Picture);
        Assert.Equal(1, board.PendingAt(4, 2));
        Assert.Equal(1, board.PendingAt(6, sixAt));
        Assert.Equal(micTime, c.basicAudio.MicTime);
        Assert.Equal(timer, board.Host.TextOf("RecordTime"));
        Assert.True(recorder.recOutput);

        board.Click("PauseButton");
        long resumed = board.Frame;
        Assert.Equal(3, c.Pauseint);
        Assert.False(c.PauseButtonGlow.Enabled);
        // The length of the standstill in frames. What was due after the pause comes this much
        // later.
        long shift = resumed - paused;
        // The flash that began at step 1 had one of its five frames behind it.
        board.Frames(3);
        Assert.Same(c.PadPrsd, c.PAD[4].Image!.Picture);
        board.Frames(1);
        Assert.Same(c.Pad, c.PAD[4].Image!.Picture);

        var log = board.Watch(60);
        // Four frames have run since the resume, so the first one watched is resumed + 5. Pad 4's
        // step 2 had one of its 7 frames behind it and is due at resumed + 6.
        long first = resumed + 5, last = board.Frame;
        Assert.Equal([four + 2 * Step + shift], TestBoard.HitsOf(log, 4));
        // The range starts at 2 because light 1 was lit before the pause. It runs past step 30,
        // but the 60 watched frames end soon after step 10, and the filter drops the rest.
        var lights = Enumerable.Range(2, 30).Select(k => (Frame: four + k * Step + shift, Light: k)).Where(l => l.Frame <= last);
        Assert.Equal(lights, TestBoard.LightsOf(log));
        // Hits due after the pause are shifted first and only then cut to the watched frames.
        var sixHits = Enumerable.Range(1, 60).Select(k => six + k * Step).Where(f => f > paused).Select(f => f + shift)
            .Where(f => f >= first && f <= last);
        Assert.Equal(sixHits, TestBoard.HitsOf(log, 6));
        Assert.True(c.basicAudio.MicTime > micTime);
        // The global pause leaves the pads' own pause flags and icons alone.
        Assert.False(c.Pause[4] || c.Pause[6] || c.Pauseicons[4].Enabled || c.Pauseicons[6].Enabled);
    }

    [Fact]
    public void Under_the_pause_presses_sound_and_the_take_goes_on_and_after_it_a_paused_sound_stays_silent_until_its_next_hit()
    {
        using var board = new TestBoard();
        var c = board.C;
        c.PadSource[5].Clip = TestClips.Tone("tone");
        c.PadSource[9].Clip = TestClips.Click("nine", 0.4f);
        long five = board.PlayProgram(5, 1);
        board.PlayLeaveMixerMode();
        int from = board.Heard.Count;
        board.PlayRecordButton();
        long recorded = board.Frame;
        board.Play((int)(five + Step + 10 - board.Frame));
        Assert.True(c.PadSource[5].IsPlaying);

        board.PlayPauseButton();
        long paused = board.Frame;
        Assert.False(c.PadSource[5].IsPlaying);
        // Steps back over the sound of the pause frame itself: 48,000 / 60 = 800 samples a frame.
        int quietFrom = board.Heard.Count - 800;
        board.Play(30);
        board.PlayClick(TestBoard.PadName(9));
        long pressed = board.Frame;
        board.Play(30);
        board.PlayPauseButton();
        // Step 1 first sounded at five + Step; its next hit is a cycle later plus the frames spent
        // paused.
        long next = five + Step + Cycle + board.Frame - paused;
        board.Play((int)(next + 5 - board.Frame));
        Assert.False(c.Pause[5]);
        Assert.False(c.Pauseicons[5].Enabled);
        int to = board.Heard.Count;
        board.PlayRecordButton();

        // The tone rings on from its next hit; only where it begins counts.
        Assert.Equal([pressed, next], board.OnsetFrames(fromSample: quietFrom).Distinct().Take(2));
        // The sound of frame n ends at sample n * 800, so this covers the frames after the press
        // up to the one before the next hit. The resume lies among them, which shows that the
        // cut-off tone does not pick up again.
        Assert.Equal(0f, Signal.Peak(board.HeardBetween((int)pressed * 800, (int)(next - 1) * 800)));

        string path = board.FileOf(BasicAudio.RecordBase + " (1)");
        TakeFile.AssertHolds(board, path, from, to);
        // The click made during the pause sits in the file at its real distance from the start of
        // the take, so the recording did not stop with the clock.
        Assert.Equal(0.4f, TakeFile.Left(path)[(int)(pressed - recorded) * 800], 3);
    }

    [Fact]
    public void A_scene_reload_during_the_pause_gives_a_board_that_runs()
    {
        using var board = new TestBoard();
        board.Click("PauseButton");
        Assert.Equal(0f, board.Engine.Clock.TimeScale);

        board.Engine.LoadScene(0);
        // The reload builds a new script object, and board.C still refers to the old one.
        var fresh = board.Host.Object(SequencerEngineScript.ObjectName).Require<SequencerEngineScript>();
        Assert.Equal(1f, board.Engine.Clock.TimeScale);
        Assert.Equal(1, fresh.Pauseint);
        Assert.False(fresh.PauseButtonGlow.Enabled);
        double before = board.Engine.Clock.Time;
        board.Frames(6);
        // Six frames of 1/60 s make 0.1 s, so time runs at full speed again.
        Assert.Equal(0.1, board.Engine.Clock.Time - before, 6);
    }
}
