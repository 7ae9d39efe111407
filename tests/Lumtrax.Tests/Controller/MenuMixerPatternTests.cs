using Lumtrax.Platform.Audio;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Controller;

public class MenuMixerPatternTests
{
    private static AudioClip Click()
    {
        var clip = AudioClip.Create("click", 480, 1, 48_000);
        clip.SetData([1f, 0.5f, 0.25f], 0);
        return clip;
    }

    [Fact]
    public void A_pattern_set_in_mixer_mode_loops_at_140_and_a_press_pauses_it_and_the_next_resumes_it_at_step_1()
    {
        using var board = new TestBoard();
        board.C.PadSource[3].Clip = Click();

        board.PlayClick("MixerButton");             // frame 1
        board.PlayClick("Button3");                 // frame 2: the ring starts
        board.PlayClick("Seq1Button1");
        board.PlayClick("Seq1Button9");
        board.PlayClick("MixerButton");             // closed with steps set: the pattern is active
        Assert.True(board.C.SEQUENCERAktifmi[3]);

        // A step of 15/140 s lasts 7 frames: step k fires 7k frames after the ring started.
        board.Play(280);
        Assert.Equal([2 + 7, 2 + 63, 2 + 217, 2 + 273], board.OnsetFrames());

        int quietFrom = board.Heard.Count;
        board.PlayClick("Button3");                 // frame 286: pause
        Assert.True(board.C.Pause[3]);
        board.Play(100);
        Assert.Empty(board.OnsetFrames(fromSample: quietFrom));

        board.PlayClick("Button3");                 // frame 387: resume at step 1
        int resumed = 387;
        board.Play(70);
        Assert.Equal([resumed + 7, resumed + 63], board.OnsetFrames(fromSample: quietFrom));
    }
}
