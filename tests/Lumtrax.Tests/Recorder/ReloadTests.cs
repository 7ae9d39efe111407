/*
 * Drives the path from a finished recording back to a playable clip: stopping a take writes a WAV
 * file, a coroutine loads it again, and the panel shows the new clip some frames later.
 * RecorderBoard stands in for the running program, and nothing moves until a test advances it:
 * Render supplies audio, Frames and FramesUntil let pending loads run. Tests therefore check the
 * state straight after the stop, then step frames and check again. The last test feeds written
 * files to WavReader and, where it is installed, to the sox program through the two helpers at the
 * end.
 */
using System.Diagnostics;
using System.Globalization;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Audio.Wav;
using Lumtrax.Platform.Storage;
using Xunit.Abstractions;

namespace Lumtrax.Tests.Recorder;

public sealed class ReloadTests(ITestOutputHelper output)
{
    [Fact]
    public void A_stop_starts_the_reload_then_reports_the_record_and_the_clip_arrives_in_a_later_frame()
    {
        using var board = new RecorderBoard(probe: true);
        board.Frames(2);
        // The scene may already have tasks waiting, so the count is taken first and the reload
        // shows up as exactly one more.
        int pendingBefore = board.Host.Scene.Tasks.PendingCount;
        board.Panel.ListenerStartStop();
        board.Render(480);
        board.Panel.ListenerStartStop();
        long stopFrame = board.Frame;
        // The reload is under way before the controller hears of the record.
        Assert.Equal(pendingBefore + 1, board.Host.Scene.Tasks.PendingCount);
        string name = "Audio Recording (1)";
        // No frame has run since the stop, so these calls were made within it. Their order
        // matters: the thumbnail save comes first and the record's list entry last.
        Assert.Equal(
            [$"SAVE_TEXTURE2D({name})", "RECORD_PANEL_ON()", $"Kaydi_Listeye_Ekle({name}.wav|{board.DataPath}/{name}.wav|{name})"],
            board.Probe!.Calls.Select(c => c.Call));
        Assert.Equal("Done.", board.Panel.info.Text);

        board.FramesUntil(() => board.Panel.info.Text == "Clip loaded.", "the reload");
        // Guards against a load that completes inside the stop itself.
        Assert.True(board.Frame > stopFrame);
        Assert.Equal(name, board.Panel.currentAsrc.Clip!.Name);
        Assert.Equal(480, board.Panel.currentAsrc.Clip.Samples);
        // The heading "Recordings" holds index 0, so the first take is selected at index 1.
        Assert.Equal(["Recordings", name], board.Panel.recordDropdown.Options);
        Assert.Equal(1, board.Panel.recordDropdown.Value);
        Assert.Equal(1, board.Panel.recordNum);
    }

    [Fact]
    public void A_stop_without_a_callback_writes_the_file_and_tells_nobody()
    {
        using var board = new RecorderBoard(probe: true);
        board.Recorder.StartAudioListenerRecording();
        board.Render(64);
        board.Recorder.StopAudioListenerRecording("quiet", null, null);
        // Ten frames give a stray reload or callback time to show itself before the empty call
        // list is checked.
        board.Frames(10);
        Assert.True(File.Exists(board.FileOf("quiet")));
        Assert.Empty(board.Probe!.Calls);
    }

    [Fact]
    public void A_take_with_no_frame_reloads_as_a_load_error_that_is_logged_without_a_callback()
    {
        using var board = new RecorderBoard();
        board.Record(0);
        // 44 bytes is a plain PCM WAV header with no sample data after it, so the file is valid
        // but has nothing to load.
        Assert.Equal(44, new FileInfo(board.FileOf("Audio Recording (1)")).Length);
        board.FramesUntil(() => board.Log.Any(l => l.Contains("holds no sound", StringComparison.Ordinal)), "the load error");
        // Extra frames after the error would let a late callback change the panel. "Done." comes
        // from the stop and must stay, as must the dropdown's single heading.
        board.Frames(5);

        Assert.Equal("Done.", board.Panel.info.Text);
        Assert.Single(board.Panel.recordDropdown.Options);
        Assert.Null(board.Panel.currentAsrc.Clip);
    }

    [Fact]
    public void A_failed_load_logs_its_own_error_and_makes_no_callback()
    {
        using var board = new RecorderBoard();
        bool called = false;
        // No recording was made, so number 9 has no file. The flag turns true only if the loader
        // calls back, and the wait is on the log because a failure gives no other signal here.
        board.Recorder.StartCoroutine(board.Recorder.LoadClip("Audio Recording (9)", (_, _) => called = true, "wav"));
        board.FramesUntil(() => board.Log.Any(l => l.StartsWith("File not found", StringComparison.Ordinal)), "the load error");
        board.Frames(2);
        Assert.False(called);
    }

    [Fact]
    public void A_data_folder_with_a_space_a_hash_a_percent_and_letters_outside_ascii_reloads_its_recordings()
    {
        // Each odd character breaks a carelessly built URL: "#" would start a fragment, and an
        // unescaped "%41" would be decoded to "A".
        const string folder = "rec #1 %41 ünï";
        using var board = new RecorderBoard(folder: folder);
        board.RecordAndLoad(4);
        Assert.Equal("Audio Recording (1)", board.Panel.currentAsrc.Clip!.Name);
        Assert.Equal(1024, board.Panel.currentAsrc.Clip.Samples);

        string url = FileUrl.FromPath(board.FileOf("Audio Recording (1)"));
        // "%41" becomes "%2541" because the percent sign itself is escaped, and ü becomes its two
        // UTF-8 bytes, C3 BC.
        Assert.EndsWith("/rec%20%231%20%2541%20%C3%BCn%C3%AF/Audio%20Recording%20%281%29.wav", url, StringComparison.Ordinal);
        Assert.StartsWith("file:///", url, StringComparison.Ordinal);
        // Decoding the URL must give back the exact path, which shows that nothing was escaped
        // twice or lost.
        Assert.Equal(board.FileOf("Audio Recording (1)"), new Uri(url).LocalPath);
    }

    [Theory]
    [InlineData(2, 48_000)]
    [InlineData(1, 44_100)]
    public void Every_file_written_opens_in_sox_and_in_the_reader_with_its_rate_and_length(int channels, int rate)
    {
        using var board = new RecorderBoard(sampleRate: rate);
        string file;
        int frames;
        if (channels == 2)
        {
            board.Host.Click("Button3");
            board.Record(blocks: 20, framesPerBlock: 300);
            file = board.FileOf("Audio Recording (1)");
            // 20 blocks of 300 frames. Lengths are counted per channel, so the stereo file has
            // 6000 samples here and not 12,000.
            frames = 6000;
        }
        else
        {
            // 2205 frames at 44,100 Hz last 0.05 s. This case goes through ExportClip because it
            // needs a mono clip, while the recorded take is stereo.
            var clip = AudioClip.Create("mono", 2205, 1, rate);
            clip.SetData(Enumerable.Range(0, 2205).Select(i => MathF.Sin(i / 10f) / 2).ToArray(), 0);
            Assert.True(board.Recorder.ExportClip("mono", clip, null, null));
            file = board.FileOf("mono");
            frames = 2205;
        }

        var read = WavReader.ReadFile(file);
        Assert.Equal((rate, channels, frames), (read.Frequency, read.Channels, read.Samples));

        // The reader's checks have passed by now, so a machine without sox still tests that half
        // and ends as a pass with a note in the output.
        if (!OnPath("sox"))
        {
            output.WriteLine("Skipped the sox half: sox is not installed (package sox).");
            return;
        }
        Assert.Equal(rate.ToString(CultureInfo.InvariantCulture), Sox("--i", "-r", file));
        Assert.Equal(channels.ToString(CultureInfo.InvariantCulture), Sox("--i", "-c", file));
        Assert.Equal(frames.ToString(CultureInfo.InvariantCulture), Sox("--i", "-s", file));
        // sox decodes it whole: its statistics pass over every sample without complaint.
        Assert.Contains("Samples read", Sox(file, "-n", "stat"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs sox and returns its trimmed output, failing the test on a timeout or a non-zero exit
    /// code. Both streams are joined because the "stat" report goes to standard error while "--i"
    /// answers on standard output.
    /// </summary>
    private static string Sox(params string[] args)
    {
        var start = new ProcessStartInfo("sox") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var sox = Process.Start(start)!;
        string text = sox.StandardOutput.ReadToEnd() + sox.StandardError.ReadToEnd();
        Assert.True(sox.WaitForExit(30_000));
        Assert.True(sox.ExitCode == 0, text);
        return text.Trim();
    }

    /// <summary>
    /// An unset PATH counts as empty, which yields no folders and so false.
    /// </summary>
    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
