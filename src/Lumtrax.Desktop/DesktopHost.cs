using Lumtrax.Platform.Hosting;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Lumtrax.Desktop.Devices;
using Lumtrax.Desktop.Hosting;
using Lumtrax.Desktop.Input;
using Lumtrax.Desktop.Layout;
using Lumtrax.Desktop.Rendering;
using Lumtrax.Desktop.Startup;
using Lumtrax.Platform.Devices;
using Raylib_cs;

namespace Lumtrax.Desktop;

/// <summary>The native window and its frame loop: input into the engine, one engine frame, drawing the
/// canvas letterboxed into the window.</summary>
internal sealed class DesktopHost : IDisposable
{
    /// <summary>A frame longer than this (a dragged window, a debugger stop) counts only this long, so
    /// scaled waits do not all end in one burst afterwards.</summary>
    private const double LongestFrame = 1.0 / 3.0;

    private readonly Engine _engine;
    private readonly PointerRouter _pointer;
    private readonly AppPauseWatch _pause = new();
    private readonly SceneRenderer _renderer;
    private readonly Presenter _presenter;
    private readonly CanvasLayout _layout = new();
    private readonly FramePacer _pacer = new();
    private readonly FrameStats? _stats;
    private volatile bool _terminate;

    private DesktopHost(Engine engine, HostOptions options)
    {
        _engine = engine;
        _pointer = new PointerRouter(engine, logPresses: options.Debug);
        _stats = options.Debug ? new FrameStats(engine.Log) : null;
        _renderer = new SceneRenderer(engine.Log);
        _presenter = new Presenter(_renderer, exposesReported: X11EventTap.Active);
    }

    /// <summary>Opens the window; the GPU must exist before anything that draws is made. False when
    /// there is no display to open it on.</summary>
    public static bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Running on while minimised: raylib would otherwise stop the loop there, so the app pause would
        // never be seen and the pads would ring on.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow((int)Letterbox.Width, (int)Letterbox.Height, "Lumtrax");
        // raylib crashes on most calls once a window has failed to open.
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetWindowMinSize(320, 180);
        // Escape is the Back key, never a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    public static DesktopHost Create(Engine engine, HostOptions options) => new(engine, options);

    /// <summary>Runs frames until the window is closed, the scene quits, or the session ends the process.</summary>
    public void Run()
    {
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var hup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!_terminate && !Raylib.WindowShouldClose() && !_engine.QuitRequested)
        {
            _pacer.Wait(_engine.Clock.TargetFrameRate);
            double now = clock.Elapsed.TotalSeconds;
            double step = Math.Min(now - last, LongestFrame);
            last = now;

            ReadInput();
            _engine.Step(step);
            (_engine.Urls as DesktopUrlOpener)?.ReportEnded();
            if (_engine.QuitRequested) break;
            bool drawn = DrawFrame(now);
            _stats?.Add(now, clock.Elapsed.TotalSeconds - now, drawn);
        }
        // However the loop ended, the scene hears of it and leaves the way its own quit does.
        _engine.Quit();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Leave through the loop, so the sound device and the window close in order.
        context.Cancel = true;
        _terminate = true;
    }

    private void ReadInput()
    {
        var keys = _engine.Keys;
        keys.SetHeld(HardwareKey.Back, Raylib.IsKeyDown(KeyboardKey.Escape));
        keys.SetHeld(HardwareKey.Menu, Raylib.IsKeyDown(KeyboardKey.F1) || Raylib.IsKeyDown(KeyboardKey.KeyboardMenu));
        keys.SetHeld(HardwareKey.Home, Raylib.IsKeyDown(KeyboardKey.Home));

        if (_pause.Update(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused()) is bool paused)
            _engine.SendApplicationPause(paused);

        var letterbox = CurrentLetterbox();
        if (X11EventTap.Active)
        {
            foreach (var e in X11EventTap.Pending) _pointer.Handle(_layout, e with { Position = letterbox.ToCanvas(e.Position) });
            X11EventTap.Clear();
            float wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0) _pointer.Scroll(_layout, letterbox.ToCanvas(Raylib.GetMousePosition()), wheel);
            return;
        }
        var pointer = new PointerState(
            letterbox.ToCanvas(Raylib.GetMousePosition()),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.GetMouseWheelMove());
        _pointer.Update(_layout, pointer);
    }

    /// <summary>Lays the scene out, as the next frame's input is hit-tested against it, and draws what changed.</summary>
    private bool DrawFrame(double now)
    {
        _layout.Rebuild(_engine.Scene);
        if (X11EventTap.TakeExposed()) _presenter.Invalidate();
        return _presenter.Present(_engine.Scene, _layout, View.Of(CurrentLetterbox()), now);
    }

    private static Letterbox CurrentLetterbox() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void Dispose()
    {
        _renderer.Dispose();
    }
}
