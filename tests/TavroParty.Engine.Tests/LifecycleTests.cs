/*
 * Checks the order in which a headless engine host calls component steps and how it swaps scenes.
 * Most tests register a builder under a scene index, load it through host.World.Scenes, advance
 * frames with host.Step and then compare what is left behind. The evidence is a string list that
 * probes write to, the result of GameObject.Find, or counters on a component. Objects are created
 * and looked up without naming a host, so each test makes its HeadlessHost first. Where a test has
 * several stages, it clears the list between them so each comparison covers one stage only.
 */
using System.Collections;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Scenes;
using TavroParty.Engine.Sequences;

namespace TavroParty.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Several probes write to one list, so the list shows the order across objects and not only
    /// within one.
    /// </summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Must be set before the first callback, because the overrides use it without a null
        /// check; null! only quiets the compiler.
        /// </summary>
        public List<string> log = null!;
        public string label = "";
        protected override void Awake() => log.Add(label + ".Awake");
        protected override void OnEnable() => log.Add(label + ".OnEnable");
        protected override void Start() => log.Add(label + ".Start");
        protected internal override void Update() => log.Add(label + ".Update");
        protected override void OnDisable() => log.Add(label + ".OnDisable");
        protected override void OnDestroy() => log.Add(label + ".OnDestroy");
    }

    /// <summary>
    /// Hands AddComponent a finished instance, so log and label are also in place for callers that
    /// add a probe to a live object outside a scene build.
    /// </summary>
    private static Probe AddProbe(GameObject go, List<string> log, string label)
    {
        // Fields are set before the component wakes because the scene is still being built.
        var p = new Probe { log = log, label = label };
        go.AddComponent(p);
        return p;
    }

    /// <summary>
    /// Only registers the scene; the caller loads it. The builder captures the list, so each load
    /// of index 0 makes a new A and B that write to the same log.
    /// </summary>
    private static (HeadlessHost host, List<string> log) SceneWithTwoObjects()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        host.World.Scenes.Register(0, "Two", _ =>
        {
            AddProbe(new GameObject("A"), log, "A");
            AddProbe(new GameObject("B"), log, "B");
        });
        return (host, log);
    }

    [Fact]
    public void Every_awake_of_a_load_runs_before_any_start_and_start_comes_before_the_first_update()
    {
        var (host, log) = SceneWithTwoObjects();
        host.World.Scenes.LoadScene(0);
        // Loading alone runs Awake and OnEnable, each over both objects before the next begins.
        // Start waits for the first frame.
        Assert.Equal(new[] { "A.Awake", "B.Awake", "A.OnEnable", "B.OnEnable" }, log);
        host.Step();
        Assert.Equal(new[] { "A.Awake", "B.Awake", "A.OnEnable", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update" }, log);
    }

    [Fact]
    public void Disable_destroy_and_reload_call_the_expected_steps_in_order()
    {
        var (host, log) = SceneWithTwoObjects();
        host.World.Scenes.LoadScene(0);
        host.Step();
        // Drops the lines of the load and the first frame, so the comparison below covers the
        // switch-off alone.
        log.Clear();
        var a = GameObject.Find("A")!;
        // OnDisable comes from this call and not from the step. In the frame that follows only B
        // updates, and neither object starts again.
        a.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "A.OnDisable", "B.Update" }, log);

        log.Clear();
        a.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "A.OnEnable", "A.Update", "B.Update" }, log); // Start only ever once

        log.Clear();
        GameObject.Destroy(GameObject.Find("B")); // outside a frame: carried out at once
        Assert.Equal(new[] { "B.OnDisable", "B.OnDestroy" }, log);
        Assert.Null(GameObject.Find("B"));

        log.Clear();
        // B is already gone, so only the old A is torn down, and that happens before the builder's
        // new objects wake. No Start appears because no frame has run since the load.
        host.World.Scenes.LoadScene(0);
        Assert.Equal(new[] { "A.OnDisable", "A.OnDestroy", "A.Awake", "B.Awake", "A.OnEnable", "B.OnEnable" }, log);
    }

    [Fact]
    public void Destroy_inside_a_frame_happens_at_the_end_of_that_frame()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var victim = new GameObject("Victim");
        AddProbe(victim, log, "V");
        var killer = new GameObject("Killer").AddComponent<Killer>();
        // Setting the target after AddComponent is early enough, because Killer reads it only in
        // Update, which waits for the step.
        killer.target = victim;
        host.Step();
        Assert.True(victim.IsDestroyed);
        Assert.Contains("V.Update", log); // it still updated in its last frame
        // The destroy step has to be the last line, after the update of the same frame.
        Assert.Equal("V.OnDestroy", log[^1]);
    }

    /// <summary>
    /// Asks for the destruction from inside Update, so it is put off to the end of the frame; the
    /// same call outside a frame acts at once.
    /// </summary>
    private sealed class Killer : Component
    {
        public GameObject? target;
        protected internal override void Update() { GameObject.Destroy(target); }
    }

    [Fact]
    public void Components_on_inactive_objects_wake_only_when_first_activated()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new GameObject("P");
        // The parent is switched off before the child exists, so the child is never active in the
        // hierarchy, although its own flag is left alone.
        parent.SetActive(false);
        var child = new GameObject("C", parent.transform);
        AddProbe(child, log, "C");
        host.Step();
        Assert.Empty(log);
        // Switching on the parent is enough to wake the child's component. Start and Update then
        // come with the step.
        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "C.Awake", "C.OnEnable", "C.Start", "C.Update" }, log);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_single_load_others_do_not()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register(0, "First", _ => { var k = new GameObject("Keeper"); GameObject.DontDestroyOnLoad(k); new GameObject("Scenery"); });
        host.World.Scenes.Register(1, "Second", _ => new GameObject("Other"));
        host.World.Scenes.LoadScene(0);
        // With no mode given, the load replaces First: Scenery goes with its scene, while Keeper
        // was taken out of it during the build.
        host.World.Scenes.LoadScene(1);
        Assert.NotNull(GameObject.Find("Keeper"));
        Assert.Null(GameObject.Find("Scenery"));
        Assert.NotNull(GameObject.Find("Other"));
        Assert.Equal("Second", host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Additive_load_and_unload_by_name()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register(0, "Main", _ => new GameObject("MainThing"));
        // Indexes need not be consecutive; 5 is registered straight after 0.
        host.World.Scenes.Register(5, "Extra", _ => new GameObject("ExtraThing"));
        host.World.Scenes.LoadScene(0);
        host.World.Scenes.LoadScene("Extra", LoadSceneMode.Additive);
        Assert.NotNull(GameObject.Find("MainThing"));
        Assert.NotNull(GameObject.Find("ExtraThing"));
        // An additive load leaves the active scene as it was.
        Assert.Equal("Main", host.World.Scenes.ActiveSceneName);
        Assert.True(host.World.Scenes.UnloadScene("Extra"));
        Assert.Null(GameObject.Find("ExtraThing"));
        // Extra is no longer loaded, so the second unload reports false instead of throwing.
        Assert.False(host.World.Scenes.UnloadScene("Extra"));
    }

    [Fact]
    public void Background_load_reports_progress_and_objects_appear_only_when_done()
    {
        var host = new HeadlessHost();
        int built = 0;
        host.World.Scenes.Register(0, "Boot", _ => { });
        host.World.Scenes.Register(1, "Menu", StagedBuild);
        // An iterator runs only as far as it is pulled, which lets the build spread over frames.
        // It yields 0.25, 0.5, 0.75 and 1 after parts 0 to 3.
        IEnumerable StagedBuild(Scene s)
        {
            for (int i = 0; i < 4; i++) { new GameObject("Part" + i); built++; yield return (i + 1) / 4f; }
        }
        host.World.Scenes.LoadScene(0);
        string? loadedName = null;
        // Subscribed after Boot has loaded, so the name can only come from the background load.
        host.World.Scenes.sceneLoaded += (s, _) => loadedName = s.name;
        var op = host.World.Scenes.LoadSceneAsync(1);
        var seen = new List<float>();
        while (!op.isDone)
        {
            host.Step();
            seen.Add(op.progress);
            // Part0 is created in the first stage, yet Find must not see it until the whole scene
            // is done.
            if (!op.isDone) Assert.Null(GameObject.Find("Part0"));
            // Ends the loop with a failure if the load never completes.
            Assert.True(seen.Count < 20);
        }
        Assert.Equal(4, built);
        Assert.NotNull(GameObject.Find("Part3"));
        Assert.Equal("Menu", loadedName);
        Assert.Equal(1f, seen[^1]);
        // Pairs each reading with the next to show that progress never falls; at least three
        // readings show that the load took several frames.
        Assert.True(seen.Count >= 3 && seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void Unknown_scene_index_names_it(int index)
    {
        // Only index 0 is registered, so 7 lies past the end and -1 below the start. The message
        // must repeat the index or name that was asked for.
        var host = new HeadlessHost();
        host.World.Scenes.Register(0, "Only", _ => { });
        var e = Assert.Throws<ArgumentException>(() => host.World.Scenes.LoadScene(index));
        Assert.Contains(index.ToString(), e.Message);
        Assert.Contains("Nope", Assert.Throws<ArgumentException>(() => host.World.Scenes.LoadScene("Nope")).Message);
    }

    [Fact]
    public void An_object_kept_across_loads_while_its_scene_builds_wakes_with_that_scene()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        host.World.Scenes.Register(0, "Boot", _ =>
        {
            var keeper = new GameObject("Keeper");
            AddProbe(keeper, log, "K");
            // Moves the object to the persistent scene before anything in it has woken. It must
            // still wake with the load, and only once.
            GameObject.DontDestroyOnLoad(keeper);
        });
        host.World.Scenes.LoadScene(0);
        host.Step();
        Assert.Equal(new[] { "K.Awake", "K.OnEnable", "K.Start", "K.Update" }, log);
        Assert.Same(host.World.Scenes.Persistent, GameObject.Find("Keeper")!.scene);
    }

    /// <summary>
    /// Counts in integers because joining strings, as Probe does, would allocate inside the
    /// measured loop.
    /// </summary>
    private sealed class Quiet : Component
    {
        public int wakes, shows, starts, hides;
        protected override void Awake() => wakes++;
        protected override void OnEnable() => shows++;
        protected override void Start() => starts++;
        protected override void OnDisable() => hides++;
    }

    [Fact]
    public void Showing_and_hiding_a_kept_object_calls_its_steps_without_making_garbage()
    {
        // Round objects are kept and shown again rather than copied; every show and hide must be free.
        var host = new HeadlessHost();
        Quiet? probe = null;
        host.World.Scenes.Register(0, "Kept", _ =>
        {
            var go = new GameObject("Kept");
            probe = go.AddComponent<Quiet>();
            // A second component makes each show and hide walk over more than one.
            go.AddComponent<Quiet>();
        });
        host.World.Scenes.LoadScene(0);
        // Start runs in this frame, so the measured part holds only repeated shows and hides.
        host.Step();
        var kept = probe!.gameObject;
        long allocated = Allocations.Steady(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                kept.SetActive(false);
                kept.SetActive(true);
                host.Step();
            }
        });
        Assert.Equal(0, allocated);
        Assert.Equal(1, probe.wakes);
        Assert.Equal(1, probe.starts);
        // Hides have only a lower bound, as the measured action may run more than once. Shows lead
        // by one because of the OnEnable at load: 50 hides go with 51 shows.
        Assert.True(probe.hides >= 50 && probe.shows == probe.hides + 1, $"shown {probe.shows}, hidden {probe.hides}");
    }
}
