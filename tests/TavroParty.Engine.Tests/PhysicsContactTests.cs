/*
 * Checks 2D physics by what components are told and where bodies come to rest. Box and Body build
 * the objects, ContactLog records the callbacks, and time moves on through the host or by calling
 * PhysicsSystem.FixedStep directly. Tests compare the whole list of callbacks, so a repeated
 * contact fails as surely as a missing one. HeadlessHost is created first in each test, because
 * neither the objects nor the static Physics2D queries name a host.
 */
using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Physics;

namespace TavroParty.Engine.Tests;

public class PhysicsContactTests
{
    /// <summary>Writes every contact callback it gets as "kind:otherName".</summary>
    private sealed class ContactLog : Component, ITriggerEnter2D, ITriggerExit2D, ICollisionEnter2D, ICollisionExit2D
    {
        public readonly List<string> lines = new();
        /// <summary>
        /// Holds the normal of the latest collision entry, pointing from the other object towards
        /// this one: a ball on a floor reads (0, 1). Trigger calls and exits leave it alone.
        /// </summary>
        public Vector2 lastNormal;
        public void OnTriggerEnter2D(Collider2D other) => lines.Add("trigger-enter:" + other.name);
        public void OnTriggerExit2D(Collider2D other) => lines.Add("trigger-exit:" + other.name);
        public void OnCollisionEnter2D(Collision2D c) { lines.Add("enter:" + c.gameObject.name); lastNormal = c.normal; }
        public void OnCollisionExit2D(Collision2D c) => lines.Add("exit:" + c.gameObject.name);
    }

    /// <summary>
    /// Size is the full extent, so a box of height 1 at y = -1 has its top at -0.5. Without a Body
    /// the physics never moves it, though code may.
    /// </summary>
    private static GameObject Box(string name, Vector2 pos, Vector2 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.localPosition = new Vector3(pos, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The type is set after the component is added, which is soon enough as long as no physics
    /// step has run in between.
    /// </summary>
    private static Rigidbody2D Body(GameObject go, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        return rb;
    }

    [Fact]
    public void A_falling_body_lands_on_a_floor_once_and_rests_on_top_of_it()
    {
        var host = new HeadlessHost();
        var floor = Box("Floor", new Vector2(0, -1), new Vector2(10, 1));
        var ball = Box("Ball", new Vector2(0, 3), new Vector2(0.5f, 0.5f));
        var rb = Body(ball);
        var ballLog = ball.AddComponent<ContactLog>();
        var floorLog = floor.AddComponent<ContactLog>();

        // The ball's underside falls from 2.75 to -0.5, about 0.8 s at 9.81. More than a second of
        // rest follows, in which a bounce would add lines.
        host.Run(2f);

        Assert.Equal(new[] { "enter:Floor" }, ballLog.lines);
        Assert.Equal(new[] { "enter:Ball" }, floorLog.lines);
        Assert.Equal(Vector2.UnitY, ballLog.lastNormal);
        Assert.Equal(-Vector2.UnitY, floorLog.lastNormal);
        // Floor top at -0.5, ball half height 0.25: it sits at about -0.25, not sunk and not bouncing.
        Assert.InRange(ball.transform.position.Y, -0.27f, -0.24f);
        // The lower bound leaves room for one step of gravity, which at 0.02 s is 9.81 * 0.02 =
        // 0.196.
        Assert.InRange(rb.velocity.Y, -0.25f, 0.01f);
    }

    [Fact]
    public void A_body_crossing_a_trigger_is_told_once_on_entry_and_once_on_exit_and_so_is_the_trigger()
    {
        var host = new HeadlessHost();
        var watch = Box("Watch", new Vector2(0, 0), new Vector2(1, 1), trigger: true);
        var player = Box("Player", new Vector2(-3, 0), new Vector2(0.5f, 0.5f));
        // A kinematic body keeps its velocity and is not pulled off its line by gravity.
        var rb = Body(player, RigidbodyType2D.Kinematic);
        rb.velocity = new Vector2(3, 0);
        var playerLog = player.AddComponent<ContactLog>();
        var watchLog = watch.AddComponent<ContactLog>();

        // The boxes overlap while the player's x is between -0.75 and 0.75. At 3 units per second
        // from -3 that is 0.75 s to 1.25 s, so 1 s ends inside and 2.5 s ends well past.
        host.Run(1f);
        Assert.Equal(new[] { "trigger-enter:Watch" }, playerLog.lines);
        Assert.Equal(new[] { "trigger-enter:Player" }, watchLog.lines);
        host.Run(1.5f);
        Assert.Equal(new[] { "trigger-enter:Watch", "trigger-exit:Watch" }, playerLog.lines);
        Assert.Equal(new[] { "trigger-enter:Player", "trigger-exit:Player" }, watchLog.lines);
    }

    [Fact]
    public void Objects_moved_by_their_own_code_without_a_body_still_meet_triggers()
    {
        var host = new HeadlessHost();
        var player = Box("RRPlayer", new Vector2(0, 0), new Vector2(1, 1), trigger: true);
        var shark = Box("Shark", new Vector2(0, 5), new Vector2(1, 1));
        var log = player.AddComponent<ContactLog>();
        for (int i = 0; i < 120; i++)
        {
            // Moves from y = 5 down to -7 in steps of 0.1. The unit boxes overlap only between 1
            // and -1, about 20 frames, so both entry and exit fall within the run.
            shark.transform.localPosition -= new Vector3(0, 0.1f, 0);
            host.Step();
        }
        Assert.Equal(new[] { "trigger-enter:Shark", "trigger-exit:Shark" }, log.lines);
    }

    [Fact]
    public void Layers_kept_apart_never_touch_and_the_body_falls_through()
    {
        var host = new HeadlessHost();
        // The rule covers triggers as well as solid contacts, so neither Zone nor Floor on layer 9
        // may report the ball on layer 8.
        host.World.GetSystem<PhysicsSystem>().IgnoreLayerCollision(8, 9);
        Box("Floor", new Vector2(0, -1), new Vector2(10, 1), layer: 9);
        Box("Zone", new Vector2(0, 1), new Vector2(10, 1), trigger: true, layer: 9);
        var ball = Box("Ball", new Vector2(0, 3), new Vector2(0.5f, 0.5f), layer: 8);
        Body(ball);
        var log = ball.AddComponent<ContactLog>();

        host.Run(1.5f);

        Assert.Empty(log.lines);
        // Free fall for 1.5 s covers about 11 units, so a ball that nothing stops is far below -3.
        Assert.True(ball.transform.position.Y < -3f);
        // Asked with the layers swapped, because the rule holds for the pair in either order.
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 8));
        Assert.False(Physics2D.GetIgnoreLayerCollision(8, 8));
    }

    [Fact]
    public void Switching_a_collider_off_ends_its_contacts_and_switching_it_on_begins_them_again()
    {
        var host = new HeadlessHost();
        var lava = Box("Lava", new Vector2(0, -1), new Vector2(10, 1));
        var player = Box("Player", new Vector2(0, 1), new Vector2(0.5f, 0.5f));
        Body(player);
        var log = player.AddComponent<ContactLog>();
        host.Run(1f);
        Assert.Equal(new[] { "enter:Lava" }, log.lines);

        var box = player.GetComponent<BoxCollider2D>()!;
        // Only the collider goes off. The body keeps falling, about 0.05 units in the next 0.1 s,
        // and the lost contact is reported as an exit.
        box.enabled = false;
        host.Run(0.1f);
        Assert.Equal(new[] { "enter:Lava", "exit:Lava" }, log.lines);

        // It has sunk into the lava meanwhile; back on, the contact begins once more and pushes it out.
        box.enabled = true;
        host.Run(0.5f);
        Assert.Equal(new[] { "enter:Lava", "exit:Lava", "enter:Lava" }, log.lines);
        Assert.InRange(player.transform.position.Y, -0.27f, -0.24f);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_the_child_and_to_the_body_object()
    {
        var host = new HeadlessHost();
        Box("Floor", new Vector2(0, -1), new Vector2(10, 1));
        // The root has a body but no collider of its own, so whatever it hears must come from the
        // child's collider.
        var root = new GameObject("Character");
        root.transform.localPosition = new Vector3(0, 2, 0);
        Body(root);
        var rootLog = root.AddComponent<ContactLog>();
        var feet = Box("Feet", Vector2.Zero, new Vector2(0.5f, 0.2f));
        // Passing false keeps the local position, so the feet move from the world origin to the
        // root's centre at y = 2.
        feet.transform.SetParent(root.transform, false);
        var feetLog = feet.AddComponent<ContactLog>();

        host.Run(1.5f);

        Assert.Equal(new[] { "enter:Floor" }, rootLog.lines);
        Assert.Equal(new[] { "enter:Floor" }, feetLog.lines);
        // The feet are 0.2 high, so the root rests half of that above the floor's top: -0.5 + 0.1
        // = -0.4.
        Assert.InRange(root.transform.position.Y, -0.42f, -0.39f);
    }

    /// <summary>
    /// Destroys the other object from within the contact callback, while the physics is still
    /// reporting that contact.
    /// </summary>
    private sealed class DestroyOnTouch : Component, ITriggerEnter2D
    {
        public void OnTriggerEnter2D(Collider2D other) => GameObject.Destroy(other.gameObject);
    }

    [Fact]
    public void A_callback_that_destroys_the_other_object_ends_the_contact_quietly()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        // Only this test's own lines: other tests log on their threads at the same time.
        int thread = Environment.CurrentManagedThreadId;
        // The log is shared by the whole process, so the sink is removed in the finally block even
        // when an assertion fails.
        Diagnostics.Log.AddSink(Sink);
        try
        {
            var player = Box("Player", Vector2.Zero, Vector2.One, trigger: true);
            player.AddComponent<DestroyOnTouch>();
            var playerLog = player.AddComponent<ContactLog>();
            // Half a unit apart, the two unit boxes overlap from the start, so the first physics
            // step already begins the contact.
            var shark = Box("Shark", new Vector2(0.5f, 0), Vector2.One);
            Body(shark, RigidbodyType2D.Kinematic);
            host.Run(0.5f);
            Assert.True(shark.IsDestroyed);
            // The exit still arrives after the shark is destroyed, and its name can still be read
            // then.
            Assert.Equal(new[] { "trigger-enter:Shark", "trigger-exit:Shark" }, playerLog.lines);
            Assert.Equal(0, host.World.GetSystem<PhysicsSystem>().ContactCount);
            Assert.DoesNotContain(log, l => l.Contains("failed"));
        }
        finally { Diagnostics.Log.RemoveSink(Sink); }

        void Sink(Diagnostics.LogLevel level, string line) { if (Environment.CurrentManagedThreadId == thread) lock (log) log.Add(line); }
    }

    [Fact]
    public void A_body_dropped_onto_a_tilted_box_is_pushed_out_along_the_slope_normal()
    {
        var host = new HeadlessHost();
        var ramp = Box("Ramp", Vector2.Zero, new Vector2(4, 4));
        // Turned by 45 degrees, the square becomes a diamond whose corners lie 2√2, about 2.83,
        // from the centre.
        ramp.transform.localRotation = 45f;
        var ball = new GameObject("Ball");
        // Starts right of the top corner, so the ball meets the upper right face. Its centre is
        // (3.8 - 2.83) / √2, about 0.69, from that face, which leaves a gap of 0.44 beyond the
        // radius.
        ball.transform.localPosition = new Vector3(0.6f, 3.2f, 0);
        ball.AddComponent<CircleCollider2D>().radius = 0.25f;
        Body(ball);
        var log = ball.AddComponent<ContactLog>();

        // The distance check below holds only while the ball is alongside this face; a ball that
        // had slid past its end would need other numbers.
        host.Step(40);

        Assert.Equal("enter:Ramp", Assert.Single(log.lines));
        // The top right face of the diamond faces up and to the right at 45 degrees.
        var expected = Vector2.Normalize(new Vector2(1, 1));
        Assert.True(Vector2.Distance(expected, log.lastNormal) < 0.05f, $"normal {log.lastNormal}");
        // Resting on or sliding along that face: centre about radius away from it (face line x + y = 2√2).
        var p = ball.transform.position;
        float distanceToFace = (p.X + p.Y - 2f * MathF.Sqrt(2f)) / MathF.Sqrt(2f);
        Assert.InRange(distanceToFace, 0.2f, 0.27f);
    }

    [Fact]
    public void Many_colliders_step_without_allocating_once_settled()
    {
        var host = new HeadlessHost();
        // Platforms 1.8 wide stand every 2 units, so they never touch one another.
        for (int i = 0; i < 150; i++) Box("Platform" + i, new Vector2(i * 2f, -1), new Vector2(1.8f, 0.5f));
        for (int i = 0; i < 60; i++)
        {
            // Crate i stands over the middle of platform 2i and touches nothing else, which makes
            // 60 crates exactly 60 contacts.
            var go = Box("Crate" + i, new Vector2(i * 4f, 0), new Vector2(0.5f, 0.5f));
            Body(go);
        }
        // The gap of 0.5 takes about 0.3 s to fall, so the crates are at rest before the measuring
        // starts.
        host.Run(1f);
        var physics = host.World.GetSystem<PhysicsSystem>();
        Assert.Equal(60, physics.ContactCount);

        // Calls the physics step directly, so the rest of a frame's work does not enter the count.
        long allocated = Allocations.Steady(() => { for (int i = 0; i < 100; i++) physics.FixedStep(0.02f); });

        Assert.Equal(0, allocated);
        Assert.Equal(60, physics.ContactCount);
    }

    [Fact]
    public void A_body_with_its_own_gravity_ignores_the_world_s_and_forces_act_over_one_step()
    {
        var host = new HeadlessHost();
        // The bodies stand 5 units apart, so no contact disturbs their velocities.
        var normal = Body(Box("Normal", Vector2.Zero, Vector2.One));
        var sinking = Body(Box("Sinking", new Vector2(5, 0), Vector2.One));
        sinking.gravityScale = 0;
        // Returns an acceleration, here a tenth of the world's, and gravityScale 0 keeps the
        // world's own from being added to it.
        sinking.accelerationHook = _ => new Vector2(0, -9.81f / 10f);
        var pushed = Body(Box("Crumb", new Vector2(10, 0), Vector2.One));
        pushed.gravityScale = 0;
        // A plain force acts over the step's length: 35 * 0.02 = 0.7 and 42 * 0.02 = 0.84, at the
        // default mass.
        pushed.AddForce(new Vector2(35, 42));
        var kicked = Body(Box("Kicked", new Vector2(15, 0), Vector2.One));
        kicked.gravityScale = 0;
        kicked.mass = 2;
        // An impulse is divided by the mass alone, whatever the step's length: 4 / 2 = 2.
        kicked.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);

        host.World.GetSystem<PhysicsSystem>().FixedStep(0.02f);
        Assert.Equal(new Vector2(0.7f, 0.84f), pushed.velocity);
        Assert.Equal(new Vector2(2f, 0), kicked.velocity);
        // Starts at 1 because one step has already run; 50 steps of 0.02 s make exactly one
        // second, so the velocities below equal the accelerations.
        for (int i = 1; i < 50; i++) host.World.GetSystem<PhysicsSystem>().FixedStep(0.02f);

        Assert.Equal(-9.81f, normal.velocity.Y, 3);
        Assert.Equal(-0.981f, sinking.velocity.Y, 3);
        Assert.Equal(normal.transform.position.Y / 10f, sinking.transform.position.Y, 3);
        Assert.Equal(new Vector2(0.7f, 0.84f), pushed.velocity); // once, not every step
    }

    [Fact]
    public void An_unsimulated_body_takes_no_part_and_a_static_body_never_moves()
    {
        var host = new HeadlessHost();
        Box("Floor", new Vector2(0, -1), new Vector2(10, 1));
        var ghost = Box("Ghost", new Vector2(0, 0.2f), new Vector2(0.5f, 0.5f));
        var rb = Body(ghost);
        // Left simulated, the ghost would fall 0.45 onto the floor within the run; switched off,
        // it neither moves nor reports.
        rb.simulated = false;
        var log = ghost.AddComponent<ContactLog>();
        var statue = Body(Box("Statue", new Vector2(3, 2), Vector2.One), RigidbodyType2D.Static);
        statue.velocity = new Vector2(1, 1);

        host.Run(0.5f);

        // Compared without tolerance, since nothing may write to the position at all.
        Assert.Equal(0.2f, ghost.transform.position.Y);
        Assert.Empty(log.lines);
        // An unsimulated body also takes its collider out of point queries.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 0.2f)));
        Assert.Equal(new Vector3(3, 2, 0), statue.transform.position);
    }

    [Fact]
    public void Copies_of_a_collider_template_are_separate_colliders_with_their_own_contacts()
    {
        var host = new HeadlessHost();
        var mouth = Box("Mouth", Vector2.Zero, new Vector2(4, 1), trigger: true);
        var log = mouth.AddComponent<ContactLog>();
        var template = Box("Item", new Vector2(-1, 3), new Vector2(0.5f, 0.5f));
        Body(template, RigidbodyType2D.Kinematic).velocity = new Vector2(0, -2);
        // Keeps the template itself out of the physics. The copies start inactive as well, which
        // is why each is switched on below.
        template.SetActive(false);

        var a = GameObject.Instantiate(template);
        var b = GameObject.Instantiate(template);
        // Moved before it is switched on, so the copies fall side by side, at x = -1 and 1, and
        // both lie within the mouth's span of -2 to 2.
        b.transform.localPosition = new Vector3(1, 3, 0);
        a.SetActive(true);
        b.SetActive(true);
        // At 2 units per second the copies go from y = 3 to -0.2. They enter at 0.75 and would
        // leave at -0.75, so both contacts are still open and no exit is logged.
        host.Run(1.6f);

        Assert.Equal(new[] { "trigger-enter:Item", "trigger-enter:Item" }, log.lines);
        Assert.Equal(2, host.World.GetSystem<PhysicsSystem>().ContactCount);
        // The velocity set on the template before copying has been carried over to the copy.
        Assert.Equal(new Vector2(0, -2), a.GetComponent<Rigidbody2D>()!.velocity);
    }
}
