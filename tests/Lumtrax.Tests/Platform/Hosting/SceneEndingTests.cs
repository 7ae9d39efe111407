/*
 * Checks when behaviours hear that their scene ends, on a quit and on a load. Build registers two
 * scenes of the same shape, and the Leaver behaviours in them write to one shared log. Each entry
 * records the scene index, the quit flag and whether Panel can still be found, so comparing the
 * log checks order, count and timing at once.
 */
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Tests.Platform.Hosting;

public class SceneEndingTests
{
    /// <summary>Writes down when it heard that its scene ends, and what it could still see then.</summary>
    private sealed class Leaver(List<string> log, string tag) : Behaviour
    {
        /// <summary>
        /// Runs after the entry is logged, which lets a test act from inside the notification.
        /// </summary>
        public Action? Then { get; set; }

        protected internal override void OnSceneEnding()
        {
            log.Add($"{tag} ends in scene {Scene.Index}: quit={Engine.QuitRequested} sees {Scene.Find("Panel")?.Name ?? "nothing"}");
            Then?.Invoke();
        }
    }

    private static (HeadlessHost Host, List<string> Log, Leaver First) Build()
    {
        var log = new List<string>();
        Leaver first = null!;
        var engine = new Engine(new EngineOptions { Data = Lumtrax.Tests.TestSupport.TestData.FreshFolder() });
        for (int index = 0; index < 2; index++)
        {
            // A for loop has one variable for all its rounds, so the builder lambda needs this
            // copy to keep its own index.
            int i = index;
            engine.RegisterScene(i, s =>
            {
                var leaver = s.CreateObject("A").Add(new Leaver(log, $"a{i}"));
                if (i == 0) first = leaver;
                s.CreateObject("Panel");
                s.CreateObject("B").Add(new Leaver(log, $"b{i}"));
            });
        }
        // Tuple parts are evaluated left to right: making the host builds scene 0, which sets
        // first before it is read here.
        return (new HeadlessHost(engine), log, first);
    }

    [Fact]
    public void A_quit_tells_every_behaviour_once_while_the_scene_is_whole_and_before_the_quit_shows()
    {
        var (host, log, first) = Build();
        host.Frames(1);
        // Quits again from inside the notification; neither this nor the second outside call may
        // add log entries.
        first.Then = host.Engine.Quit;
        host.Engine.Quit();
        host.Engine.Quit();
        Assert.True(host.Engine.QuitRequested);
        Assert.Equal(["a0 ends in scene 0: quit=False sees Panel", "b0 ends in scene 0: quit=False sees Panel"], log);
    }

    [Fact]
    public void A_load_tells_the_old_scene_before_throwing_it_away_also_when_asked_inside_a_frame()
    {
        var (host, log, _) = Build();
        host.Frames(1);
        host.Engine.LoadScene(1);
        Assert.Equal(["a0 ends in scene 0: quit=False sees Panel", "b0 ends in scene 0: quit=False sees Panel"], log);

        log.Clear();
        // Queued input runs within the frame, so this load is asked for while scene 1 is still
        // being stepped.
        host.Engine.EnqueueInput(() => host.Engine.LoadScene(0));
        host.Frames(1);
        Assert.Equal(["a1 ends in scene 1: quit=False sees Panel", "b1 ends in scene 1: quit=False sees Panel"], log);
        Assert.Equal(0, host.Scene.Index);
        Assert.False(host.Engine.QuitRequested);
    }

    [Fact]
    public void A_behaviour_that_never_started_is_not_told()
    {
        var log = new List<string>();
        var host = TestScenes.Host(s =>
        {
            s.CreateObject("Started").Add(new Leaver(log, "started"));
            var hidden = s.CreateObject("Hidden");
            hidden.Add(new Leaver(log, "hidden"));
            hidden.Hide();
        });
        host.Engine.Quit();
        // No Panel exists in this scene, hence "nothing"; the hidden Leaver leaves no entry.
        Assert.Equal(["started ends in scene 0: quit=False sees nothing"], log);
    }
}
