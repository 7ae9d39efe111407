/*
 * Checks how a test drives a scene through its host. A builder callback fills the scene, calls
 * such as Press, HoldKey and TapKey ask for input, and Frames then runs the frames in which
 * behaviours and listeners see it. Results come back through captured variables, a probe's list or
 * the host's own queries.
 */
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Devices;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Tests.Platform.Hosting;

public class HeadlessHostTests
{
    /// <summary>
    /// Logs key state with the frame count from inside Update, so a test can tell which frame saw
    /// it.
    /// </summary>
    private sealed class KeyProbe : Behaviour
    {
        public List<string> Seen { get; } = [];

        protected internal override void Update()
        {
            if (Engine.Keys.IsHeld(HardwareKey.Menu)) Seen.Add($"menu-held@{Engine.Clock.FrameCount}");
            if (Engine.Keys.WasPressed(HardwareKey.Back)) Seen.Add($"back@{Engine.Clock.FrameCount}");
        }
    }

    [Fact]
    public void A_press_by_scene_name_fires_in_the_next_frames_input_step()
    {
        int presses = 0;
        long frameOfPress = -1;
        var host = TestScenes.Host(s =>
        {
            var b = s.CreateObject("MenuButton").Add(new Button());
            b.OnClick.AddListener(() => { presses++; frameOfPress = s.Engine.Clock.FrameCount; });
        });
        host.Press("MenuButton");
        // Press only queues the click, so nothing has fired until a frame runs.
        Assert.Equal(0, presses);
        host.Frames(1);
        Assert.Equal((1, 1L), (presses, frameOfPress));
    }

    [Fact]
    public void A_press_on_a_hidden_or_missing_control_fails_with_its_name()
    {
        var host = TestScenes.Host(s => s.CreateObject("QuitPanel").AddChild("QuitYes").Add(new Button()));
        host.Object("QuitPanel").Hide();
        // The button itself was never hidden; its parent was, and that is enough to refuse the
        // press.
        var e = Assert.Throws<SceneContractException>(() => host.Press("QuitYes"));
        Assert.Contains("QuitYes", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Held_keys_read_as_held_every_frame_and_a_tap_reads_as_pressed_for_one_frame()
    {
        KeyProbe probe = null!;
        var host = TestScenes.Host(s => probe = s.CreateObject("K").Add(new KeyProbe()));
        host.HoldKey(HardwareKey.Menu);
        host.Frames(2);
        host.HoldKey(HardwareKey.Menu, false);
        host.TapKey(HardwareKey.Back);
        host.Frames(2);
        // Frame counts start at 1. The release and the tap both take effect in frame 3, and by
        // frame 4 the tap is gone.
        Assert.Equal(["menu-held@1", "menu-held@2", "back@3"], probe.Seen);
    }

    [Fact]
    public void The_host_reports_what_a_control_shows()
    {
        var host = TestScenes.Host(s => s.CreateObject("BpmSequencerTv").Add(new TextLabel { Text = "140" }));
        Assert.Equal("140", host.TextOf("BpmSequencerTv"));
        Assert.True(host.IsShown("BpmSequencerTv"));
    }
}
