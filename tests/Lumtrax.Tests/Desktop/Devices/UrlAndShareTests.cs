/*
 * Checks how URLs and share requests are turned into program starts, and what is logged when that
 * fails. Most tests give the opener or share sheet a RecordingLauncher, whose list of installed
 * programs decides the route taken, and then read the recorded arguments. The last two run
 * SystemProcessLauncher against real programs and end early where those are absent.
 */
using Lumtrax.Desktop.Devices;
using Lumtrax.Platform.Devices;
using Lumtrax.Platform.Storage;

namespace Lumtrax.Tests.Desktop.Devices;

public class UrlAndShareTests
{
    /// <summary>
    /// Texts that would be split, expanded or read as an option if they were pasted into a command
    /// line. Passed as separate arguments, they must arrive character for character.
    /// </summary>
    public static TheoryData<string> AwkwardTexts => new()
    {
        "Audio Recording (1)",
        "with spaces and \"double\" and 'single' quotes",
        "a; rm -rf ~; b",
        "$(touch /tmp/owned)",
        "`id`",
        "--attach /etc/passwd",
        "line\nbreak & pipe | < > * ?",
    };

    [Theory]
    [MemberData(nameof(AwkwardTexts))]
    public void A_url_reaches_the_opener_as_one_unchanged_argument(string text)
    {
        var launcher = new RecordingLauncher("xdg-open");
        string url = "https://example.org/page?q=" + text;
        new DesktopUrlOpener(launcher, new Log()).Open(url);
        var (program, args) = Assert.Single(launcher.Started);
        Assert.Equal("xdg-open", program);
        Assert.Equal([url], args);
    }

    [Theory]
    [MemberData(nameof(AwkwardTexts))]
    public void A_share_becomes_a_mail_whose_every_value_is_one_unchanged_argument(string text)
    {
        // With both programs installed the mail program has to be preferred, and Single below
        // shows that the folder is not opened too.
        var launcher = new RecordingLauncher("xdg-email", "xdg-open");
        var log = new Log();
        string file = "/data/Lumtrax/" + text + ".wav";
        new DesktopShareSheet(launcher, log).Share(new ShareRequest(text, "Song created by me! " + text, "Lumtrax", [file, file + "2"]));

        var (program, args) = Assert.Single(launcher.Started);
        Assert.Equal("xdg-email", program);
        // Two files give two --attach pairs. The text that itself begins with "--attach" must stay
        // the single value after --subject.
        Assert.Equal(["--subject", text, "--body", "Song created by me! " + text, "--attach", file, "--attach", file + "2"], args);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("share \"Lumtrax\"", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(AwkwardTexts))]
    public void Without_xdg_email_a_share_opens_the_files_folder(string text)
    {
        var launcher = new RecordingLauncher("xdg-open");
        string folder = "/data/" + text;
        new DesktopShareSheet(launcher, new Log()).Share(new ShareRequest("s", "t", "Lumtrax", [folder + "/clip.wav"]));
        var (program, args) = Assert.Single(launcher.Started);
        Assert.Equal("xdg-open", program);
        // The folder is expected in the form Path.GetFullPath gives, as a single argument without
        // the file name.
        Assert.Equal([Path.GetFullPath(folder)], args);
    }

    [Fact]
    public void A_share_with_no_file_and_no_mail_program_starts_nothing_and_says_so()
    {
        var launcher = new RecordingLauncher();
        var log = new Log();
        // With no file there is no folder to fall back on, so the log line is the only result.
        new DesktopShareSheet(launcher, log).Share(new ShareRequest("s", "t", "Lumtrax", []));
        Assert.Empty(launcher.Started);
        Assert.Contains(log.Lines, l => l.Text.Contains("xdg-email is missing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_helper_program_is_logged_not_thrown()
    {
        var log = new Log();
        // MissingLauncher claims the programs exist and then throws on Start, so this reaches the
        // handling of a failed start and not the check for a missing program.
        new DesktopUrlOpener(new MissingLauncher(), log).Open("https://example.org/");
        new DesktopShareSheet(new MissingLauncher(), log).Share(new ShareRequest("s", "t", "Lumtrax", ["/tmp/a.wav"]));
        Assert.Contains(log.Lines, l => l.Text.StartsWith("The URL could not be opened", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text.StartsWith("The share request could not be handed on", StringComparison.Ordinal));
    }

    [Fact]
    public void An_opener_that_ends_without_opening_its_url_is_logged_once_at_the_next_report()
    {
        // A null status keeps the started programs running until EndAll, which lets the test
        // report both before and after they end.
        var launcher = new RecordingLauncher("xdg-open") { ExitStatus = null };
        var log = new Log();
        var opener = new DesktopUrlOpener(launcher, log);
        opener.Open("market://details?id=com.Brennmoor.Lumtrax");
        opener.Open("https://example.org/");
        // Both programs are still running, so a report must neither wait for them nor call them
        // failed.
        opener.ReportEnded();
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("The URL could not be opened", StringComparison.Ordinal));

        launcher.EndAll(3);
        // The third start ends at once with status 0, so it has to stay out of the failures.
        launcher.ExitStatus = 0;
        opener.Open("https://example.org/ok");
        opener.ReportEnded();
        // The second report must add nothing: a failure is dropped from the opener's list once it
        // is logged.
        opener.ReportEnded();
        var failures = log.Lines.Select(l => l.Text).Where(t => t.StartsWith("The URL could not be opened", StringComparison.Ordinal)).ToArray();
        // Comparing the whole list checks the order of opening, the absence of repeats and the
        // absence of the URL that succeeded.
        Assert.Equal(
        [
            "The URL could not be opened: market://details?id=com.Brennmoor.Lumtrax (xdg-open ended with status 3).",
            "The URL could not be opened: https://example.org/ (xdg-open ended with status 3).",
        ], failures);
    }

    [Fact]
    public async Task The_system_launchers_task_ends_with_the_programs_exit_status()
    {
        var launcher = new SystemProcessLauncher();
        if (!launcher.Exists("sh")) return; // nothing to start on this machine
        // WaitAsync throws a TimeoutException after ten seconds, so an exit that is never noticed
        // fails the test instead of hanging it.
        Assert.Equal(3, await launcher.Start("sh", ["-c", "exit 3"]).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, await launcher.Start("sh", ["-c", "exit 0"]).WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void The_system_launcher_hands_a_program_its_arguments_without_a_shell()
    {
        var launcher = new SystemProcessLauncher();
        Assert.False(launcher.Exists("lumtrax-no-such-program"));
        if (!launcher.Exists("touch")) return; // nothing to start on this machine

        string dir = Directory.CreateTempSubdirectory("lumtrax-launch-").FullName;
        try
        {
            // A shell would cut this name at the semicolon and run the parts in $( ) and
            // backticks, leaving other files behind than the one expected.
            string name = Path.Combine(dir, "a b; echo $(id) `id` 'q' \"q\"");
            launcher.Start("touch", [name]);
            // The start is not awaited, so the file is polled for, up to 100 * 50 ms = 5 seconds.
            for (int i = 0; i < 100 && !File.Exists(name); i++) Thread.Sleep(50);
            // Exactly one file with the full name proves the argument was neither split nor
            // expanded.
            Assert.Equal([name], Directory.GetFiles(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
