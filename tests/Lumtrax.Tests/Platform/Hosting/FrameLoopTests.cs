/*
 * Checks where per-frame components run within a frame, in which order, and which are skipped.
 * ClockReader writes its tag and the frame number to a log passed in by the test, and keeps the
 * two time steps it was given.
 */
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Tasks;

namespace Lumtrax.Tests.Platform.Hosting;

public class FrameLoopTests
{
    /// <summary>A per-frame component that writes when it ran and what it was told.</summary>
    private sealed class ClockReader(List<string> log, string tag) : Component, IFrameComponent
    {
        public List<(float Scaled, float Unscaled)> Steps { get; } = [];

        public void AdvanceFrame(GameClock clock)
        {
            log.Add($"{tag}@{clock.FrameCount}");
            Steps.Add((clock.DeltaTime, clock.UnscaledDeltaTime));
        }
    }

    [Fact]
    public void A_per_frame_component_runs_after_the_later_calls_and_before_the_end_of_frame_waits_told_both_steps()
    {
        ProbeBehaviour probe = null!;
        ClockReader reader = null!;
        var host = TestScenes.Host(s =>
        {
            probe = s.CreateObject("P").Add(new ProbeBehaviour());
            // Writes into the probe's own list, so the order between the two components can be
            // read from one sequence.
            reader = s.CreateObject("R").Add(new ClockReader(probe.Events, "advance"));
        });
        host.Engine.Clock.TimeScale = 0.5f;
        probe.StartCoroutine(probe.NextFrameThenEndOfFrame());
        // Drops what was logged during setup and by starting the coroutine, leaving only the
        // events of the one frame.
        probe.Events.Clear();
        host.Frames(1);
        Assert.Equal(["update@1", "task", "late@1", "advance@1", "eof"], probe.Events);
        // TimeScale 0.5 halves the scaled step and leaves the unscaled one alone.
        Assert.Equal([((float)(HeadlessHost.DefaultStep * 0.5), (float)HeadlessHost.DefaultStep)], reader.Steps);
    }

    [Fact]
    public void Per_frame_components_run_in_scene_order_and_not_while_switched_off_or_hidden()
    {
        var log = new List<string>();
        ClockReader off = null!;
        SceneObject hidden = null!;
        var host = TestScenes.Host(s =>
        {
            s.CreateObject("A").Add(new ClockReader(log, "a"));
            off = s.CreateObject("B").Add(new ClockReader(log, "b"));
            hidden = s.CreateObject("C");
            hidden.Add(new ClockReader(log, "c"));
            s.CreateObject("D").Add(new ClockReader(log, "d"));
        });
        host.Frames(1);
        off.Enabled = false;
        hidden.Hide();
        host.Frames(1);
        // In frame 2 "b" is missing because it is disabled and "c" because its object is hidden.
        Assert.Equal(["a@1", "b@1", "c@1", "d@1", "a@2", "d@2"], log);
    }
}
