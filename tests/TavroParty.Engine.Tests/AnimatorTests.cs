/*
 * Checks how an Animator picks, advances, blends and leaves clips by stepping a headless host 1/16
 * s at a time and reading back names, times and target values. Most tests take a small rig from
 * Rig, add clips, start one with Play or SetTrigger, call Step and then assert. Play acts without
 * waiting for a step, while a trigger stays pending until the animators run, so the order of these
 * calls decides what a test sees. Step counts are picked so that clip time lands on a chosen key,
 * event or clip end.
 */
using System.Numerics;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Tests;

public class AnimatorTests
{
    // 1/16 s frames keep the clip times exact.
    private const float Frame = 1f / 16f;

    /// <summary>
    /// Gives colour tracks a component to write to; the plain property lets a test read back the
    /// last colour set.
    /// </summary>
    private sealed class Tint : Component, IColorTarget
    {
        public Color color { get; set; } = Color.White;
    }

    /// <summary>
    /// Keeps the whole list of ApplySprite calls instead of the last sprite, so a test can tell one
    /// call per change from one call per frame.
    /// </summary>
    private sealed class Picture : Component, ISpriteTarget
    {
        public readonly List<object?> shown = new();
        public void ApplySprite(object? sprite) => shown.Add(sprite);
    }

    /// <summary>A rig root "Rig" with "Body" and "Body/Head" below it and an animator on the root.</summary>
    private static (HeadlessHost host, Animator anim, Transform head) Rig()
    {
        var host = new HeadlessHost { StepSeconds = Frame };
        var root = new GameObject("Rig");
        var body = new GameObject("Body", root.transform);
        var head = new GameObject("Head", body.transform);
        var anim = root.AddComponent<Animator>();
        // Idle is the first clip added and starts without a Play call, which is why tests expect
        // "Idle" after a bare Step. Its track holds Body at zero rotation and leaves Head alone,
        // so it can't disturb the values the tests read from Head.
        anim.AddClip(new AnimationClip("Idle", 1f, loop: true).AddFloat("Body", AnimatedProperty.LocalRotation, new Keyframe(0, 0), new Keyframe(1, 0)));
        return (host, anim, head.transform);
    }

    [Fact]
    public void A_trigger_plays_its_mapped_clip_or_the_clip_of_the_same_name()
    {
        var (host, anim, _) = Rig();
        // These clips have no tracks, only a length of 8 frames; the test reads nothing but the
        // clip name.
        anim.AddClip(new AnimationClip("JumpShortLeft", 0.5f));
        anim.AddClip(new AnimationClip("EatingRight", 0.5f));
        // Only "Jump" is mapped. "EatingRight" gets no transition, so its trigger has to find the
        // clip by name.
        anim.AddTransition("Jump", "JumpShortLeft");
        host.Step();
        Assert.Equal("Idle", anim.currentClipName);

        anim.SetTrigger("Jump");
        Assert.Equal("Idle", anim.currentClipName); // triggers act when the animators run, after the late updates
        host.Step();
        Assert.Equal("JumpShortLeft", anim.currentClipName);
        Assert.False(anim.IsTriggerSet("Jump"));

        anim.SetTrigger("EatingRight");
        host.Step();
        Assert.True(anim.IsPlaying("EatingRight"));
    }

    [Fact]
    public void A_trigger_limited_to_one_clip_waits_for_it_and_can_be_reset()
    {
        var (host, anim, _) = Rig();
        anim.AddClip(new AnimationClip("Run", 1f, loop: true));
        anim.AddClip(new AnimationClip("Land", 0.25f).Then("Idle"));
        // The trigger has the same name as the clip, yet it must not fall back to playing it by
        // name: the fromClip limit has to win while Idle is playing.
        anim.AddTransition("Land", "Land", fromClip: "Run");
        host.Step();

        anim.SetTrigger("Land");
        // Three steps show that the unmet trigger stays set rather than being dropped after the
        // first run.
        host.Step(3);
        Assert.Equal("Idle", anim.currentClipName);
        Assert.True(anim.IsTriggerSet("Land"));

        // Entering Run meets the condition, so the trigger left over from before fires on the very
        // next step without being set again.
        anim.Play("Run");
        host.Step();
        Assert.Equal("Land", anim.currentClipName);

        // Eight frames are 0.5 s, longer than the 0.25 s Land clip, so the animator has moved on
        // before Run is started afresh. This time the reset comes before the step, and Run must
        // survive it.
        host.Step(8);
        anim.Play("Run");
        anim.SetTrigger("Land");
        anim.ResetTrigger("Land");
        host.Step();
        Assert.Equal("Run", anim.currentClipName);
    }

    [Fact]
    public void A_clip_that_does_not_loop_reports_its_end_once_and_goes_on_to_its_next_clip()
    {
        var (host, anim, _) = Rig();
        anim.AddClip(new AnimationClip("Land", 0.5f).Then("Idle"));
        var finished = new List<string>();
        anim.clipFinished += finished.Add;
        host.Step();
        anim.Play("Land");

        // Seven frames are 0.4375 s, just short of the 0.5 s clip. The eighth lands exactly on
        // 0.5, which must already count as the end.
        host.Step(7);
        Assert.Equal("Land", anim.currentClipName);
        Assert.Empty(finished);
        host.Step();
        Assert.Equal(new[] { "Land" }, finished);
        Assert.Equal("Idle", anim.currentClipName);
        // Forty frames are 2.5 s, so the looping Idle wraps more than once; wrapping must not be
        // reported as a finish.
        host.Step(40);
        Assert.Equal(new[] { "Land" }, finished);
    }

    [Fact]
    public void A_clip_without_a_next_clip_holds_its_last_frame()
    {
        var (host, anim, head) = Rig();
        anim.AddClip(new AnimationClip("Drowning", 0.5f).AddFloat("Body/Head", AnimatedProperty.LocalPositionY, new Keyframe(0, 0), new Keyframe(0.5f, -2)));
        anim.Play("Drowning");
        // Twenty frames are 1.25 s, well past the 0.5 s end, so normalizedTime has to stop at 1
        // and the head has to stay on the last key's -2.
        host.Step(20);
        Assert.Equal("Drowning", anim.currentClipName);
        Assert.True(anim.isFinished);
        Assert.Equal(1f, anim.normalizedTime);
        Assert.Equal(-2f, head.localPosition.Y);
    }

    [Fact]
    public void A_looping_pose_with_keys_only_at_zero_holds_and_never_ends()
    {
        var (host, anim, head) = Rig();
        // No length is given, and the key and the event both sit at time 0, so there is no span
        // for the loop to run through. The event must still fire only at the start, not on each
        // frame.
        anim.AddClip(new AnimationClip("Pose", loop: true).AddFloat("Body/Head", AnimatedProperty.LocalScaleY, new Keyframe(0, 0.5f)).AddEvent(0, "Posed"));
        var raised = new List<string>();
        // Both notifications go to the same list, so a repeated event or an unwanted finish would
        // show up as an extra entry beside "Posed".
        anim.eventRaised += raised.Add;
        anim.clipFinished += raised.Add;
        anim.Play("Pose");
        host.Step(10);
        Assert.Equal(new[] { "Posed" }, raised);
        Assert.Equal(0.5f, head.localScale.Y);
        Assert.False(anim.isFinished);
    }

    /// <summary>
    /// Halfway from 0 to 2, linear gives 1 and a step key still holds 0. OutQuad gives 1 - (1 -
    /// 0.5)² = 0.75 of the way, so 1.5, and InOutSine is symmetric, so it gives 1 again.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, Ease.Linear, 1f)]
    [InlineData(KeyInterpolation.Step, Ease.Linear, 0f)]
    [InlineData(KeyInterpolation.Eased, Ease.OutQuad, 1.5f)]
    [InlineData(KeyInterpolation.Eased, Ease.InOutSine, 1f)]
    public void A_position_track_on_a_child_takes_the_interpolated_value_at_half_time(KeyInterpolation interpolation, Ease ease, float expected)
    {
        var (host, anim, head) = Rig();
        // The interpolation under test is set on the first key, because a key governs the stretch
        // from itself to the next one.
        anim.AddClip(new AnimationClip("Rise", 1f)
            .AddFloat("Body/Head", AnimatedProperty.LocalPositionY, new Keyframe(0, 0, interpolation, ease), new Keyframe(1, 2)));
        anim.Play("Rise");
        host.Step(8);
        Assert.Equal(0.5f, anim.normalizedTime, 5);
        Assert.Equal(expected, head.localPosition.Y, 4);
    }

    [Fact]
    public void Events_fire_once_per_loop_and_an_event_at_zero_fires_at_every_start()
    {
        var (host, anim, _) = Rig();
        int callbacks = 0;
        // The events are added out of time order on purpose; they must be raised by their time in
        // the clip, not by the order of adding.
        anim.AddClip(new AnimationClip("Swim", 1f, loop: true)
            .AddEvent(0.5f, "Stroke", () => callbacks++)
            .AddEvent(0f, "Begin"));
        var raised = new List<string>();
        anim.eventRaised += raised.Add;
        anim.Play("Swim");

        // 49 frames are 3.0625 s. Begin fires at 0, 1, 2 and 3 s, four times, and Stroke at 0.5,
        // 1.5 and 2.5 s, three times.
        host.Step(16 * 3 + 1); // just over three seconds

        Assert.Equal(3, callbacks);
        Assert.Equal(new[] { "Begin", "Stroke", "Begin", "Stroke", "Begin", "Stroke", "Begin" }, raised);
    }

    [Fact]
    public void Time_scale_zero_freezes_a_game_time_animator_but_not_an_unscaled_one()
    {
        var (host, anim, head) = Rig();
        var menu = new GameObject("Menu");
        var menuAnim = menu.AddComponent<Animator>();
        menuAnim.updateMode = AnimatorUpdateMode.UnscaledTime;
        // The empty path makes the track drive the animator's own object, so Menu needs no
        // children.
        var clip = new AnimationClip("Slide", 1f).AddFloat("", AnimatedProperty.LocalPositionX, new Keyframe(0, 0), new Keyframe(1, 1));
        // Slide is the only clip of this animator and becomes the one it starts with, so no Play
        // call follows.
        menuAnim.AddClip(clip);
        anim.AddClip(new AnimationClip("Slide", 1f).AddFloat("Body/Head", AnimatedProperty.LocalPositionX, new Keyframe(0, 0), new Keyframe(1, 1)));
        anim.Play("Slide");
        host.Step(4);

        // Both animators have run 4 frames by now. The next 8 count only for the unscaled one:
        // 4/16 = 0.25 for the rig, 12/16 = 0.75 for the menu.
        host.World.Time.timeScale = 0;
        host.Step(8);

        Assert.Equal(0.25f, head.localPosition.X, 4);
        Assert.Equal(0.75f, menu.transform.localPosition.X, 4);
    }

    [Fact]
    public void Speed_and_a_speed_parameter_multiply_the_play_rate()
    {
        var (host, anim, head) = Rig();
        // The key values equal their times, so the head's X reads back the clip time directly. The
        // 4 s length keeps the loop from wrapping during the test.
        var clip = new AnimationClip("Swim", 4f, loop: true) { speedParameter = "animationSpeed" }
            .AddFloat("Body/Head", AnimatedProperty.LocalPositionX, new Keyframe(0, 0), new Keyframe(4, 4));
        anim.AddClip(clip);
        anim.Play("Swim");
        anim.SetFloat("animationSpeed", 1.5f);
        anim.speed = 2f;
        // 0.5 s × 1.5 (parameter) × 2 (speed) gives 1.5 s of clip time. Both factors are set after
        // Play, so they must be read while the clip runs.
        host.Step(8); // half a second
        Assert.Equal(1.5f, head.localPosition.X, 4);
        Assert.Equal(1.5f, anim.GetFloat("animationSpeed"));
    }

    [Fact]
    public void An_unknown_clip_is_an_error_naming_it_and_the_animator()
    {
        var (_, anim, _) = Rig();
        var e = Assert.Throws<ArgumentException>(() => anim.Play("Dance"));
        Assert.Contains("'Dance'", e.Message);
        Assert.Contains("'Rig'", e.Message);
        // A transition to a clip that hasn't been added is refused when it is registered, not
        // later when the trigger fires, so clips must be added before the transitions that name
        // them.
        Assert.Throws<ArgumentException>(() => anim.AddTransition("Go", "Missing"));
    }

    [Fact]
    public void An_unknown_trigger_is_logged_once_by_name_and_ignored()
    {
        var (host, anim, _) = Rig();
        var lines = new List<string>();
        // Log is shared by the whole process, so the sink keeps only error lines about this
        // trigger and locks the list in case other threads log at the same time.
        void Sink(LogLevel level, string line) { if (level == LogLevel.Error && line.Contains("'restart'")) lock (lines) lines.Add(line); }
        Log.AddSink(Sink);
        try
        {
            // Set twice before one step, the unknown name must still give a single line.
            anim.SetTrigger("restart");
            anim.SetTrigger("restart");
            host.Step();
        }
        finally { Log.RemoveSink(Sink); }
        var line = Assert.Single(lines);
        Assert.Contains("'Rig'", line);
        Assert.Equal("Idle", anim.currentClipName);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_pose_it_left()
    {
        var (host, anim, head) = Rig();
        // Both clips hold a constant height, 2 and 0, so the head's Y shows the blend weight alone
        // and not the progress of either clip.
        anim.AddClip(new AnimationClip("Up", 1f, loop: true).AddFloat("Body/Head", AnimatedProperty.LocalPositionY, new Keyframe(0, 2), new Keyframe(1, 2)));
        anim.AddClip(new AnimationClip("Down", 1f, loop: true).AddFloat("Body/Head", AnimatedProperty.LocalPositionY, new Keyframe(0, 0), new Keyframe(1, 0)));
        anim.Play("Up");
        host.Step(2);
        anim.Play("Down", crossfade: 0.5f);
        Assert.True(anim.isInTransition);
        // Four frames are 0.25 s, half of the 0.5 s fade, so Y is midway between 2 and 0. Four
        // more complete the fade and clear isInTransition.
        host.Step(4);
        Assert.Equal(1f, head.localPosition.Y, 4);
        host.Step(4);
        Assert.Equal(0f, head.localPosition.Y, 4);
        Assert.False(anim.isInTransition);
    }

    [Fact]
    public void Colour_sprite_and_shown_tracks_drive_their_targets()
    {
        var (host, anim, head) = Rig();
        var tint = head.gameObject.AddComponent<Tint>();
        var picture = head.gameObject.AddComponent<Picture>();
        // Hat hangs below Head, so the track path has to go through all three names under the
        // root.
        var hat = new GameObject("Hat", head);
        object open = "mouth-open", shut = "mouth-shut";
        anim.AddClip(new AnimationClip("Angry", 1f)
            .AddColor("Body/Head", new ColorKeyframe(0, Color.White), new ColorKeyframe(1, Color.Red))
            .AddSprite("Body/Head", new DiscreteKey<object?>(0, open), new DiscreteKey<object?>(0.5f, shut))
            .AddActive("Body/Head/Hat", new DiscreteKey<bool>(0, true), new DiscreteKey<bool>(0.25f, false)));
        anim.Play("Angry");

        // Eight frames reach 0.5 s: the colour is halfway from white to red, the hat's key at 0.25
        // has passed, and the sprite key at exactly 0.5 must already apply.
        host.Step(8);

        Assert.Equal(new Color(1, 0.5f, 0.5f), tint.color);
        Assert.False(hat.activeSelf);
        Assert.Equal(new[] { open, shut }, picture.shown); // each picture once, not every frame
    }

    [Fact]
    public void Switched_off_and_on_it_starts_again_from_its_default_clip()
    {
        var (host, anim, _) = Rig();
        // Hit lasts 2 s and has no next clip, so after 4 frames it is still running and only the
        // switching off can bring Idle back.
        anim.AddClip(new AnimationClip("Hit", 2f));
        anim.Play("Hit");
        host.Step(4);
        anim.gameObject.SetActive(false);
        host.Step();
        anim.gameObject.SetActive(true);
        // Read before any step, because the restart happens on activation itself and not on the
        // next animation run.
        Assert.Equal("Idle", anim.currentClipName);
        // Changing the default doesn't need a Play call; it is picked up when the component is
        // enabled again. A normalizedTime of 0 shows a fresh start.
        anim.defaultClip = "Hit";
        anim.enabled = false;
        anim.enabled = true;
        Assert.Equal("Hit", anim.currentClipName);
        Assert.Equal(0f, anim.normalizedTime);
    }

    [Fact]
    public void A_template_copy_plays_the_same_clips_on_its_own_parts()
    {
        var (host, anim, head) = Rig();
        anim.AddClip(new AnimationClip("Nod", 1f).AddFloat("Body/Head", AnimatedProperty.LocalRotation, new Keyframe(0, 0), new Keyframe(1, 90)));
        anim.AddTransition("nod", "Nod");
        // Nothing is added to the copy afterwards, so its clip and its trigger mapping must both
        // come from the template.
        var copy = GameObject.Instantiate(anim.gameObject);
        var copyAnim = copy.GetComponent<Animator>()!;
        var copyHead = copy.transform.Find("Body/Head")!;

        copyAnim.SetTrigger("nod");
        // Half of the 1 s clip turns the copy's head to 45 of 90 degrees. The template's head must
        // stay at 0, which fails if the copy's tracks are still bound to the template's parts.
        host.Step(8);

        Assert.Equal("Nod", copyAnim.currentClipName);
        Assert.Equal(45f, copyHead.localRotation, 3);
        Assert.Equal("Idle", anim.currentClipName);
        Assert.Equal(0f, head.localRotation);
    }

    [Fact]
    public void A_missing_part_skips_its_track_with_one_error_and_the_rest_still_plays()
    {
        var (host, anim, head) = Rig();
        var lines = new List<string>();
        void Sink(LogLevel level, string line) { if (line.Contains("'Body/Tail'")) lock (lines) lines.Add(line); }
        Log.AddSink(Sink);
        try
        {
            anim.AddClip(new AnimationClip("Wag", 1f, loop: true)
                .AddFloat("Body/Tail", AnimatedProperty.LocalRotation, new Keyframe(0, 0), new Keyframe(1, 30))
                .AddFloat("Body/Head", AnimatedProperty.LocalScaleX, new Keyframe(0, 1), new Keyframe(1, 2)));
            anim.Play("Wag");
            host.Step(8);
            // Playing the clip again must not log the missing part a second time. It also restarts
            // the clip: 8 more frames from 0 give a scale of 1.5, while carrying on would have
            // reached the 1 s loop point.
            anim.Play("Wag");
            host.Step(8);
        }
        finally { Log.RemoveSink(Sink); }
        Assert.Single(lines);
        Assert.Equal(1.5f, head.localScale.X, 4);
    }

    [Fact]
    public void Animators_run_without_allocating_in_the_steady_state()
    {
        var host = new HeadlessHost { StepSeconds = Frame };
        int strokes = 0;
        // One delegate is shared by the forty animators and created before the measurement.
        Action<string> onEvent = _ => strokes++;
        for (int i = 0; i < 40; i++)
        {
            var root = new GameObject("Swimmer" + i);
            var arm = new GameObject("Arm", root.transform);
            arm.AddComponent<Tint>();
            var anim = root.AddComponent<Animator>();
            anim.AddClip(new AnimationClip("Swim", 0.5f, loop: true) { speedParameter = "animationSpeed" }
                .AddFloat("Arm", AnimatedProperty.LocalRotation, Keyframe.Eased(0, 0, Ease.InOutSine), Keyframe.Eased(0.25f, 40, Ease.InOutSine), new Keyframe(0.5f, 0))
                .AddFloat("", AnimatedProperty.LocalPositionY, new Keyframe(0, 0), new Keyframe(0.5f, 1))
                .AddColor("Arm", new ColorKeyframe(0, Color.White), new ColorKeyframe(0.5f, Color.Gray))
                .AddEvent(0.2f, "Stroke"));
            anim.AddClip(new AnimationClip("Splash", 0.25f).Then("Swim"));
            anim.eventRaised += onEvent;
            anim.SetFloat("animationSpeed", 1.2f);
        }
        var system = host.World.GetSystem<AnimationSystem>();
        // Forty frames are 2.5 s, or 3 s of clip time at speed 1.2. That is six loops of Swim,
        // enough to pass the Stroke event repeatedly and satisfy the last assertion.
        host.Step(40);
        var animators = GameObject.FindObjectsOfType<Animator>();
        Assert.Equal(40, system.Count);
        foreach (var a in animators) a.SetTrigger("Splash"); // first plays bind their clips
        // Ten frames are 0.625 s, longer than Splash, so the return to Swim has also happened once
        // before measuring.
        host.Step(10);

        long allocated = Allocations.Steady(() =>
        {
            for (int frame = 0; frame < 100; frame++)
            {
                // Frames 0, 10, ... 90 trigger animators 0 to 9, so clip changes are measured
                // along with plain looping.
                if (frame % 10 == 0) animators[frame / 10].SetTrigger("Splash");
                // Animate is called directly instead of Step, which keeps allocations by the rest
                // of the host out of the count.
                system.Animate();
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(strokes > 40);
    }
}
