/*
 * Runs tweens on a HeadlessHost whose clock advances a fixed 1/16 second a step, so that each
 * expected value can be worked out from a count of frames. Each test creates its host first, then
 * starts tweens through the static Tween methods, which take no host, and steps the host to move
 * them on. Besides values and timing, the tests cover the life of a tween: its completion, the
 * reuse of its pooled state, kills and destroyed targets. TweenSystem.ActiveCount shows whether
 * finished tweens are really gone.
 */
using System.Numerics;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// A sixteenth is exact in binary, so 16 steps add up to exactly one second and tweens end on
    /// the expected frame.
    /// </summary>
    private const float Frame = 1f / 16f;

    private static HeadlessHost Host() => new() { StepSeconds = Frame };

    /// <summary>
    /// The least a component needs to be faded through its colour; Group below does the same
    /// through a plain alpha.
    /// </summary>
    private sealed class Tint : Component, IColorTarget
    {
        public Color color { get; set; } = Color.White;
    }

    private sealed class Group : Component, IAlphaTarget
    {
        public float alpha { get; set; } = 1f;
    }

    [Theory]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.OutQuad, 7.5f)]
    [InlineData(Ease.InQuad, 2.5f)]
    [InlineData(Ease.InOutCubic, 5f)]
    public void A_value_tween_is_at_its_eased_value_at_half_time(Ease ease, float expected)
    {
        var host = Host();
        // Starts outside the tween's range, so a callback that never ran would show.
        float v = -1;
        Tween.Value(0, 10, 1f, x => v = x).SetEase(ease);
        // Eight frames are half of the second: OutQuad gives 1 - 0.5² = 0.75, which is 7.5 on the
        // way from 0 to 10.
        host.Step(8);
        Assert.Equal(expected, v, 4);
        host.Step(8);
        Assert.Equal(10f, v);
    }

    [Fact]
    public void Completion_runs_once_and_the_handle_then_goes_quiet()
    {
        var host = Host();
        var go = new GameObject("Piece");
        int done = 0;
        var t = Tween.MoveLocal(go.transform, new Vector3(4, 0, 0), 0.5f).OnComplete(() => done++);
        // Half a second is 8 frames, so after 7 the tween is still running and the next step
        // completes it.
        host.Step(7);
        Assert.True(t.isActive);
        Assert.Equal(0, done);
        host.Step();
        Assert.Equal(1, done);
        Assert.False(t.isActive);
        Assert.Equal(new Vector3(4, 0, 0), go.transform.localPosition);
        host.Step(20);
        Assert.Equal(1, done);

        // The pooled state now serves another tween; the old handle must not touch it.
        var other = Tween.MoveLocal(go.transform, Vector3.Zero, 1f);
        t.Kill();
        t.SetLoops(-1);
        host.Step(16);
        // Had the old handle reached the new tween, Kill would have left the piece at 4, and
        // endless loops would have kept the tween active past its 16 frames.
        Assert.False(other.isActive);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
    }

    [Fact]
    public void A_delay_holds_the_start_and_start_values_are_taken_after_it()
    {
        var host = Host();
        var go = new GameObject("Menu");
        Tween.Move(go.transform, new Vector3(10, 0, 0), 1f).SetDelay(0.5f);
        // The delay lasts 8 frames. The object is moved after 4 of them, so a start value taken
        // when the tween was created would be 0 and not 2.
        host.Step(4);
        go.transform.localPosition = new Vector3(2, 0, 0); // moved while the tween waits
        host.Step(4);
        Assert.Equal(2f, go.transform.position.X, 4);
        host.Step(8);
        // Eight frames after the delay the tween is halfway from 2 to 10, which is 6; from 0 it
        // would have been 5.
        Assert.Equal(6f, go.transform.position.X, 4);
    }

    [Fact]
    public void Yoyo_loops_end_where_they_started_and_restart_loops_at_the_end()
    {
        var host = Host();
        var a = new GameObject("A");
        var b = new GameObject("B");
        int aDone = 0;
        // One pass takes 4 frames. Four passes end after 16 frames back at the start, since every
        // second pass runs backwards; the three restarting passes of B end after 12 at the target.
        Tween.MoveLocal(a.transform, new Vector3(0, 1, 0), 0.25f).SetLoops(4, yoyo: true).SetEase(Ease.OutBack).OnComplete(() => aDone++);
        Tween.MoveLocal(b.transform, new Vector3(0, 1, 0), 0.25f).SetLoops(3);

        host.Step(6); // 1.5 passes: A is on its way back
        // The upper bound is above 1 because OutBack overshoots its target.
        Assert.True(a.transform.localPosition.Y > 0.3f && a.transform.localPosition.Y < 1.2f);
        host.Step(10);

        Assert.Equal(0f, a.transform.localPosition.Y);
        Assert.Equal(1, aDone);
        Assert.Equal(1f, b.transform.localPosition.Y);
        Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Relative_moves_keep_other_moves_of_the_same_object()
    {
        var host = Host();
        var piece = new GameObject("Sofa_0");
        piece.transform.localPosition = new Vector3(2, -1.44f, 0);
        bool back = false;
        Tween.MoveBy(piece.transform, new Vector3(0, -0.1f, 0), 0.25f)
            .OnComplete(() => Tween.MoveBy(piece.transform, new Vector3(0, 0.1f, 0), 0.25f).OnComplete(() => back = true));
        host.Step(2);
        piece.transform.localPosition += new Vector3(8, 0, 0); // recycled to the end of the row mid-dip
        host.Run(1f);
        Assert.True(back);
        // MoveBy adds its change to wherever the piece is now, so the outside shift of 8 survives:
        // 2 + 8 = 10, while the dip of 0.1 and its return cancel out. A tween towards a fixed
        // position would have undone the shift.
        Assert.Equal(10f, piece.transform.localPosition.X, 4);
        Assert.Equal(-1.44f, piece.transform.localPosition.Y, 4);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_quietly_without_completion()
    {
        var host = Host();
        var go = new GameObject("Callout");
        var tint = go.AddComponent<Tint>();
        int done = 0, values = 0;
        var errors = new List<string>();
        // Only this test's own lines: other tests log warnings on their threads at the same time.
        int thread = Environment.CurrentManagedThreadId;
        void Sink(LogLevel level, string line) { if (level >= LogLevel.Warning && Environment.CurrentManagedThreadId == thread) lock (errors) errors.Add(line); }
        Log.AddSink(Sink);
        try
        {
            Tween.Move(go.transform, new Vector3(5, 5, 0), 1f).OnComplete(() => done++);
            Tween.Fade(tint, 0f, 1f).OnComplete(() => done++);
            // A value tween has no object of its own; SetTarget ties it to go, so that it ends
            // with it.
            Tween.Value(0, 1, 1f, _ => values++).SetTarget(go).OnComplete(() => done++);
            host.Step(4);
            GameObject.Destroy(go);
            host.Step(30);
        }
        finally { Log.RemoveSink(Sink); }
        Assert.Equal(0, done);
        // Four frames ran before the destroy, and one more call in the frame of the destroy is
        // accepted.
        Assert.InRange(values, 4, 5);
        Assert.Empty(errors);
        Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Kill_stops_in_place_or_completes_and_kill_all_finds_a_target_s_tweens()
    {
        var host = Host();
        var go = new GameObject("Panel");
        var group = go.AddComponent<Group>();
        int done = 0;
        var move = Tween.MoveLocal(go.transform, new Vector3(8, 0, 0), 1f).OnComplete(() => done++);
        var fade = Tween.Fade(group, 0f, 1f).OnComplete(() => done++);
        Tween.Rotate(go.transform, 90f, 1f);
        host.Step(4);

        move.Kill();
        fade.Kill(complete: true);
        // Four of 16 frames give a quarter of 8, and a plain Kill leaves the object there without
        // running OnComplete.
        Assert.Equal(2f, go.transform.localPosition.X, 4);
        // With complete set, Kill jumps to the end value and runs OnComplete, which is the one
        // call counted below.
        Assert.Equal(0f, group.alpha);
        Assert.Equal(1, done);

        // Only the rotation still runs on the transform, since the move was killed above.
        Assert.Equal(1, Tween.KillAll(go.transform, complete: true));
        Assert.Equal(90f, go.transform.localRotation);
        Tween.Scale(go.transform, Vector3.Zero, 1f);
        Tween.Fade(group, 1f, 1f);
        // Given the object itself, KillAll finds tweens on its transform and on its components:
        // the scale and the fade.
        Assert.Equal(2, Tween.KillAll(go));
        host.Step();
        Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_paused()
    {
        var host = Host();
        float game = 0, real = 0;
        Tween.Value(0, 1, 1f, v => game = v);
        Tween.Value(0, 1, 1f, v => real = v).SetUnscaled();
        host.World.Time.timeScale = 0;
        host.Step(8);
        Assert.Equal(0f, game);
        // The unscaled tween still gets 8 frames of 1/16 second, half of its run, while the scaled
        // one sees no time pass.
        Assert.Equal(0.5f, real, 4);
    }

    [Fact]
    public void An_anchored_fly_in_overshoots_with_out_back_and_lands_on_its_target()
    {
        var host = Host();
        var button = new GameObject("PlayButton", isUI: true);
        // The cast depends on isUI, which gives the object a RectTransform.
        var rt = (RectTransform)button.transform;
        rt.anchoredPosition = new Vector2(0, -500);
        float highest = float.MinValue;
        Tween.Anchored(rt, Vector2.Zero, 1f).SetEase(Ease.OutBack);
        // The peak lies between the frames' start and end, so the height is sampled after each
        // step; an overshoot of about a tenth of the 500 units travelled goes far above 1.
        for (int i = 0; i < 16; i++) { host.Step(); highest = MathF.Max(highest, rt.anchoredPosition.Y); }
        Assert.True(highest > 1f, $"highest {highest}");
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
    }

    [Fact]
    public void Tweens_run_and_recycle_without_allocating_in_the_steady_state()
    {
        var host = Host();
        var targets = new GameObject[50];
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i] = new GameObject("Bush" + i);
            targets[i].AddComponent<Tint>();
            // The two endless tweens on each of 50 objects keep 100 alive, which is the number
            // checked at the end.
            Tween.MoveLocal(targets[i].transform, new Vector3(0, 3, 0), 0.5f).SetLoops(-1, yoyo: true).SetEase(Ease.InOutSine);
            Tween.Fade(targets[i].GetComponent<Tint>()!, 0.2f, 0.3f).SetLoops(-1, yoyo: true);
        }
        int completions = 0;
        // Both delegates are created once, outside the measured part, because a new closure in
        // each frame would itself count as an allocation.
        Action onDone = () => completions++;
        Action<float> sink = _ => { };
        var system = host.World.GetSystem<TweenSystem>();
        // Fills the pool with more short tweens than the measured loop has alive at once, and the
        // steps after it let them finish, so that the measurement finds state to reuse.
        for (int i = 0; i < 20; i++) { Tween.Value(0, 1, 0.1f, sink).OnComplete(onDone); system.Animate(); }
        host.Step(20);

        long allocated = Allocations.Steady(() =>
        {
            for (int frame = 0; frame < 100; frame++)
            {
                Tween.Value(0, 1, 0.1f, sink).OnComplete(onDone);
                Tween.MoveBy(targets[frame % 50].transform, new Vector3(0, 0.1f, 0), 0.2f);
                // Calls the tween system directly, so the rest of a host step stays out of the
                // measurement.
                system.Animate();
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(completions > 90);
        Assert.True(system.ActiveCount >= 100);
    }
}
