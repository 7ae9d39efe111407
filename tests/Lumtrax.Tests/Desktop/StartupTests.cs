/*
 * Runs the program as a child process in a prepared environment and checks its exit status and
 * error lines. Each such test goes through Start, which supplies a temporary home directory, lets
 * the test edit the environment and returns what the process left. The display check is also
 * called directly with a lambda as its probe, so those cases start no process.
 */
using Lumtrax.Desktop.Startup;

namespace Lumtrax.Tests.Desktop;

/// <summary>Starts where the window cannot open end at once with one line that says why and what to do,
/// and exit status 1; never a crash.</summary>
public class StartupTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_display_variable_that_names_no_running_server_ends_the_start_with_its_one_line_and_status_1()
    {
        // Takes the first number from 200 to 299 with neither a lock file nor a socket in /tmp;
        // First throws if each one is taken.
        int n = Enumerable.Range(200, 100).First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        var (exit, _, err) = Start(env => env["DISPLAY"] = $":{n}");

        Assert.Equal(1, exit);
        var line = Assert.Single(err);
        Assert.StartsWith($"Lumtrax: no X server answers at DISPLAY=:{n}", line);
        Assert.Contains("set DISPLAY to a running X server", line);
    }

    [Fact]
    public void A_session_with_only_wayland_ends_the_start_with_its_one_line_and_status_1()
    {
        var (exit, _, err) = Start(env =>
        {
            // An inherited DISPLAY would be tried first, as the ":7" row below shows, and hide the
            // Wayland message.
            env.Remove("DISPLAY");
            env["WAYLAND_DISPLAY"] = "wayland-lumtrax-test";
        });

        Assert.Equal(1, exit);
        var line = Assert.Single(err);
        Assert.StartsWith("Lumtrax: this session offers only Wayland (WAYLAND_DISPLAY=wayland-lumtrax-test", line);
        Assert.Contains("enable XWayland", line);
    }

    [Theory]
    [InlineData(null, null, "there is no display")]
    [InlineData("", "wayland-0", "offers only Wayland")]
    [InlineData(":7", "wayland-0", "no X server answers at DISPLAY=:7 (refused)")]
    [InlineData(":0", null, null)]
    public void The_display_check_names_what_is_missing(string? display, string? wayland, string? expected)
    {
        // The probe returns null for a server that answers, else the reason, so ":7" ends in
        // "(refused)". An empty display counts as none.
        var problem = DisplayCheck.Problem(display, wayland, name => name == ":0" ? null : "refused");
        if (expected is null) Assert.Null(problem);
        else Assert.Contains(expected, problem);
    }

    [Fact]
    public void An_argument_the_program_does_not_know_ends_the_start_with_the_usage_line()
    {
        var (exit, _, err) = Start(_ => { }, "--fullscreen");
        Assert.Equal(2, exit);
        Assert.Equal([HostOptions.Usage], err);
    }

    private static (int Exit, string[] Out, string[] Err) Start(Action<IDictionary<string, string?>> environment, params string[] args)
    {
        var home = Directory.CreateTempSubdirectory("lumtrax-start-").FullName;
        try
        {
            var info = ProgramProcess.StartInfo(home, args);
            // Applied after StartInfo, so the test's edits have the last word.
            environment(info.Environment);
            return ProgramProcess.Run(info, Patience);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
