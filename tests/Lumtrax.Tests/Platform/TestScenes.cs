using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Scenes;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Platform;

/// <summary>A headless host over a scene the test builds itself.</summary>
internal static class TestScenes
{
    public static HeadlessHost Host(Action<Scene> build, EngineOptions? options = null)
    {
        var engine = new Engine(options ?? new EngineOptions { Data = TestData.FreshFolder() });
        engine.RegisterScene(0, build);
        return new HeadlessHost(engine);
    }

    /// <summary>An empty scene on a host of its own, for building objects by hand.</summary>
    public static Scene Empty()
    {
        Scene scene = null!;
        Host(s => scene = s);
        return scene;
    }
}

/// <summary>A behaviour whose tasks and calls the tests script.</summary>
internal sealed class ProbeBehaviour : Behaviour
{
    public List<string> Events { get; } = [];
    public Func<ProbeBehaviour, IEnumerator<Lumtrax.Platform.Tasks.Wait>>? Routine { get; set; }

    public ProbeBehaviour()
    {
        Handler("Ping", () => Events.Add($"ping@{Engine.Clock.FrameCount}"));
        TaskName("Job", () => Routine!(this));
        TaskName("Tick", () => TickWait, () => Events.Add($"tick@{Frame}"));
    }

    /// <summary>The wait of the one-wait task "Tick", read as each start begins it.</summary>
    public Lumtrax.Platform.Tasks.Wait TickWait { get; set; } = Lumtrax.Platform.Tasks.Wait.NextFrame;

    public long Frame => Engine.Clock.FrameCount;

    /// <summary>Marks "task" in the next frame's resume step, then "eof" at the end of that frame.</summary>
    public IEnumerator<Lumtrax.Platform.Tasks.Wait> NextFrameThenEndOfFrame()
    {
        yield return Lumtrax.Platform.Tasks.Wait.NextFrame;
        Events.Add("task");
        yield return Lumtrax.Platform.Tasks.Wait.EndOfFrame;
        Events.Add("eof");
    }

    protected internal override void Start() => Events.Add("start");
    protected internal override void Update() => Events.Add($"update@{Frame}");
    protected internal override void LateUpdate() => Events.Add($"late@{Frame}");
    protected internal override void OnApplicationPause(bool paused) => Events.Add($"pause:{paused}");
}
