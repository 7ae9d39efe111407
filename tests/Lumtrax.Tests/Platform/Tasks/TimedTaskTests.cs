/*
 * Pins down when timed tasks resume, counted in frames of 1/60 s. ProbeBehaviour notes its events
 * with the frame number, and the tests start tasks on it, step the headless host and read the
 * notes back. TimedTaskTests covers iterator tasks: scaled, real-time, frame and load waits,
 * stopping by name, and failures. OneWaitTaskTests covers tasks made of one wait and one call,
 * whose objects are reused, so it also checks that an old name does not cling to them and that a
 * warm ring allocates nothing.
 */
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Tasks;

namespace Lumtrax.Tests.Platform.Tasks;

public class TimedTaskTests
{
    /// <summary>
    /// The probe is assigned while the scene is being built, so it is set by the time Host returns.
    /// Frame numbers count from 0, and the first frame run is 1.
    /// </summary>
    private static (HeadlessHost Host, ProbeBehaviour Probe) Setup()
    {
        ProbeBehaviour probe = null!;
        var host = TestScenes.Host(s => probe = s.CreateObject("Probe").Add(new ProbeBehaviour()));
        return (host, probe);
    }

    /// <summary>
    /// Two owners in one scene, for tests where a name on one must not affect the same name on the
    /// other.
    /// </summary>
    private static (HeadlessHost Host, ProbeBehaviour A, ProbeBehaviour B) SetupTwo()
    {
        ProbeBehaviour a = null!, b = null!;
        var host = TestScenes.Host(s =>
        {
            a = s.CreateObject("A").Add(new ProbeBehaviour());
            b = s.CreateObject("B").Add(new ProbeBehaviour());
        });
        return (host, a, b);
    }

    /// <summary>
    /// An iterator's body does not run until it is first advanced, so the begin mark shows when the
    /// task was really started and the end mark when it was resumed.
    /// </summary>
    private static IEnumerator<Wait> WaitThenMark(ProbeBehaviour p, Wait wait, string tag)
    {
        p.Events.Add($"{tag}:begin@{p.Frame}");
        yield return wait;
        p.Events.Add($"{tag}:end@{p.Frame}");
    }

    /// <summary>
    /// The frame count is the time times 60, rounded up: 15/140 s is 6.43 frames, so 7; 0.07 s is
    /// 4.2, so 5. The waits of 0.1 s and 2.5 s are exactly 6 and 150 frames, and show that rounding
    /// errors in the summed time do not cost an extra frame.
    /// </summary>
    [Theory]
    [InlineData(15f / 140f, 7)]   // one step at 140 BPM
    [InlineData(0.0625f, 4)]      // one step at 240 BPM
    [InlineData(0.07f, 5)]        // the pad flash
    [InlineData(0.1f, 6)]
    [InlineData(2.5f, 150)]
    public void A_scaled_wait_resumes_in_the_first_frame_at_least_its_time_after_it_began(float seconds, int frames)
    {
        var (host, probe) = Setup();
        // Starts away from frame 0, so that a wait measured from the start of the run, not from
        // its own start, would be caught.
        host.Frames(3);
        long began = probe.Frame;
        probe.StartCoroutine(WaitThenMark(probe, Wait.Seconds(seconds), "w"));
        host.Frames(frames - 1);
        Assert.DoesNotContain(probe.Events, e => e.StartsWith("w:end", StringComparison.Ordinal));
        host.Frames(1);
        Assert.Contains($"w:end@{began + frames}", probe.Events);
    }

    [Fact]
    public void A_task_started_by_name_has_run_to_its_first_wait_when_the_start_returns()
    {
        var (_, probe) = Setup();
        probe.Routine = p => WaitThenMark(p, Wait.Seconds(1), "named");
        probe.StartCoroutine("Job");
        // No frame has been run, so the begin mark can only come from within StartCoroutine.
        Assert.Equal("named:begin@0", probe.Events.Last());
    }

    [Fact]
    public void Two_tasks_started_in_one_frame_resume_in_the_same_frame()
    {
        var (host, probe) = Setup();
        host.Frames(1);
        probe.StartCoroutine(WaitThenMark(probe, Wait.Seconds(0.1f), "a"));
        probe.StartCoroutine(WaitThenMark(probe, Wait.Seconds(0.1f), "b"));
        host.Frames(6);
        // Started in frame 1, and 0.1 s is 6 frames, so both are due in frame 7.
        Assert.Contains("a:end@7", probe.Events);
        Assert.Contains("b:end@7", probe.Events);
    }

    [Fact]
    public void A_chain_of_steps_keeps_whole_frame_steps_with_no_catch_up()
    {
        var (host, probe) = Setup();
        var hits = new List<long>();
        IEnumerator<Wait> Step()
        {
            yield return Wait.Seconds(15f / 140f);
            hits.Add(probe.Frame);
            // The next wait begins in the frame in which this one ended, and the overshoot is
            // dropped. Each step of 6.43 frames therefore takes 7, and the tenth falls in frame
            // 70; with catch-up it would come in frame 65.
            probe.StartCoroutine(Step());
        }
        probe.StartCoroutine(Step());
        host.Frames(70);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (long)(7 * i)), hits);
    }

    [Fact]
    public void Time_scale_zero_holds_a_scaled_wait_and_it_finishes_its_remainder_afterwards()
    {
        var (host, probe) = Setup();
        probe.StartCoroutine(WaitThenMark(probe, Wait.Seconds(0.1f), "w"));
        host.Frames(3);                 // 0.05 s of the 0.1 s gone
        host.Engine.Clock.TimeScale = 0;
        host.Frames(500);
        Assert.DoesNotContain(probe.Events, e => e.StartsWith("w:end", StringComparison.Ordinal));
        host.Engine.Clock.TimeScale = 1;
        // With the 3 frames before the freeze this makes 5, or 0.083 s, still short of 0.1 s. The
        // next frame completes it: 3 + 500 + 3 = 506.
        host.Frames(2);
        Assert.DoesNotContain(probe.Events, e => e.StartsWith("w:end", StringComparison.Ordinal));
        host.Frames(1);
        Assert.Contains("w:end@506", probe.Events);
    }

    /// <summary>
    /// The real-time wait of 0.1 s takes 6 frames here, so the headless host moves real time on by
    /// 1/60 s a frame even when scaled time stands still.
    /// </summary>
    [Theory]
    [InlineData(WaitKind.NextFrame, 1)]
    [InlineData(WaitKind.EndOfFrame, 1)]
    [InlineData(WaitKind.RealSeconds, 6)]
    public void Frame_end_of_frame_and_real_time_waits_are_not_frozen_by_time_scale_zero(WaitKind kind, int frames)
    {
        var (host, probe) = Setup();
        host.Engine.Clock.TimeScale = 0;
        var wait = kind switch
        {
            WaitKind.NextFrame => Wait.NextFrame,
            WaitKind.EndOfFrame => Wait.EndOfFrame,
            _ => Wait.RealSeconds(0.1f),
        };
        probe.StartCoroutine(WaitThenMark(probe, wait, "w"));
        host.Frames(frames);
        Assert.Contains($"w:end@{frames}", probe.Events);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_the_later_per_frame_calls_of_that_frame()
    {
        var (host, probe) = Setup();
        host.Frames(1);
        // Drops the notes of frame 1, so the list below holds frame 2 alone and can be compared in
        // full.
        probe.Events.Clear();
        probe.StartCoroutine(probe.NextFrameThenEndOfFrame());
        host.Frames(1);
        // Gives the order within a frame: update, tasks whose wait is over, late update, then
        // end-of-frame waits.
        Assert.Equal(["update@2", "task", "late@2", "eof"], probe.Events);
    }

    [Fact]
    public void Stop_by_name_cancels_every_pending_task_of_that_name_and_nothing_else()
    {
        var (host, a, b) = SetupTwo();
        a.Routine = p => WaitThenMark(p, Wait.Seconds(0.1f), "job");
        b.Routine = p => WaitThenMark(p, Wait.Seconds(0.1f), "job");
        a.StartCoroutine("Job");
        a.StartCoroutine("Job");
        b.StartCoroutine("Job");
        a.StartCoroutine(WaitThenMark(a, Wait.Seconds(0.1f), "unnamed"));
        // Must cancel both of a's named tasks, but neither its unnamed one nor b's task of the
        // same name.
        a.StopCoroutine("Job");
        // Stopping a name that was never started does nothing and does not throw.
        a.StopCoroutine("NoSuchTask");
        host.Frames(10);
        Assert.DoesNotContain(a.Events, e => e.StartsWith("job:end", StringComparison.Ordinal));
        Assert.Contains(a.Events, e => e.StartsWith("unnamed:end", StringComparison.Ordinal));
        Assert.Contains(b.Events, e => e.StartsWith("job:end", StringComparison.Ordinal));
    }

    [Fact]
    public void Among_many_pending_names_a_stop_cancels_only_that_names_tasks_on_that_owner_and_the_name_can_start_again()
    {
        var (host, a, b) = SetupTwo();
        var tasks = host.Scene.Tasks;
        var ended = new List<string>();
        IEnumerator<Wait> Mark(string tag)
        {
            yield return Wait.Seconds(0.1f);
            ended.Add(tag);
        }
        // Names are built afresh for every call, as a caller composing them would.
        static string Beat(int k) => "Beat" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (owner, tag) in new[] { (a, "a"), (b, "b") })
            for (int k = 1; k <= 30; k++)
            {
                tasks.Start(owner, Beat(k), Mark($"{tag}{k}"));
                // Gives one name two tasks per owner, so a stop has to find both. In all 62 tasks
                // are started.
                if (k == 7) tasks.Start(owner, Beat(k), Mark($"{tag}{k}'"));
            }

        tasks.Stop(a, Beat(7));
        tasks.Stop(a, Beat(30));
        tasks.Stop(b, Beat(1));
        // This name was never started, and the next stop names one already cancelled; both must
        // leave the other tasks alone.
        tasks.Stop(a, Beat(31));
        tasks.Stop(a, Beat(7));

        Assert.Equal((0, 2, 1, 0),
            (tasks.CountPending(a, Beat(7)), tasks.CountPending(b, Beat(7)), tasks.CountPending(a, Beat(8)), tasks.CountPending(b, Beat(1))));
        host.Frames(3);
        // Starts in frame 3 and is due in frame 9, while the others are due in frame 6, so it is
        // missing from the first comparison.
        tasks.Start(a, Beat(7), Mark("a7 again"));
        host.Frames(3);
        // 28 from a, 29 from b and b's second task for 7 make 58: the 62 started, less a's two for
        // 7, a's 30 and b's 1.
        var expected = Enumerable.Range(1, 30).Where(k => k != 7 && k != 30).Select(k => $"a{k}")
            .Concat(Enumerable.Range(2, 29).Select(k => $"b{k}")).Append("b7'");
        Assert.Equal(expected.Order(StringComparer.Ordinal), ended.Order(StringComparer.Ordinal));
        host.Frames(3);
        Assert.Equal("a7 again", ended.Last());
        Assert.Equal((0, 0), (tasks.PendingCount, tasks.CountPending(a, Beat(7))));
    }

    /// <summary>
    /// Both kinds are tried because they resume at different points of the frame. In each case both
    /// tasks come due together, so the second must be checked for cancellation just before it is
    /// resumed.
    /// </summary>
    [Theory]
    [InlineData(WaitKind.Seconds)]
    [InlineData(WaitKind.EndOfFrame)]
    public void A_stop_from_a_task_cancels_a_task_of_that_name_due_later_in_the_same_frame(WaitKind kind)
    {
        var (host, probe) = Setup();
        var wait = kind == WaitKind.Seconds ? Wait.Seconds(0.1f) : Wait.EndOfFrame;
        IEnumerator<Wait> Stopper(ProbeBehaviour p)
        {
            yield return wait;
            p.StopCoroutine("Job");
        }
        // Started first, so it is resumed first in the frame in which both come due.
        probe.StartCoroutine(Stopper(probe));
        probe.Routine = p => WaitThenMark(p, wait, "job");
        probe.StartCoroutine("Job");
        host.Frames(10);
        Assert.DoesNotContain(probe.Events, e => e.StartsWith("job:end", StringComparison.Ordinal));
    }

    [Fact]
    public void A_task_that_stops_its_own_name_ends_at_its_next_wait()
    {
        var (host, probe) = Setup();
        int runs = 0;
        IEnumerator<Wait> SelfStopping(ProbeBehaviour p)
        {
            runs++;
            // The stop arrives while the task's own body is running and cannot cut it short. It
            // takes effect at the yield, so the second increment is never reached.
            p.StopCoroutine("Job");
            yield return Wait.NextFrame;
            runs++;
        }
        probe.Routine = SelfStopping;
        probe.StartCoroutine("Job");
        host.Frames(3);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_delayed_call_by_name_runs_once_its_scaled_delay_has_passed()
    {
        var (host, probe) = Setup();
        probe.Invoke("Ping", 0.1f);
        host.Frames(5);
        Assert.DoesNotContain(probe.Events, e => e.StartsWith("ping", StringComparison.Ordinal));
        host.Frames(1);
        Assert.Contains("ping@6", probe.Events);
    }

    [Fact]
    public void A_failing_task_is_logged_and_the_frame_loop_goes_on()
    {
        var (host, probe) = Setup();
        IEnumerator<Wait> Faulty()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
        probe.StartCoroutine(Faulty());
        // The exception is thrown in frame 1, and the update noted in frame 3 shows that the loop
        // carried on.
        host.Frames(3);
        Assert.Contains(host.Engine.Log.Lines, l => l.Text.Contains("boom", StringComparison.Ordinal));
        Assert.Contains("update@3", probe.Events);
    }

    [Fact]
    public void A_wait_for_a_pending_load_resumes_when_it_is_done_even_at_time_scale_zero()
    {
        var (host, probe) = Setup();
        var load = new ManualPending();
        host.Engine.Clock.TimeScale = 0;
        probe.StartCoroutine(WaitThenMark(probe, Wait.For(load), "load"));
        host.Frames(5);
        Assert.DoesNotContain(probe.Events, e => e.StartsWith("load:end", StringComparison.Ordinal));
        // Set between frames 5 and 6; the wait sees it in the next frame.
        load.IsDone = true;
        host.Frames(1);
        Assert.Contains("load:end@6", probe.Events);
    }

    private sealed class ManualPending : IPending
    {
        public bool IsDone { get; set; }
    }
}

/// <summary>Tasks of one wait and one call, the form the step rings use: the same timing rules as any task,
/// from objects the facility reuses.</summary>
public class OneWaitTaskTests
{
    private static (HeadlessHost Host, ProbeBehaviour Probe) Setup()
    {
        ProbeBehaviour probe = null!;
        var host = TestScenes.Host(s => probe = s.CreateObject("Probe").Add(new ProbeBehaviour()));
        return (host, probe);
    }

    [Theory]
    [InlineData(15f / 140f, 7)]
    [InlineData(0.07f, 5)]
    [InlineData(0.0625f, 4)]
    public void A_one_wait_task_by_name_reads_its_wait_at_the_start_and_fires_in_the_first_frame_at_least_that_long_after(float seconds, int frames)
    {
        var (host, probe) = Setup();
        host.Frames(2);
        probe.TickWait = Wait.Seconds(seconds);
        probe.StartCoroutine("Tick");
        // A later change is not the running task's: its wait began with the start.
        probe.TickWait = Wait.Seconds(10);
        host.Frames(frames - 1);
        Assert.DoesNotContain(probe.Events, e => e.StartsWith("tick", StringComparison.Ordinal));
        host.Frames(1);
        Assert.Contains($"tick@{2 + frames}", probe.Events);
        // A fired task must also leave the count for its name, or the name would look busy.
        Assert.Equal(0, host.Scene.Tasks.CountPending(probe, "Tick"));
    }

    [Fact]
    public void Stopping_and_starting_a_name_again_many_times_in_one_frame_leaves_one_task_that_fires_once()
    {
        var (host, probe) = Setup();
        probe.TickWait = Wait.Seconds(0.1f);
        host.Frames(1);
        // Frames run after restarts 10, 20, 30, 40 and 50, which leads from frame 1 to frame 6.
        // The last restart happens in frame 5, so the surviving task fires in frame 11.
        for (int i = 0; i < 50; i++)
        {
            probe.StopCoroutine("Tick");
            probe.StartCoroutine("Tick");
            // A frame between some of the restarts lets cancelled tasks be dropped and reused.
            if (i % 10 == 9) host.Frames(1);
        }
        Assert.Equal(1, host.Scene.Tasks.CountPending(probe, "Tick"));
        // Far more than the 6 frames a wait needs, so a cancelled task that lived on would show up
        // as a second tick.
        host.Frames(20);
        Assert.Equal(["tick@11"], probe.Events.Where(e => e.StartsWith("tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_task_ended_and_reused_is_not_reached_by_a_stop_of_the_name_it_had_before()
    {
        var (host, probe) = Setup();
        probe.StartCoroutine("Tick");
        host.Frames(1);
        // Confirms that the task has ended, which is what makes its object available for reuse.
        Assert.Single(probe.Events, e => e.StartsWith("tick", StringComparison.Ordinal));
        // The ended task's object now runs an unnamed one-wait task.
        probe.StartCoroutine(Wait.Seconds(0.05f), () => probe.Events.Add($"unnamed@{probe.Frame}"));
        // Would cancel the unnamed task if the reused object were still filed under its old name.
        // That task started in frame 1 and waits 3 frames, so it fires in frame 4.
        probe.StopCoroutine("Tick");
        host.Frames(3);
        Assert.Contains("unnamed@4", probe.Events);
    }

    [Fact]
    public void A_ring_of_one_wait_tasks_that_start_one_another_keeps_whole_frame_steps_and_allocates_nothing_once_warm()
    {
        QuietBehaviour quiet = null!;
        var host = TestScenes.Host(s => quiet = s.CreateObject("Quiet").Add(new QuietBehaviour()));
        // Room for more than the 110 hits to come, so the list does not grow and allocate during
        // the measured frames.
        var hits = new List<long>(capacity: 1000);
        // Declared before it is assigned because the lambda below passes itself on as the next
        // step.
        Action step = null!;
        // Each step starts the next and leaves a shorter reset behind, as a ring step and its flash do.
        step = () =>
        {
            hits.Add(host.Engine.Clock.FrameCount);
            quiet.StartCoroutine(Wait.Seconds(15f / 140f), step);
            // Takes 5 frames against the step's 7, so it is over before the next step starts. The
            // static lambda captures nothing and its delegate is cached, so passing it again
            // allocates nothing.
            quiet.StartCoroutine(Wait.Seconds(0.07f), static () => { });
        };
        quiet.StartCoroutine(Wait.Seconds(15f / 140f), step);
        // Ten rounds of the ring warm it up: the task objects and delegates it needs exist before
        // the measuring starts.
        host.Frames(70);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (long)(7 * i)), hits);

        // The counter covers this thread, on which the host runs its frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(700);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 700 frames add 100 steps to the first 10. Without this check, a ring that had stopped
        // would also pass as free of allocations.
        Assert.Equal(110, hits.Count);
    }

    /// <summary>A behaviour whose frames do nothing, so only the tasks can allocate.</summary>
    private sealed class QuietBehaviour : Lumtrax.Platform.Scenes.Behaviour;
}
