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
using Lumtrax.Scene;
using Lumtrax.Tests.TestSupport;
using Xunit.Abstractions;

namespace Lumtrax.Tests.Desktop;

/// <summary>Runs the built program in a virtual X display with software GL, clicks into its window and
/// looks at the screen. Needs Xvfb, xdotool and ImageMagick's import; without them it says so and
/// does nothing, so a bare development machine stays green.</summary>
[Collection(SoundServerCollection.Name)]
public partial class WindowTests(ITestOutputHelper output)
{
    /// <summary>The colour the program clears its canvas with.</summary>
    private static readonly (byte R, byte G, byte B) Background = (18, 18, 24);

    [Fact]
    public void The_program_opens_its_window_draws_the_board_and_a_click_reaches_the_control_under_it()
    {
        string[] tools = ["Xvfb", "xdotool", "import"];
        var missing = tools.Where(t => !OnPath(t)).ToArray();
        if (missing.Length > 0)
        {
            output.WriteLine($"Skipped: {string.Join(", ", missing)} not installed (packages xvfb, xdotool, imagemagick).");
            return;
        }
        string program = Path.Combine(AppContext.BaseDirectory, "Lumtrax.Desktop.dll");
        Assert.True(File.Exists(program), "the Desktop program is built beside the tests");

        string home = Directory.CreateTempSubdirectory("lumtrax-window-").FullName;
        var target = ClickTarget(home);
        output.WriteLine(target.Button is null ? "The board has no button yet: clicking the centre, expecting no press." : $"Clicking \"{target.Button}\" at canvas {target.Point}.");

        var clock = Stopwatch.StartNew();
        using var xvfb = StartDisplay(out string display);
        var lines = new ConcurrentQueue<string>();
        using var app = Start(program, display, home, lines);
        try
        {
            string window = WaitForWindow(display, app, lines);
            output.WriteLine($"Window {window} after {clock.Elapsed.TotalSeconds:0.0} s");
            Thread.Sleep(1500); // let the first frames draw

            var (wx, wy, ww, wh) = Geometry(display, window);
            var at = new Letterbox(ww, wh).ToWindow(target.Point);
            int x = wx + (int)at.X, y = wy + (int)at.Y;
            Run("xdotool", display, "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(200);
            // Where a sound server runs, the program plays to it, so the click must be heard there.
            using var sink = SinkRecorder.Start();
            // Held for a while: press and release inside one frame would be seen as no press at all.
            Run("xdotool", display, "mousedown", "1");
            Thread.Sleep(150);
            Run("xdotool", display, "mouseup", "1");
            Run("xdotool", display, "mousemove", "0", "0");

            string expected = "pressed " + target.Button;
            if (target.Button is not null)
                Assert.True(WaitFor(() => lines.Contains(expected), TimeSpan.FromSeconds(10)), $"no \"{expected}\" in:\n{string.Join('\n', lines)}");
            Thread.Sleep(500);
            Assert.DoesNotContain(lines, l => l.StartsWith("pressed ", StringComparison.Ordinal) && l != expected);
            if (sink is null) output.WriteLine("No sound server: the click was not listened for.");
            else if (target.Button is not null)
            {
                float peak = sink.StopAndReadLeft().Max(MathF.Abs);
                output.WriteLine($"Loudest sample after the click: {peak:F3}");
                Assert.True(peak > 0.2f, $"the click on {target.Button} was not heard (peak {peak:F3})");
            }

            string shot = Path.Combine(home, "screen.png");
            Run("import", display, "-window", "root", "png:" + shot);
            output.WriteLine($"Screenshot {shot} after {clock.Elapsed.TotalSeconds:0.0} s");
            var (width, height, rgba) = Png.DecodeRgba8(File.ReadAllBytes(shot));
            var colours = new HashSet<int>();
            for (int i = 0; i < rgba.Length; i += 4) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            output.WriteLine($"{width} × {height}, {colours.Count} distinct colours");
            // A board fills the canvas; only an empty scene leaves the clear colour showing.
            if (target.Button is null) Assert.Contains(Background.R << 16 | Background.G << 8 | Background.B, colours);
            if (Environment.GetEnvironmentVariable("LUMTRAX_KEEP_SCREENSHOT") is { Length: > 0 } keep) File.Copy(shot, keep, overwrite: true);
            Assert.True(colours.Count >= target.ExpectedColours, $"only {colours.Count} distinct colours on screen, expected at least {target.ExpectedColours}");

            // Closing by the session's signal goes out through the loop and ends cleanly.
            Run("kill", null, "-TERM", app.Id.ToString(CultureInfo.InvariantCulture));
            Assert.True(app.WaitForExit(10_000), "the program did not end after SIGTERM");
            output.WriteLine($"Ended after {clock.Elapsed.TotalSeconds:0.0} s");
            Assert.Equal(0, app.ExitCode);
        }
        finally
        {
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            foreach (var line in lines) output.WriteLine("program: " + line);
        }
        Directory.Delete(home, recursive: true);
    }

    private sealed record Target(string? Button, Vector2 Point, int ExpectedColours);

    /// <summary>Builds the real main scene headless and picks a button that is on top at its centre,
    /// the first pad when there is one, so the test follows the board's layout by itself.</summary>
    private static Target ClickTarget(string home)
    {
        var engine = new Engine(new EngineOptions { Data = new DataFolder(Path.Combine(home, "data")), Preferences = new Preferences() });
        MainScene.Register(engine);
        var host = new HeadlessHost(engine);
        host.Frames(60);
        var layout = CanvasLayout.Build(host.Scene);
        var canvas = new Rect(0, 0, layout.Width, layout.Height);
        var candidates = new List<(string Name, Vector2 Point)>();
        foreach (var item in layout.Items)
        {
            if (item.Object.Get<Button>() is not { Enabled: true, Interactable: true } button) continue;
            var visible = item.Rect.Intersect(item.Clip).Intersect(canvas);
            if (visible.W < 4 || visible.H < 4) continue;
            var centre = new Vector2(visible.X + visible.W / 2, visible.Y + visible.H / 2);
            if (HitTester.At(layout, centre).Control == button) candidates.Add((item.Object.Name, centre));
        }
        bool drawsSomething = layout.Items.Any(i => i.Object.Components.Any(c => c.Enabled && c is Image or TextureImage or TextLabel));
        int colours = drawsSomething ? 3 : 1;
        if (candidates.Count == 0) return new Target(null, new Vector2(layout.Width / 2, layout.Height / 2), colours);
        var pick = candidates.FirstOrDefault(c => c.Name == "Button1");
        if (pick.Name is null) pick = candidates[0];
        return new Target(pick.Name, pick.Point, colours);
    }

    private Server StartDisplay(out string display)
    {
        for (int n = 90; n < 190; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var xvfb = Process.Start(info)!;
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            if (WaitFor(() => File.Exists($"/tmp/.X11-unix/X{n}") || xvfb.HasExited, TimeSpan.FromSeconds(10)) && !xvfb.HasExited)
            {
                display = $":{n}";
                output.WriteLine("Display " + display);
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

    private static Process Start(string program, string display, string home, ConcurrentQueue<string> lines)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = home,
        };
        info.ArgumentList.Add(program);
        info.Environment["DISPLAY"] = display;
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        info.Environment["HOME"] = home;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "share");
        info.Environment[DataFolder.EnvironmentVariable] = Path.Combine(home, "data");
        var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue("stderr: " + e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static string WaitForWindow(string display, Process app, ConcurrentQueue<string> lines)
    {
        string? id = null;
        WaitFor(() =>
        {
            if (app.HasExited) return true;
            var (code, text) = Run("xdotool", display, false, "search", "--name", "^Lumtrax$");
            id = code == 0 ? text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() : null;
            return id is not null;
        }, TimeSpan.FromSeconds(30), poll: 250);
        Assert.False(app.HasExited, $"the program ended early ({(app.HasExited ? app.ExitCode : 0)}):\n{string.Join('\n', lines)}");
        Assert.True(id is not null, "no window named Lumtrax appeared");
        return id!;
    }

    private static (int X, int Y, int W, int H) Geometry(string display, string window)
    {
        var (_, text) = Run("xdotool", display, true, "getwindowgeometry", window);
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

    private static void Run(string tool, string? display, params string[] args) => Run(tool, display, true, args);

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

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout, int poll = 100)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition()) return true;
            Thread.Sleep(poll);
        }
        return condition();
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
