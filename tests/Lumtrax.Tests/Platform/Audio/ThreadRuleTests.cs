/*
 * Checks which calls belong to the main thread and that rendering may go on beside them. One
 * theory makes each call from the Calls table on a second thread and expects a refusal when
 * ThreadGuard.Checks is on. The other tests render on a second thread, first with the main thread
 * waiting, then with both running freely, and check that what the main thread sets is what it
 * reads back at once.
 */
using Lumtrax.Platform.Audio;

namespace Lumtrax.Tests.Platform.Audio;

public class ThreadRuleTests
{
    /// <summary>
    /// Each entry gets the rig, a playing source and its low-pass filter, and uses the one it
    /// needs. Reads such as the playing state are listed too, since they fall under the same rule
    /// as writes.
    /// </summary>
    private static readonly Dictionary<string, Action<AudioRig, AudioSource, AudioLowPassFilter>> Calls = new()
    {
        ["play"] = (_, s, _) => s.Play(),
        ["stop"] = (_, s, _) => s.Stop(),
        ["volume"] = (_, s, _) => s.Volume = 0.5f,
        ["position"] = (_, s, _) => s.TimeSamples = 10,
        ["playing state"] = (_, s, _) => _ = s.IsPlaying,
        ["cut-off"] = (_, _, f) => f.CutoffFrequency = 300,
        ["filter switch"] = (_, _, f) => f.Enabled = false,
        ["master volume"] = (r, _, _) => r.Mixer.MasterVolume = 0.5f,
        ["capture tap"] = (r, _, _) => r.Mixer.AddCaptureTap((_, _) => { }),
        ["spectrum"] = (r, _, _) => r.Mixer.GetSpectrum(new float[1024]),
    };

    /// <summary>
    /// The theory passes only the key and looks the delegate up again, so a new entry in Calls
    /// becomes a new test case by itself.
    /// </summary>
    public static TheoryData<string> CallNames() => [.. Calls.Keys];

    private static Exception? OnAnotherThread(Action call)
    {
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            // An exception left uncaught on a plain thread would end the test process, so it is
            // kept and handed back. The join makes it visible to the caller; null means the call
            // went through.
            try { call(); }
            catch (Exception e) { thrown = e; }
        });
        thread.Start();
        thread.Join();
        return thrown;
    }

    [Theory]
    [MemberData(nameof(CallNames))]
    public void A_main_thread_call_made_on_another_thread_fails_in_a_debug_build(string call)
    {
        var rig = new AudioRig();
        var (obj, source) = rig.Source(AudioRig.Ramp(1000));
        var filter = obj.Add(new AudioLowPassFilter());
        source.Play();

        var thrown = OnAnotherThread(() => Calls[call](rig, source, filter));

        if (ThreadGuard.Checks)
        {
            var e = Assert.IsType<InvalidOperationException>(thrown);
            Assert.Contains("main thread", e.Message);
        }
        else Assert.Null(thrown);
        // The same call on the main thread is fine.
        Calls[call](rig, source, filter);
    }

    [Fact]
    public void The_audio_thread_renders_while_the_main_thread_plays_and_sets()
    {
        var rig = new AudioRig();
        var (obj, source) = rig.Source(AudioRig.Sine(440, 48_000));
        var filter = obj.Add(new AudioLowPassFilter());
        // A plain int will do: only the rendering thread counts, and the join comes before the
        // read.
        int blocks = 0;
        rig.Mixer.AddCaptureTap((_, _) => blocks++);
        source.Play();

        var thrown = OnAnotherThread(() =>
        {
            var block = new float[512];
            for (int i = 0; i < 50; i++) rig.Mixer.Render(block);
        });

        Assert.Null(thrown);
        Assert.Equal(50, blocks);
        // A block of 512 floats holds 256 stereo frames, so 50 blocks move the source to 12800,
        // well inside its 48000-sample clip.
        Assert.Equal(50 * 256, source.TimeSamples);
        filter.CutoffFrequency = 1000;
        source.Stop();
    }

    [Fact]
    public void What_the_main_thread_sets_holds_for_it_at_once_while_the_audio_thread_renders_without_a_pause()
    {
        var rig = new AudioRig();
        var (obj, source) = rig.Source(AudioRig.Sine(440, 20 * 48_000));
        var filter = obj.Add(new AudioLowPassFilter());
        var echo = obj.Add(new AudioEchoFilter { Delay = 50 });
        using var stop = new CancellationTokenSource();
        long blocks = 0;
        Exception? thrown = null;
        var audio = new Thread(() =>
        {
            var block = new float[128];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    rig.Mixer.Render(block);
                    Interlocked.Increment(ref blocks);
                }
            }
            catch (Exception e) { thrown = e; }
        });
        audio.Start();
        try
        {
            var rng = new Random(3);
            // Runs at least 3000 rounds and goes on until 3000 blocks are rendered, so that the
            // two threads really overlap even if one is slow.
            for (int i = 0; i < 3000 || Interlocked.Read(ref blocks) < 3000; i++)
            {
                source.Play();
                Assert.True(source.IsPlaying, $"playing right after play, round {i}");
                source.Volume = (float)rng.NextDouble();
                filter.CutoffFrequency = 200 + rng.Next(5000);
                echo.Enabled = i % 3 != 0;
                source.Stop();
                Assert.False(source.IsPlaying, $"at rest right after stop, round {i}");
                Assert.Equal(0, source.TimeSamples);
                source.TimeSamples = 1000 + i;
                Assert.Equal(1000 + i, source.TimeSamples);
                source.Play();
                // A range and not an equality: the audio thread may already have moved the
                // position on since Play.
                Assert.InRange(source.TimeSamples, 1000 + i, 20 * 48_000);
                source.Pause();
                Assert.False(source.IsPlaying, $"paused right after pause, round {i}");
            }
        }
        finally
        {
            // Cancelled and joined even when an assertion fails; otherwise the thread would render
            // on and keep the process alive. The join also has to come before thrown is read.
            stop.Cancel();
            audio.Join();
        }
        Assert.Null(thrown);

        // Once the audio thread has seen the last command, its report is what the main thread set.
        int at = source.TimeSamples;
        rig.Render(256);
        Assert.False(source.IsPlaying);
        Assert.Equal(at, source.TimeSamples);
        source.UnPause();
        rig.Render(256);
        Assert.Equal(at + 256, source.TimeSamples);
    }
}
