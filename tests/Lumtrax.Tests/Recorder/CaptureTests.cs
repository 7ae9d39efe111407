/*
 * Checks what a capture writes to disk: header fields, sample conversion, gain, the order of
 * blocks and the effect of starts and stops. A test starts the recorder, feeds it interleaved
 * stereo values directly or through the board's rendering, stops it under a file name and parses
 * that file with WavBytes. Blocks count only between an accepted start and an accepted stop. The
 * last test runs this path with a second thread feeding blocks during a thousand takes, and
 * numbers the blocks so that the files themselves show any loss, repeat or tear.
 */
using Lumtrax.Recorder;

namespace Lumtrax.Tests.Recorder;

public sealed class CaptureTests
{
    /// <summary>
    /// Render counts stereo frames, so m frames are 2m values or 4m bytes. For k = 3 and m = 256
    /// the data is 3072 bytes, the file 3116 and the RIFF size 3108, which leaves out the first 8
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 256)]
    [InlineData(10, 512)]
    public void A_capture_of_k_blocks_of_2m_values_writes_44_plus_4km_bytes(int k, int m)
    {
        using var board = new RecorderBoard();
        board.Recorder.StartAudioListenerRecording();
        for (int b = 0; b < k; b++) board.Render(m);
        board.Recorder.StopAudioListenerRecording("take", null, null);

        var wav = WavBytes.Read(board.FileOf("take"));
        Assert.Equal(44 + 4 * k * m, wav.Bytes.Length);
        Assert.Equal((uint)(4 * k * m), wav.DataSize);
        Assert.Equal((uint)(36 + 4 * k * m), wav.RiffSize);
    }

    [Fact]
    public void A_stop_right_after_a_start_writes_a_44_byte_file_with_the_full_header()
    {
        using var board = new RecorderBoard();
        board.Recorder.StartAudioListenerRecording();
        board.Recorder.StopAudioListenerRecording("empty", null, null);

        var wav = WavBytes.Read(board.FileOf("empty"));
        Assert.Equal(44, wav.Bytes.Length);
        Assert.Equal(("RIFF", "WAVE", "fmt ", "data"), (wav.Tag(0), wav.Tag(8), wav.Tag(12), wav.Tag(36)));
        Assert.Equal(36u, wav.RiffSize);
        Assert.Equal(0u, wav.DataSize);
        // Format 1 is plain PCM; two channels of 16 bits make a frame of 4 bytes.
        Assert.Equal((1, 2, 4, 16), (wav.Format, wav.Channels, wav.BlockAlign, wav.Bits));
    }

    [Theory]
    [InlineData(48_000)]
    [InlineData(44_100)]
    public void A_recording_declares_the_output_rate_and_four_bytes_a_frame(int rate)
    {
        using var board = new RecorderBoard(sampleRate: rate);
        board.Record(2);
        var wav = WavBytes.Read(board.FileOf("Audio Recording (1)"));
        Assert.Equal((uint)rate, wav.SampleRate);
        Assert.Equal((uint)rate * 4, wav.ByteRate);
    }

    /// <summary>
    /// A sample is value * gain * 32767, rounded and then held to the 16-bit range: 1.0 at gain 0.8
    /// gives 26213.6 and so 26214, while 2.0 gives 52427.2 and stops at 32767. Because the scale is
    /// 32767, -1.0 at full gain gives -32767; only an overloud value reaches -32768.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 1.0f, 26214)]
    [InlineData(0.8f, 2.0f, 32767)]
    [InlineData(0.8f, -2.0f, -32768)]
    [InlineData(1.0f, 1.0f, 32767)]
    [InlineData(1.0f, -1.0f, -32767)]
    [InlineData(0.5f, 0.25f, 4096)]
    [InlineData(0f, 1.0f, 0)]
    public void A_mix_value_is_written_scaled_by_the_capture_gain_and_converted(float gain, float value, short written)
    {
        using var board = new RecorderBoard();
        board.Recorder.outputVol = gain;
        board.Recorder.StartAudioListenerRecording();
        // The value sits on the left of the first frame and on the right of the second, so the
        // check covers both channels and their order.
        board.Recorder.CaptureBlock([value, 0f, 0f, value], 2);
        board.Recorder.StopAudioListenerRecording("gain", null, null);
        Assert.Equal(new short[] { written, 0, 0, written }, WavBytes.Read(board.FileOf("gain")).Samples);
    }

    /// <summary>
    /// Ties go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. Values past either end take
    /// the bound and must not wrap round to the opposite sign.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(26213.6f, 26214)]
    [InlineData(32767f, 32767)]
    [InlineData(32767.4f, 32767)]
    [InlineData(52427.2f, 32767)]
    [InlineData(-32768f, -32768)]
    [InlineData(-40000f, -32768)]
    public void A_queued_value_rounds_half_to_even_inside_the_16_bit_range_and_takes_the_nearest_bound_outside(float queued, short written)
    {
        Assert.Equal(written, WavFile.ToPcm16(queued));
    }

    [Fact]
    public void An_overloud_value_keeps_the_following_values_on_their_own_channels()
    {
        using var board = new RecorderBoard();
        board.Recorder.outputVol = 1f;
        board.Recorder.StartAudioListenerRecording();
        board.Recorder.CaptureBlock([2.0f, 0.5f, 0.25f, -0.25f], 2);
        board.Recorder.StopAudioListenerRecording("loud", null, null);
        // The clipped 2.0 still fills exactly one sample. If it took more or less room, the three
        // values after it would land on the wrong channel. 0.5 becomes 16383.5, a tie that goes to
        // the even 16384.
        Assert.Equal(new short[] { 32767, 16384, 8192, -8192 }, WavBytes.Read(board.FileOf("loud")).Samples);
    }

    [Fact]
    public void What_the_board_plays_is_what_the_recording_holds()
    {
        using var board = new RecorderBoard();
        board.Host.Click("Button1");
        var mix = board.Record(blocks: 12, framesPerBlock: 512);

        // Repeats the recorder's arithmetic on the rendered mix. The gain is not set here, so 0.8
        // has to match the recorder's starting value.
        var expected = mix.Select(v => WavFile.ToPcm16(v * 32767f * 0.8f)).ToArray();
        // Without a clearly audible sample, a silent mix would match a silent file and the test
        // would prove nothing.
        Assert.Contains(expected, s => Math.Abs(s) > 1000);
        Assert.Equal(expected, WavBytes.Read(board.FileOf("Audio Recording (1)")).Samples);
    }

    [Fact]
    public void The_log_says_why_a_start_or_a_stop_changed_nothing()
    {
        using var board = new RecorderBoard();
        var q = board.Recorder;
        q.StopAudioListenerRecording("idle", null, null);
        Assert.Contains("AudioListener recording cannot be stopped if it hasn't started yet.", board.Log);
        Assert.False(File.Exists(board.FileOf("idle")));

        q.StartAudioListenerRecording();
        q.CaptureBlock([0.1f, 0.1f], 2);
        // The refused second start must leave the running capture alone; the pair of 0.1 values
        // queued before it is still expected in the file.
        q.StartAudioListenerRecording();
        Assert.Contains("Cannot record multiple things at once, stop current recording to try again", board.Log);

        // An empty name is refused before the capture ends, so both flags stay set and a later
        // stop with a proper name can still save everything.
        q.StopAudioListenerRecording("", null, null);
        Assert.Contains("StopAudioRecording requires fileName length greater than 0", board.Log);
        Assert.True(q.recOutput && q.audioListenerActive);

        q.CaptureBlock([0.2f, 0.2f], 2);
        q.StopAudioListenerRecording("both", null, null);
        // Everything since the first start, in order.
        Assert.Equal(new short[] { 2621, 2621, 5243, 5243 }, WavBytes.Read(board.FileOf("both")).Samples);
        Assert.False(q.recOutput || q.audioListenerActive);
    }

    [Fact]
    public void Two_recordings_in_a_row_share_nothing_and_idle_blocks_are_not_kept()
    {
        using var board = new RecorderBoard();
        var q = board.Recorder;
        q.outputVol = 1f;
        // A block of 0.5 would show up as 16384, so either idle block leaking into a take is easy
        // to tell from the quarter-scale values.
        q.CaptureBlock([0.5f, 0.5f], 2);
        q.StartAudioListenerRecording();
        q.CaptureBlock([0.25f, 0.25f], 2);
        q.StopAudioListenerRecording("first", null, null);
        q.CaptureBlock([0.5f, 0.5f], 2);
        q.StartAudioListenerRecording();
        q.CaptureBlock([-0.25f, -0.25f], 2);
        q.StopAudioListenerRecording("second", null, null);

        Assert.Equal(new short[] { 8192, 8192 }, WavBytes.Read(board.FileOf("first")).Samples);
        Assert.Equal(new short[] { -8192, -8192 }, WavBytes.Read(board.FileOf("second")).Samples);
    }

    [Fact]
    public void Starts_and_stops_racing_a_fast_audio_thread_keep_every_captured_block_whole_and_once()
    {
        const int pairs = 32;
        using var board = new RecorderBoard();
        var q = board.Recorder;
        q.outputVol = 1f;
        using var stop = new CancellationTokenSource();
        var feeder = new Thread(() =>
        {
            var block = new float[2 * pairs];
            // Numbers start at 1 because the check below begins with 0 as the last number seen and
            // wants each one to be greater.
            for (int id = 1; !stop.IsCancellationRequested; id++)
            {
                // The block's number in two 15-bit halves, repeated across the block.
                float hi = (id >> 15) / 32767f, lo = (id & 0x7FFF) / 32767f;
                for (int i = 0; i < pairs; i++) (block[2 * i], block[2 * i + 1]) = (hi, lo);
                q.CaptureBlock(block, 2);
            }
        });
        feeder.Start();
        try
        {
            for (int n = 0; n < 1000; n++)
            {
                q.StartAudioListenerRecording();
                // Gives the feeder time to deliver blocks while this take is open.
                Thread.SpinWait(2000);
                q.StopAudioListenerRecording("race " + n, null, null);
                // No frames run in this loop, so the refill that a frame would do is called by
                // hand.
                q.TopUpPool();
            }
        }
        finally
        {
            // Runs even when a save throws. The feeder has to end before the token source and the
            // board it uses are disposed.
            stop.Cancel();
            feeder.Join();
        }

        long last = 0, blocks = 0;
        for (int n = 0; n < 1000; n++)
        {
            var s = WavBytes.Read(board.FileOf("race " + n)).Samples;
            // A length that is not a multiple of 64 values would mean a stop had cut a block in
            // two.
            Assert.Equal(0, s.Length % (2 * pairs));
            // Reset for each take, since blocks that arrive between takes are dropped and leave a
            // gap in the numbers; the running last number carries over from take to take.
            long? previous = null;
            for (int b = 0; b < s.Length; b += 2 * pairs)
            {
                long id = (long)s[b] << 15 | (ushort)s[b + 1];
                for (int i = 0; i < 2 * pairs; i += 2) Assert.Equal((s[b], s[b + 1]), (s[b + i], s[b + i + 1]));
                // Within a take no block is missing; across takes none comes twice or out of order.
                if (previous is { } p) Assert.Equal(p + 1, id);
                Assert.True(id > last, $"block {id} came again or out of order in take {n}");
                previous = last = id;
                blocks++;
            }
        }
        // Empty takes pass every check above, so the run counts only if it caught at least one
        // block per take on average.
        Assert.True(blocks >= 1000, $"only {blocks} blocks were captured");
    }
}
