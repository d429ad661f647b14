/*
 * Tests sequences, the iterator routines that components run across frames, together with the
 * reusable KeptSequence and KeptDelayedCall. Setup gives a host whose every step lasts 0.1
 * seconds, so a wait can be counted in steps. Tests start a routine on a component, step the host,
 * and compare a log or counter with what should have happened by then. Step counts fall on either
 * side of a wait's length, not exactly on it, so rounding in the summed time does not decide the
 * result.
 */
using System.Collections;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Sequences;

namespace TavroParty.Engine.Tests;

public class SequenceTests
{
    private sealed class Runner : Component { }

    private static (HeadlessHost, Runner) Setup()
    {
        var host = new HeadlessHost { StepSeconds = 0.1f };
        var r = new GameObject("R").AddComponent<Runner>();
        host.Step();
        return (host, r);
    }

    /// <summary>
    /// Leaves one entry before the wait and one after, so the log shows whether the wait has ended.
    /// </summary>
    private static IEnumerator Mark(List<string> log, object wait, string label)
    {
        log.Add(label + ".start");
        yield return wait;
        log.Add(label + ".end");
    }

    [Fact]
    public void Game_second_waits_stop_at_time_scale_zero_real_second_waits_do_not()
    {
        var (host, r) = Setup();
        var log = new List<string>();
        r.StartSequence(Mark(log, new WaitForSeconds(0.5f), "game"));
        r.StartSequence(Mark(log, new WaitForRealSeconds(0.5f), "real"));
        host.World.Time.timeScale = 0;
        // Ten steps are 1 second of real time, enough for the real wait of 0.5, while game time
        // stands still.
        host.Step(10);
        Assert.Equal(new[] { "game.start", "real.start", "real.end" }, log);
        host.World.Time.timeScale = 1;
        // Game time resumes from where it stood: 4 steps give 0.4, short of 0.5, and 2 more give
        // 0.6.
        host.Step(4);
        Assert.DoesNotContain("game.end", log);
        host.Step(2);
        Assert.Contains("game.end", log);
    }

    [Fact]
    public void Nested_sequences_run_in_order_and_end_of_frame_resumes_after_drawing()
    {
        var (host, r) = Setup();
        var log = new List<string>();
        bool flag = false;
        IEnumerator Outer()
        {
            log.Add("outer");
            // Yielding another iterator runs it to its end before the outer one goes on. The null
            // inside it waits for the next frame.
            yield return Mark(log, null!, "inner");
            yield return WaitForEndOfFrame.Instance;
            log.Add("eof:" + host.World.DrawList.CommandCount);
            yield return new WaitUntil(() => log.Count > 100 || flag);
            log.Add("until");
        }
        var s = r.StartSequence(Outer());
        // StartSequence runs the routine at once up to its first real wait, before any step.
        Assert.Equal(new[] { "outer", "inner.start" }, log);
        host.Step();
        Assert.Equal("inner.end", log[2]);
        Assert.StartsWith("eof:", log[3]);
        // A count of 0 would mean the routine had resumed before the frame was drawn.
        Assert.NotEqual("eof:0", log[3]);
        host.Step(3);
        Assert.True(s.IsRunning);
        flag = true;
        host.Step();
        Assert.Equal("until", log[^1]);
        Assert.False(s.IsRunning);
    }

    [Fact]
    public void Sequences_stop_when_their_object_is_disabled_or_destroyed_and_on_request()
    {
        var (host, r) = Setup();
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var s1 = r.StartSequence(Tick());
        host.Step(2);
        r.gameObject.SetActive(false);
        int frozen = ticks;
        host.Step(3);
        Assert.Equal(frozen, ticks);
        // Disabling the object ends the sequence for good; enabling it again does not bring it
        // back, so new ones are started below.
        Assert.False(s1.IsRunning);

        r.gameObject.SetActive(true);
        var s2 = r.StartSequence(Tick());
        var s3 = r.StartSequence(Tick());
        r.StopSequence(s2);
        host.Step();
        Assert.False(s2.IsRunning);
        Assert.True(s3.IsRunning);
        GameObject.Destroy(r.gameObject);
        // Destroying the object stops its sequence at once, without waiting for a step.
        Assert.False(s3.IsRunning);
    }

    [Fact]
    public void A_stalled_frame_is_clamped_so_game_time_never_jumps()
    {
        var (host, _) = Setup();
        double before = host.World.Time.time;
        host.World.Frame(5f);
        // A frame said to last 5 seconds moves game time by only 0.1.
        Assert.Equal(0.1, host.World.Time.time - before, 3);
    }

    private sealed class Flasher : Component
    {
        /// <summary>
        /// One shared wait object serves all passes, as a new one for each pass would allocate.
        /// </summary>
        private static readonly WaitForSeconds Hold = new(0.3f);
        public readonly List<string> log = new();
        public int made;
        public KeptSequence? flash;

        protected override void Awake() => flash = new KeptSequence(this, Flash);

        private IEnumerator Flash()
        {
            // Stands before the loop, so it counts new routines and not runs.
            made++;
            while (true)
            {
                log.Add("on");
                yield return Hold;
                log.Add("off");
                // Ends the run but keeps the routine suspended here. The next Run carries on from
                // this point, and the loop leads back to the top.
                yield return KeptSequence.Done;
            }
        }
    }

    [Fact]
    public void A_kept_sequence_runs_again_from_its_top_without_garbage_and_starts_afresh_after_a_cut()
    {
        var (host, _) = Setup();
        var f = new GameObject("F").AddComponent<Flasher>();
        host.Step();
        f.flash!.Run();
        host.Step(4);
        Assert.Equal(new[] { "on", "off" }, f.log);
        Assert.False(f.flash.IsRunning);

        // Run to its end again and again: the same routine carries on, nothing is made.
        long bytes = Testing.Allocations.Steady(() => { f.flash.Run(); host.Step(4); });
        Assert.Equal(0, bytes);
        Assert.Equal(1, f.made);
        Assert.Equal("off", f.log[^1]);

        // Started again mid-run, stopped, or hidden mid-run: the next run starts at the top of a new routine.
        f.log.Clear();
        f.flash.Run();
        // The first Run carries on the kept routine and logs "on". This one cuts it off mid-hold
        // and makes a second routine, hence "on" twice and a single "off".
        f.flash.Run();
        Assert.True(f.flash.IsRunning);
        host.Step(4);
        Assert.Equal(new[] { "on", "on", "off" }, f.log);
        f.flash.Run();
        f.flash.Stop();
        Assert.False(f.flash.IsRunning);
        host.Step(4);
        Assert.Equal("on", f.log[^1]);
        f.flash.Run();
        f.gameObject.SetActive(false);
        Assert.False(f.flash.IsRunning);
        f.gameObject.SetActive(true);
        f.flash.Run();
        host.Step(4);
        // The Run before Stop, the one before hiding and the last one log an "on" each, but only
        // the last lives through its hold to log "off".
        Assert.Equal(new[] { "on", "on", "off", "on", "on", "on", "off" }, f.log);
        // One routine from the start, plus one after each of the three cuts: restart, stop and
        // hiding.
        Assert.Equal(4, f.made);
    }

    [Fact]
    public void A_kept_delayed_call_run_again_before_its_time_waits_anew_and_makes_no_garbage()
    {
        var (host, r) = Setup();
        int calls = 0;
        var hide = new KeptDelayedCall(r, 0.35f, () => calls++);
        hide.Run();
        host.Step(2);
        hide.Run();
        // By now 0.5 seconds have passed since the first Run but only 0.3 since the second, so no
        // call shows that the delay of 0.35 began anew.
        host.Step(3);
        Assert.Equal(0, calls);
        Assert.True(hide.IsRunning);
        host.Step();
        Assert.Equal(1, calls);
        Assert.False(hide.IsRunning);
        hide.Run();
        hide.Stop();
        host.Step(6);
        Assert.Equal(1, calls);

        // Each pass restarts the call mid-wait and then lets it fire, so neither path may
        // allocate.
        long bytes = Testing.Allocations.Steady(() => { hide.Run(); host.Step(); hide.Run(); host.Step(5); });
        Assert.Equal(0, bytes);
        // Shows that the measured passes really made calls, so the zero bytes do not come from
        // idle steps.
        Assert.True(calls >= 2);
    }
}
