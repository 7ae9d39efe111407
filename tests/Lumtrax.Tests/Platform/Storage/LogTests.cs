/*
 * Tests that a log keeps its lines in memory at once and passes them to a sink on a thread of its
 * own. Tests log, wait with Flush or Dispose until the sink has caught up, then compare the sink's
 * text with Lines. StallingWriter blocks that thread on purpose, to show that logging callers do
 * not wait for it.
 */
using System.Text;
using Lumtrax.Platform.Storage;

namespace Lumtrax.Tests.Platform.Storage;

public sealed class LogTests
{
    /// <summary>
    /// An upper bound for each wait, reached only when something hangs; a passing test does not sit
    /// it out.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void Lines_are_kept_at_once_and_reach_the_sink_in_order_with_warnings_marked()
    {
        var sink = new StringWriter();
        using var log = new Log(sink);
        log.Info("one");
        log.Warning("two");
        log.Info("three");
        // Read before Flush, so the lines must be there without help from the sink. The warning's
        // text is bare here; its prefix appears only in the sink.
        Assert.Equal(["one", "two", "three"], log.Lines.Select(l => l.Text));

        Assert.True(log.Flush(Patience));
        Assert.Equal("one\nwarning: two\nthree\n", sink.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public async Task A_sink_that_stalls_does_not_hold_up_the_thread_that_logs_and_gets_every_line_once_it_moves()
    {
        using var sink = new StallingWriter();
        using var log = new Log(sink);
        log.Info("first");
        // Logging the next lines before the write has begun would prove nothing, as the sink might
        // not be stalled yet.
        Assert.True(sink.Entered.Wait(Patience), "the log's thread never wrote");

        // The sink is stuck inside its first write; the logging thread must still go straight on.
        var logging = Task.Run(() =>
        {
            for (int i = 0; i < 100; i++) log.Info("line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        // Throws on time-out: logging waited on the stalled sink.
        await logging.WaitAsync(Patience);
        // The first line and the 100 that followed are all kept while the sink is still blocked.
        Assert.Equal(101, log.Lines.Count);

        sink.Release.Set();
        Assert.True(log.Flush(Patience));
        var written = sink.Text.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(log.Lines.Select(l => l.Text), written);
    }

    [Fact]
    public void Lines_logged_after_the_log_is_closed_are_kept_but_not_written()
    {
        var sink = new StringWriter();
        var log = new Log(sink);
        log.Info("before");
        // Dispose must write out what is queued: the sink is read below with no Flush.
        log.Dispose();
        log.Info("after");
        Assert.Equal(["before", "after"], log.Lines.Select(l => l.Text));
        Assert.Equal("before\n", sink.ToString().ReplaceLineEndings("\n"));
    }

    /// <summary>A sink whose first write blocks until released, like a terminal nobody reads.</summary>
    private sealed class StallingWriter : TextWriter
    {
        /// <summary>
        /// Also serves as the lock, since the log's thread appends while the test's thread reads.
        /// </summary>
        private readonly StringBuilder _text = new();
        public ManualResetEventSlim Entered { get; } = new();
        /// <summary>
        /// A manual-reset event stays set, so after one release later writes pass straight through.
        /// </summary>
        public ManualResetEventSlim Release { get; } = new();
        public override Encoding Encoding => Encoding.UTF8;

        public string Text
        {
            get { lock (_text) return _text.ToString(); }
        }

        /// <summary>
        /// Overriding this one overload is enough: TextWriter's string and line methods end up
        /// here, one character at a time.
        /// </summary>
        public override void Write(char value)
        {
            Entered.Set();
            Release.Wait();
            lock (_text) _text.Append(value);
        }

        protected override void Dispose(bool disposing)
        {
            // Frees a writer still waiting when the sink is disposed of.
            Release.Set();
            base.Dispose(disposing);
        }
    }
}
