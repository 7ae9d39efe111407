using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Devices;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Storage;
using Lumtrax.Platform.Tasks;

namespace Lumtrax.Platform.Hosting;

/// <summary>Everything a scene runs on: the clock, input, audio, preferences, files and host services,
/// and the frame loop. Lives across scene reloads.</summary>
public sealed class Engine
{
    private readonly Dictionary<int, Action<Scene>> _sceneBuilders = [];
    private readonly Queue<InputEvent> _inputEvents = new();
    private int? _pendingLoad;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new Log();
        Preferences = options.Preferences ?? new Preferences();
        Data = options.Data ?? DataFolder.Default();
        Audio = options.Audio ?? new AudioMixer();
        Urls = options.Urls ?? new RecordingHostServices();
        Share = options.Share ?? (options.Urls as IShareSheet) ?? new RecordingHostServices();
        Pictures = options.Pictures ?? new ManagedPictureRenderer();
    }

    public GameClock Clock { get; } = new();
    public HardwareKeys Keys { get; } = new();
    public Log Log { get; }
    public Preferences Preferences { get; }
    public DataFolder Data { get; }
    public AudioMixer Audio { get; }
    public IUrlOpener Urls { get; }
    public IShareSheet Share { get; }
    /// <summary>The render target used for picture read-backs.</summary>
    public IPictureRenderer Pictures { get; }
    public Scene? Scene { get; private set; }
    public bool QuitRequested { get; private set; }

    public void RegisterScene(int index, Action<Scene> build) => _sceneBuilders[index] = build;

    /// <summary>Throws the current scene away and builds scene <paramref name="index"/>. Inside a frame the
    /// load happens when the frame ends.</summary>
    public void LoadScene(int index)
    {
        if (!_sceneBuilders.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index}.");
        if (_inFrame) _pendingLoad = index;
        else LoadNow(index);
    }

    /// <summary>Asks the host to end the app; the scene's behaviours hear of it first. Hosts call it for every
    /// way out (the window's close, a termination signal), so a quit by the scene and one from outside run
    /// the same leaving code.</summary>
    public void Quit()
    {
        if (QuitRequested || _quitting) return;
        _quitting = true;
        try
        {
            if (Scene is { } scene) EndScene(scene);
        }
        finally
        {
            _quitting = false;
            QuitRequested = true;
        }
    }

    private bool _quitting;

    /// <summary>Host side: a control event (press, slider change) to fire in the next frame's input step.</summary>
    public void EnqueueInput(Action controlEvent) => _inputEvents.Enqueue(new InputEvent(controlEvent, null));

    /// <summary>Host side: a press on <paramref name="button"/> for the next frame's input step. Unlike a
    /// queued call it allocates nothing, so a press costs the frame no garbage.</summary>
    public void EnqueuePress(Button button) => _inputEvents.Enqueue(new InputEvent(null, button));

    /// <summary>The app-pause call: the window was minimised or lost focus (true), or came back (false).</summary>
    public void SendApplicationPause(bool paused)
    {
        if (Scene is null) return;
        foreach (var b in ActiveBehaviours()) b.OnApplicationPause(paused);
    }

    private bool _inFrame;

    /// <summary>One frame of <paramref name="realStep"/> seconds, in the documented order.</summary>
    public void Step(double realStep)
    {
        var scene = Scene ?? throw new InvalidOperationException("No scene is loaded.");
        _inFrame = true;
        try
        {
            Clock.Advance(realStep);

            Keys.Poll();
            while (_inputEvents.Count > 0 && !scene.IsUnloaded)
            {
                var input = _inputEvents.Dequeue();
                if (input.Press is { } button) button.Press();
                else input.Call!();
            }

            StartPending(scene);
            CollectActive(scene, _frameBehaviours);
            foreach (var b in _frameBehaviours) if (b.IsActiveAndEnabled) b.Update();

            scene.Tasks.ResumeDue();

            CollectActive(scene, _frameBehaviours);
            foreach (var b in _frameBehaviours) if (b.IsActiveAndEnabled) b.LateUpdate();

            scene.CollectComponents(_frameComponents);
            foreach (var c in _frameComponents) if (c.IsActiveAndEnabled) c.AdvanceFrame(Clock);

            scene.Tasks.ResumeEndOfFrame();
        }
        finally
        {
            _inFrame = false;
        }
        if (_pendingLoad is int next)
        {
            _pendingLoad = null;
            LoadNow(next);
        }
    }

    private Behaviour[] ActiveBehaviours() =>
        Scene is null ? [] : Scene.AllComponents<Behaviour>().Where(b => b.IsActiveAndEnabled).ToArray();

    // Snapshots the frame loop reuses, so an idle frame allocates nothing. A call made while one is
    // walked may add or remove objects: they are seen from the next snapshot on.
    private readonly List<Behaviour> _frameBehaviours = [];
    private readonly List<Behaviour> _pendingStarts = [];
    private readonly List<IFrameComponent> _frameComponents = [];

    private static void CollectActive(Scene scene, List<Behaviour> into)
    {
        scene.CollectComponents(into);
        into.RemoveAll(b => !b.IsActiveAndEnabled);
    }

    private void StartPending(Scene scene)
    {
        scene.CollectComponents(_pendingStarts);
        // By index: a start-up that loads another scene at once refills this list beneath us, and every
        // behaviour of this scene is then skipped as unloaded.
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            if (b.Started || !b.IsActiveAndEnabled || scene.IsUnloaded) continue;
            b.Started = true;
            b.Start();
        }
    }

    private Scene? _ended;

    // At most once a scene, even when a behaviour's leaving code quits or loads again.
    private void EndScene(Scene scene)
    {
        if (scene.IsUnloaded || ReferenceEquals(_ended, scene)) return;
        _ended = scene;
        foreach (var b in scene.AllComponents<Behaviour>().Where(b => b.Started).ToArray()) b.OnSceneEnding();
    }

    /// <summary>A queued control event: a call, or a press on a button.</summary>
    private readonly record struct InputEvent(Action? Call, Button? Press);

    private void LoadNow(int index)
    {
        if (Scene is { } old)
        {
            EndScene(old);
            old.Unload();
        }
        _inputEvents.Clear();
        var scene = new Scene(this, index);
        Scene = scene;
        _sceneBuilders[index](scene);
        StartPending(scene);
    }
}
