using System.Globalization;
using Lumtrax.Tests.TestSupport;
using Xunit.Abstractions;

namespace Lumtrax.Tests.Desktop;

/// <summary>How long a pad takes to sound after the mouse goes down on it, measured the way a user would
/// hear it: from the press to the first sample of the pad's sound at the sound server's sink.</summary>
[Collection(SoundServerCollection.Name)]
public class ClickToSoundTests(ITestOutputHelper output)
{
    private const int Rate = 48_000;
    private const int Clicks = 20;

    [NeedsFact(Need.Display, Need.SoundServer)]
    public void Every_click_on_a_pad_is_heard_at_the_sink_and_the_delay_from_press_to_sound_is_reported()
    {
        using var window = ProgramWindow.Open(output, listens: true);
        using var sink = ProgramWindow.Listen()!;
        var timeline = new SinkTimeline(sink, window);
        // A first press, not counted, wakes the server's sink, which takes its time.
        double warmUp = window.PressAndRelease("Button2");
        Thread.Sleep(1000);

        var presses = new List<double>();
        var random = new Random(21);
        for (int i = 0; i < Clicks; i++)
        {
            presses.Add(window.PressAndRelease("Button2"));
            // Apart by more than the sample's half second, and at every phase of the program's frame.
            Thread.Sleep(650 + random.Next(0, 17));
        }
        Thread.Sleep(300);
        double start = timeline.Stop();
        var left = sink.StopAndReadLeft();

        // The sink's output is silence between hits, so the first sample that stands out is the onset.
        var onsets = Signal.Onsets(left, 0.01f, minGap: Rate / 2).Select(i => start + (double)i / Rate).ToList();
        var delays = presses.Select(p => onsets.FirstOrDefault(o => o > p && o < p + 0.2) - p).ToArray();
        window.Note($"Delays from press to sound, ms: {string.Join(", ", delays.Select(Ms))}");
        Assert.True(onsets.Any(o => o > warmUp), "the first press was never heard");
        Assert.All(delays, d => Assert.True(d > 0, $"a click was not heard within 200 ms; the program logged {window.PressLines.Count()} presses"));
        Assert.Equal(Clicks, onsets.Count(o => o > presses[0]));

        var sorted = delays.Order().ToArray();
        double median = (sorted[Clicks / 2 - 1] + sorted[Clicks / 2]) / 2;
        window.Note($"Press to sound over {Clicks} clicks: median {Ms(median)} ms, max {Ms(sorted[^1])} ms, min {Ms(sorted[0])} ms");
        window.Close();
    }

    private static string Ms(double seconds) => (seconds * 1000).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>Places the recording's first frame on the window's clock. The server hands each piece over
    /// once its sink has rendered it, never before, so of all pieces the one handed over soonest tells
    /// the start best: the start is at most its arrival less its frames' length.</summary>
    private sealed class SinkTimeline
    {
        private readonly Thread _watch;
        private volatile bool _stopping;
        private double _start = double.MaxValue;

        public SinkTimeline(SinkRecorder sink, ProgramWindow window)
        {
            _watch = new Thread(() =>
            {
                long seen = 0;
                while (!_stopping)
                {
                    long frames = sink.FramesSoFar;
                    double now = window.Seconds;
                    if (frames != seen)
                    {
                        seen = frames;
                        _start = Math.Min(_start, now - (double)frames / Rate);
                    }
                    Thread.Sleep(TimeSpan.FromMilliseconds(0.5));
                }
            }) { IsBackground = true, Priority = ThreadPriority.AboveNormal };
            _watch.Start();
        }

        /// <summary>Stops watching and gives the recording's start, in seconds on the window's clock.</summary>
        public double Stop()
        {
            _stopping = true;
            _watch.Join();
            Assert.True(_start < double.MaxValue, "the recording never grew");
            return _start;
        }
    }
}
