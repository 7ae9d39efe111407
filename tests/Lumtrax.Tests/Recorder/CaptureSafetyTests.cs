/*
 * Puts the recorder under strain and checks what survives: allocation on the audio thread, an
 * exhausted chunk pool, the WAV size limit and saves that fail. Blocks enter through CaptureBlock
 * or the board's rendering, the board's frames do the main thread's share of the work, and the
 * stop writes the file that the test reads back. The failure tests block a path on disk, then
 * check the files, the panel's status and the probe's calls together. A test that needs a recorder
 * builds its own board, so no state passes between tests.
 */
using Lumtrax.Recorder;

namespace Lumtrax.Tests.Recorder;

public sealed class CaptureSafetyTests
{
    [Fact]
    public void A_capture_allocates_nothing_on_the_audio_thread_while_the_pool_is_topped_up()
    {
        using var board = new RecorderBoard();
        var q = board.Recorder;
        q.StartAudioListenerRecording();
        var block = Enumerable.Range(0, 1024).Select(i => i / 2048f).ToArray();
        // Starts at -1 so that a thread that never reached its last line cannot pass for one that
        // allocated nothing.
        long allocated = -1;
        var audio = new Thread(() =>
        {
            // One block goes in before the first reading, so one-time costs of the first call stay
            // out of the measurement. The counter covers the calling thread alone, which is why
            // both readings are taken in here.
            q.CaptureBlock(block, 2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // More than a chunk, less than the reserve.
            for (int i = 0; i < 100; i++) q.CaptureBlock(block, 2);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        audio.Start();
        audio.Join();
        q.StopAudioListenerRecording("pooled", null, null);

        Assert.Equal(0, allocated);
        // 101 blocks are the unmeasured one plus the 100 measured, each 1024 values of two bytes:
        // 206,848 data bytes after the 44-byte header.
        Assert.Equal(44 + 2 * 101 * 1024, new FileInfo(board.FileOf("pooled")).Length);
    }

    [Fact]
    public void The_main_thread_tops_the_pool_up_every_frame()
    {
        using var board = new RecorderBoard();
        var q = board.Recorder;
        int full = q.SpareChunks;
        q.StartAudioListenerRecording();
        for (int i = 0; i < 40; i++) q.CaptureBlock(new float[1024], 2);
        // The count has to drop first, or the check after the frame would pass without any refill.
        // The capture is still running when the frame restores it.
        Assert.True(q.SpareChunks < full);
        board.Frames(1);
        Assert.Equal(full, q.SpareChunks);
    }

    [Fact]
    public void When_the_pool_runs_dry_every_block_is_still_kept_and_the_main_thread_says_so()
    {
        using var board = new RecorderBoard();
        var q = board.Recorder;
        q.outputVol = 1f;
        // Three chunks' worth of values more than the reserve holds, cut into blocks of 512, so
        // the pool must run out whatever its size.
        int blocks = (q.SpareChunks + 3) * CaptureQueue.ChunkValues / 512;
        q.StartAudioListenerRecording();
        for (int b = 0; b < blocks; b++) q.CaptureBlock(Enumerable.Repeat((b % 100) / 32767f, 512).ToArray(), 2);
        board.Frames(1);
        Assert.Contains(board.Log, l => l.StartsWith("The recorder's reserve ran out", StringComparison.Ordinal));
        q.StopAudioListenerRecording("dry", null, null);

        var s = WavBytes.Read(board.FileOf("dry")).Samples;
        Assert.Equal(blocks * 512, s.Length);
        // At gain 1 a value of n / 32767 is written as the sample n, so the last sample of block
        // 205 must read 5. A lost or swapped block would shift this pattern.
        for (int b = 0; b < blocks; b++) Assert.Equal(b % 100, s[b * 512 + 511]);
    }

    [Fact]
    public void A_capture_that_reaches_the_largest_WAV_size_stops_growing_is_logged_once_and_writes_a_valid_file()
    {
        using var board = new RecorderBoard();
        var q = board.Recorder;
        // Two blocks of 512 make 1024 values and fit under 1200; a third would make 1536 and is
        // refused.
        q.MaxCaptureValues = 1200;
        q.StartAudioListenerRecording();
        for (int b = 0; b < 5; b++) q.CaptureBlock(new float[512], 2);
        // Two values would still fit in the 176 left, but the capture ended at the first refused
        // block. Taking them would splice sound from after a gap onto the end.
        q.CaptureBlock(new float[2], 2);
        board.Frames(3);
        q.StopAudioListenerRecording("full", null, null);

        var wav = WavBytes.Read(board.FileOf("full"));
        // Whole blocks that fit; nothing after the first one that did not.
        Assert.Equal(44 + 2 * 1024, wav.Bytes.Length);
        Assert.Equal((uint)(wav.Bytes.Length - 8), wav.RiffSize);
        Assert.Equal(2048u, wav.DataSize);
        Assert.Single(board.Log, l => l.Contains("largest size a WAV file can hold", StringComparison.Ordinal));
    }

    [Fact]
    public void The_format_limit_is_the_last_even_data_size_whose_riff_size_fits_in_32_bits()
    {
        // The RIFF size counts 36 header bytes besides the data: 36 + 4,294,967,258 =
        // 4,294,967,294 fits in 32 bits, and one more 16-bit sample gives 4,294,967,296, which
        // does not.
        Assert.Equal(4_294_967_258L, WavFile.MaxDataBytes);
        Assert.True(36 + WavFile.MaxDataBytes <= uint.MaxValue && 36 + WavFile.MaxDataBytes + 2 > uint.MaxValue);
        Assert.Equal(WavFile.MaxDataBytes / 2, WavFile.MaxValues);
    }

    [Fact]
    public void A_recording_goes_in_place_whole_and_leaves_no_temporary_file()
    {
        using var board = new RecorderBoard();
        File.WriteAllText(board.FileOf("Audio Recording (1)"), "an old file of that name");
        board.Recorder.StartAudioListenerRecording();
        board.Render(100);
        board.Recorder.StopAudioListenerRecording("Audio Recording (1)", null, null);

        // The exact listing proves two things at once: the old file was replaced under its own
        // name, and no temporary file stayed beside it.
        Assert.Equal(["Audio Recording (1).wav"], Directory.GetFiles(board.DataPath).Select(Path.GetFileName));
        Assert.Equal(44 + 400, new FileInfo(board.FileOf("Audio Recording (1)")).Length);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_says_so_and_makes_no_row_thumbnail_or_reload()
    {
        using var board = new RecorderBoard(probe: true);
        // The data folder's place is taken by a file: nothing can be written there.
        Directory.Delete(board.DataPath, recursive: true);
        File.WriteAllText(board.DataPath, "");
        board.Record(4);
        board.Frames(30);

        Assert.StartsWith("Could not save Audio Recording (1): ", board.Panel.info.Text, StringComparison.Ordinal);
        Assert.Contains(board.Log, l => l.StartsWith("\"Audio Recording (1).wav\" could not be saved: ", StringComparison.Ordinal));
        Assert.Empty(board.Probe!.Calls);
        // The one option left is the list's heading, so record number 0 means that no recording is
        // chosen.
        Assert.Single(board.Panel.recordDropdown.Options);
        Assert.Equal(0, board.Panel.recordNum);
        Assert.False(board.Recorder.audioListenerActive);

        // The program goes on: with the folder back, the next take is saved as record 1.
        File.Delete(board.DataPath);
        board.RecordAndLoad(4);
        Assert.True(File.Exists(board.FileOf("Audio Recording (1)")));
        Assert.Equal(["Audio Recording (1)"], board.Panel.recordDropdown.Options.Skip(1));
    }

    [Fact]
    public void A_rewrite_that_fails_leaves_the_old_recording_whole_and_says_so()
    {
        using var board = new RecorderBoard(probe: true);
        board.RecordAndLoad(8);
        string file = board.FileOf("Audio Recording (1)");
        var before = File.ReadAllBytes(file);
        // Loading the first recording has already made calls, so the failed rewrite is judged by
        // the count not growing.
        int calls = board.Probe!.Calls.Count;
        // Something in the way of the temporary file makes the write fail half-way.
        string temp = Lumtrax.Platform.Storage.AtomicFile.TempPathFor(file);
        Directory.CreateDirectory(temp);

        board.Panel.rightcropSli.Value = 200;
        board.Panel.TrimClip();

        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.StartsWith("Could not save Audio Recording (1): ", board.Panel.info.Text, StringComparison.Ordinal);
        Assert.Equal(calls, board.Probe.Calls.Count);
    }
}
