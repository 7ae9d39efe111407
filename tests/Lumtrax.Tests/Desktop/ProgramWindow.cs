using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Lumtrax.Desktop.Input;
using Lumtrax.Desktop.Layout;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Storage;
using Lumtrax.Board;
using Lumtrax.Tests.TestSupport;
using Xunit.Abstractions;

namespace Lumtrax.Tests.Desktop;

/// <summary>The built program in a virtual X display with software GL, driven by control names. Where a
/// control lies is read from a mirror: the real main scene on a headless host that is given the same
/// presses, so it follows the program's panels as they open and close.</summary>
internal sealed partial class ProgramWindow : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _home;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly HeadlessHost _mirror;
    private readonly (int W, int H) _screen;
    private readonly IReadOnlyDictionary<string, string> _environment;
    private Server? _xvfb;
    private Process? _app;
    private int _shots;

    private ProgramWindow(ITestOutputHelper output, (int W, int H) screen, IReadOnlyDictionary<string, string> environment)
    {
        _output = output;
        _screen = screen;
        _environment = environment;
        _home = Directory.CreateTempSubdirectory("lumtrax-window-").FullName;
        var engine = new Engine(new EngineOptions { Data = new DataFolder(Path.Combine(_home, "mirror")), Preferences = new Preferences() });
        MainScene.Register(engine);
        _mirror = new HeadlessHost(engine);
        _mirror.Frames(60);
    }

    /// <summary>The program's window, drawn and ready for input. The test fails when this machine lacks the
    /// display tools or, for a test that listens, the sound server (the test's attribute skips it first
    /// where that is allowed). The window fills a virtual screen of <paramref name="screen"/> pixels
    /// (1280 × 720 unless given); the program runs with <paramref name="environment"/> added to its own.</summary>
    public static ProgramWindow Open(ITestOutputHelper output, bool listens, (int W, int H)? screen = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        Machine.Require(listens ? [Need.Display, Need.SoundServer] : [Need.Display]);
        var window = new ProgramWindow(output, screen ?? (1280, 720), environment ?? new Dictionary<string, string>());
        try
        {
            window.Launch();
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    public string Display { get; private set; } = "";

    /// <summary>The program's home: its config, data and state folders lie inside.</summary>
    public string Home => _home;
    public string Window { get; private set; } = "";

    /// <summary>The window's place on the X screen, as it was when the program became ready.</summary>
    public (int X, int Y, int W, int H) Geometry { get; private set; }

    public Letterbox Box => new(Geometry.W, Geometry.H);

    /// <summary>Everything the program wrote, stderr lines marked.</summary>
    public IReadOnlyCollection<string> Lines => _lines;

    public IEnumerable<string> PressLines => _lines.Where(l => l.StartsWith("pressed ", StringComparison.Ordinal));

    public HeadlessHost Mirror => _mirror;

    public CanvasLayout Layout => CanvasLayout.Build(_mirror.Scene);

    public double Seconds => _clock.Elapsed.TotalSeconds;

    public void Note(string text) => _output.WriteLine($"[{Seconds:0.00} s] {text}");

    private void Launch()
    {
        _xvfb ??= StartDisplay();
        _app = StartProgram();
        Window = WaitForWindow();
        Geometry = ReadGeometry();
        if ((Geometry.W, Geometry.H) != _screen)
        {
            // The window opens centred on the screen: to the corner, then to the screen's size, asked
            // again until the window has taken them (a window just mapped may miss the first request).
            string w = _screen.W.ToString(CultureInfo.InvariantCulture), h = _screen.H.ToString(CultureInfo.InvariantCulture);
            bool placed = WaitFor(() =>
            {
                Run("xdotool", Display, true, "windowmove", Window, "0", "0", "windowsize", Window, w, h);
                Thread.Sleep(100);
                return ReadGeometry() == (0, 0, _screen.W, _screen.H);
            }, TimeSpan.FromSeconds(10), poll: 200);
            Geometry = ReadGeometry();
            Assert.True(placed, $"the window stayed at {Geometry}");
        }
        Note($"Window {Window} at {Geometry}");
        // The first frame is drawn after the scene and the sound device are up: then input is read.
        bool drawn = WaitFor(() => _app.HasExited || Screenshot().DistinctColours() >= 3, TimeSpan.FromSeconds(20), poll: 200);
        Assert.False(_app.HasExited, $"the program ended early ({(_app.HasExited ? _app.ExitCode : 0)}):\n{string.Join('\n', _lines)}");
        Assert.True(drawn, "the window stayed blank");
        Note("Board drawn");
    }

    /// <summary>Where the named control takes a press: the centre of its visible part, which must be on
    /// top there, or the test is clicking something the user could not.</summary>
    public Vector2 PointOf(string name)
    {
        var layout = Layout;
        var obj = _mirror.Object(name);
        var control = ControlOn(obj) ?? throw new InvalidOperationException($"\"{name}\" is no control");
        var item = layout.ItemOf(obj) ?? throw new InvalidOperationException($"\"{name}\" is not laid out");
        var visible = item.Rect.Intersect(item.Clip).Intersect(new Rect(0, 0, layout.Width, layout.Height));
        Assert.True(visible.W >= 4 && visible.H >= 4, $"\"{name}\" is not on screen ({item.Rect})");
        var centre = new Vector2(visible.X + visible.W / 2, visible.Y + visible.H / 2);
        var hit = HitTester.At(layout, centre);
        Assert.True(hit.Control == control, $"\"{name}\" is covered at {centre} by \"{hit.Object?.Name}\"");
        return centre;
    }

    /// <summary>The named object's rectangle on the canvas, as the mirror lays it out now.</summary>
    public Rect RectOf(SceneObject obj) =>
        Layout.ItemOf(obj)?.Rect ?? throw new InvalidOperationException($"\"{obj.Name}\" is not laid out");

    public Rect RectOf(string name) => RectOf(_mirror.Object(name));

    /// <summary>Clicks the named button and waits for the program to log its press; clicks again only when
    /// no press came. No other control may report a press meanwhile. The mirror is then pressed too and
    /// any panel it starts moving is given the time to arrive in the window.</summary>
    public void Click(string name)
    {
        var canvas = PointOf(name);
        string expected = "pressed " + name;
        int before = PressLines.Count();
        const int attempts = 3;
        for (int attempt = 1; ; attempt++)
        {
            MouseClick(canvas);
            if (WaitFor(() => PressLines.Count() > before, TimeSpan.FromSeconds(2))) break;
            Assert.True(attempt < attempts, $"no \"{expected}\" after {attempts} clicks at {canvas}:\n{string.Join('\n', _lines)}");
            Note($"No press line for {name}; clicking again");
        }
        Thread.Sleep(50);
        var presses = PressLines.Skip(before).ToArray();
        Assert.True(presses is [var only] && only == expected, $"clicking {name} gave [{string.Join(", ", presses)}]");
        Note($"Clicked {name} at {canvas}");
        _mirror.Click(name);
        Settle();
    }

    /// <summary>Presses the mouse on the named control and lets go again, and gives the moment the press had
    /// reached the display, on <see cref="Seconds"/>' clock. Nothing is waited for and the mirror is not
    /// pressed: the caller tells what came of it.</summary>
    public double PressAndRelease(string name)
    {
        MouseMove(ScreenPoint(PointOf(name)));
        Thread.Sleep(60);
        Xdotool("mousedown", "1");
        double pressed = Seconds;
        Thread.Sleep(150);
        Xdotool("mouseup", "1");
        MouseMove((0, 0));
        return pressed;
    }

    /// <summary>Drags the named slider's knob to <paramref name="fraction"/> of its track in steps, like a
    /// hand. Sliders log nothing, so the mirror takes the value the window's pointer gives.</summary>
    public void Drag(string name, float fraction)
    {
        var obj = _mirror.Object(name);
        var slider = obj.Require<Slider>();
        var rect = RectOf(obj);
        var from = new Vector2(rect.X + slider.NormalizedValue * rect.W, rect.Y + rect.H / 2);
        var hit = HitTester.At(Layout, from);
        Assert.True(hit.Control == slider, $"the knob of \"{name}\" is covered at {from} by \"{hit.Object?.Name}\"");
        var to = new Vector2(rect.X + fraction * rect.W, from.Y);

        var start = ScreenPoint(from);
        MouseMove(start);
        Thread.Sleep(60);
        Xdotool("mousedown", "1");
        Thread.Sleep(120);
        var end = ScreenPoint(to);
        const int steps = 12;
        for (int i = 1; i <= steps; i++)
        {
            MouseMove((start.X + (end.X - start.X) * i / steps, start.Y));
            Thread.Sleep(35);
        }
        Thread.Sleep(120);
        Xdotool("mouseup", "1");
        MouseMove((0, 0));
        Thread.Sleep(100);

        // The value the program reads where the pointer was let go.
        var released = Box.ToCanvas(new Vector2(end.X - Geometry.X, end.Y - Geometry.Y));
        float value = Math.Clamp((released.X - rect.X) / rect.W, 0f, 1f);
        _mirror.Engine.EnqueueInput(() =>
        {
            slider.OnPointerDown.Invoke();
            slider.NormalizedValue = value;
            slider.OnPointerUp.Invoke();
        });
        _mirror.Frames(1);
        Note($"Dragged {name} to {slider.Value:0.##} ({value:P0})");
    }

    /// <summary>Steps the mirror until nothing moves, and waits as long in real time for the window.</summary>
    private void Settle()
    {
        int frames = 0;
        var last = Signature();
        while (frames < 240)
        {
            _mirror.Frames(1);
            frames++;
            var now = Signature();
            if (now == last) break;
            last = now;
        }
        if (frames > 1) Thread.Sleep(TimeSpan.FromSeconds(frames / 60.0 + 0.15));
    }

    private int Signature()
    {
        var hash = new HashCode();
        foreach (var item in Layout.Items) hash.Add(item.Rect);
        return hash.ToHashCode();
    }

    /// <summary>The whole X screen now, read back as the user would see it.</summary>
    public Screen Screenshot()
    {
        string shot = Path.Combine(_home, $"screen-{++_shots}.png");
        Run("import", Display, true, "-window", "root", "png:" + shot);
        var (width, height, rgba) = Png.DecodeRgba8(File.ReadAllBytes(shot));
        if (Environment.GetEnvironmentVariable("LUMTRAX_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, $"{Path.GetFileName(_home)}-{_shots}.png"), overwrite: true);
        }
        return new Screen(width, height, rgba, this);
    }

    /// <summary>A recorder of the sound server's sink, or null when none runs.</summary>
    public static SinkRecorder? Listen() => SinkRecorder.Start();

    /// <summary>Ends the program by the session's signal; it must leave through its loop, cleanly.</summary>
    public void Close()
    {
        var app = _app!;
        Run("kill", null, true, "-TERM", app.Id.ToString(CultureInfo.InvariantCulture));
        Assert.True(app.WaitForExit(10_000), "the program did not end after SIGTERM");
        Note("Ended");
        Assert.Equal(0, app.ExitCode);
    }

    public (int X, int Y) ScreenPoint(Vector2 canvas)
    {
        var at = Box.ToWindow(canvas);
        return (Geometry.X + (int)at.X, Geometry.Y + (int)at.Y);
    }

    private void MouseClick(Vector2 canvas)
    {
        MouseMove(ScreenPoint(canvas));
        Thread.Sleep(60);
        // Held for a while: press and release inside one frame would be seen as no press at all.
        Xdotool("mousedown", "1");
        Thread.Sleep(150);
        Xdotool("mouseup", "1");
        MouseMove((0, 0));
    }

    private void MouseMove((int X, int Y) p) =>
        Xdotool("mousemove", p.X.ToString(CultureInfo.InvariantCulture), p.Y.ToString(CultureInfo.InvariantCulture));

    /// <summary>One xdotool call on the program's display: its chained commands follow each other within
    /// microseconds, so they all fall inside one frame of the program.</summary>
    public void Xdotool(params string[] args) => Run("xdotool", Display, true, args);

    private static Component? ControlOn(SceneObject obj) =>
        obj.Components.FirstOrDefault(c => c is Button or Slider or Dropdown);

    private Server StartDisplay()
    {
        for (int n = 90; n < 190; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{_screen.W}x{_screen.H}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var xvfb = Process.Start(info)!;
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            if (WaitFor(() => File.Exists($"/tmp/.X11-unix/X{n}") || xvfb.HasExited, TimeSpan.FromSeconds(10)) && !xvfb.HasExited)
            {
                Display = $":{n}";
                Note("Display " + Display);
                return new Server(xvfb);
            }
            xvfb.Dispose();
        }
        throw new InvalidOperationException("No free X display number between :90 and :189.");
    }

    /// <summary>A server process that ends when disposed.</summary>
    private sealed class Server(Process process) : IDisposable
    {
        public void Dispose()
        {
            // SIGTERM, so the server removes its lock file and socket.
            if (!process.HasExited) Run("kill", null, false, "-TERM", process.Id.ToString(CultureInfo.InvariantCulture));
            if (!process.WaitForExit(5_000))
            {
                try { process.Kill(); }
                catch (InvalidOperationException) { }
            }
            process.Dispose();
        }
    }

    private Process StartProgram()
    {
        // Every press is then logged by name: how a click is seen to have landed.
        var info = ProgramProcess.StartInfo(_home, "--debug");
        info.Environment["DISPLAY"] = Display;
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (name, value) in _environment) info.Environment[name] = value;
        GiveDesktopHelpers(info.Environment);
        var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue("stderr: " + e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private string WaitForWindow()
    {
        var app = _app!;
        string? id = null;
        WaitFor(() =>
        {
            if (app.HasExited) return true;
            var (code, text) = Run("xdotool", Display, false, "search", "--name", "^Lumtrax$");
            id = code == 0 ? text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() : null;
            return id is not null;
        }, TimeSpan.FromSeconds(30), poll: 250);
        Assert.False(app.HasExited, $"the program ended early ({(app.HasExited ? app.ExitCode : 0)}):\n{string.Join('\n', _lines)}");
        Assert.True(id is not null, "no window named Lumtrax appeared");
        return id!;
    }

    private (int X, int Y, int W, int H) ReadGeometry()
    {
        var (_, text) = Run("xdotool", Display, true, "getwindowgeometry", Window);
        var pos = PositionLine().Match(text);
        var size = GeometryLine().Match(text);
        Assert.True(pos.Success && size.Success, "unreadable geometry: " + text);
        int I(Match m, int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return (I(pos, 1), I(pos, 2), I(size, 1), I(size, 2));
    }

    [GeneratedRegex(@"Position:\s*(-?\d+),(-?\d+)")]
    private static partial Regex PositionLine();

    [GeneratedRegex(@"Geometry:\s*(\d+)x(\d+)")]
    private static partial Regex GeometryLine();

    private static (int Code, string Output) Run(string tool, string? display, bool mustSucceed, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (display is not null) info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000))
        {
            p.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish");
        }
        if (mustSucceed && p.ExitCode != 0)
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
        return (p.ExitCode, stdout.Result);
    }

    public static bool WaitFor(Func<bool> condition, TimeSpan timeout, int poll = 50)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition()) return true;
            Thread.Sleep(poll);
        }
        return condition();
    }

    public void Dispose()
    {
        if (_app is { } app)
        {
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            app.WaitForExit(5_000);
            foreach (var line in _lines) _output.WriteLine("program: " + line);
            app.Dispose();
        }
        _xvfb?.Dispose();
        try { Directory.Delete(_home, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>One screenshot of the X screen, read in canvas coordinates through the window's letterbox.</summary>
    internal sealed class Screen(int width, int height, byte[] rgba, ProgramWindow window)
    {
        public int Width => width;
        public int Height => height;

        public (byte R, byte G, byte B) At(int x, int y)
        {
            int i = (y * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }

        public int DistinctColours()
        {
            var colours = new HashSet<int>();
            for (int i = 0; i < rgba.Length; i += 4) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            return colours.Count;
        }

        /// <summary>The screen pixels inside a canvas rectangle, shrunk by <paramref name="inset"/> canvas
        /// units on each side to leave out rounded corners and blended edges.</summary>
        public IEnumerable<(int X, int Y)> Pixels(Rect canvas, float inset = 0)
        {
            var (x0, y0) = window.ScreenPoint(new Vector2(canvas.X + inset, canvas.Y + inset));
            var (x1, y1) = window.ScreenPoint(new Vector2(canvas.Right - inset, canvas.Bottom - inset));
            for (int y = Math.Max(0, y0); y < Math.Min(height, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(width, x1); x++)
                    yield return (x, y);
        }

        /// <summary>How many pixels of the canvas rectangle show <paramref name="colour"/>, give or take a few
        /// steps per channel.</summary>
        public int CountOf(Rect canvas, (byte R, byte G, byte B) colour, float inset = 0, int tolerance = 6) =>
            Pixels(canvas, inset).Count(p =>
            {
                var c = At(p.X, p.Y);
                return Math.Abs(c.R - colour.R) <= tolerance && Math.Abs(c.G - colour.G) <= tolerance && Math.Abs(c.B - colour.B) <= tolerance;
            });

        /// <summary>How many pixels of the canvas rectangle are light (every channel above 150): text and
        /// knobs on this dark board.</summary>
        public int LightPixels(Rect canvas) =>
            Pixels(canvas).Count(p => At(p.X, p.Y) is { R: > 150, G: > 150, B: > 150 });

        /// <summary>How many pixels of the canvas rectangle differ from the same pixels of another shot.</summary>
        public int Differences(Screen other, Rect canvas) =>
            Pixels(canvas).Count(p => At(p.X, p.Y) != other.At(p.X, p.Y));
    }
}
