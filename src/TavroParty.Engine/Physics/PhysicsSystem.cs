/*
 * Runs a world's collision step and answers ray, point and circle queries from the same list of
 * colliders. FixedStep drives the private stages in a fixed order: bodies move, shapes are
 * recomputed and sorted, touching pairs are gathered and resolved, and the result is compared with
 * the pairs remembered from earlier steps to make Enter and Exit events. Registration keeps the
 * collider list, the body list and each body's own collider list in agreement. The step works on
 * each collider's cached shape, while queries compute a fresh one and leave the cache alone.
 * Contact callbacks run last, when no stage is still walking the lists they may change.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;

namespace TavroParty.Engine.Physics;

/// <summary>
/// Light 2-D physics, one fixed step at a time: bodies move, colliders are swept along x to find the pairs
/// that may touch, overlapping dynamic bodies are pushed out of solid colliders, and contacts that began or
/// ended in the step are reported to the components of both objects after the step.
/// Which pairs take part: a trigger with anything (bodies or not, so objects moved by their own code still
/// meet triggers); two solid colliders when at least one belongs to a moving (dynamic or kinematic) body.
/// Only dynamic bodies are pushed. Layers can be kept apart with <see cref="IgnoreLayerCollision"/>.
/// </summary>
public sealed class PhysicsSystem : WorldSystem
{
    public Vector2 gravity = new(0, -9.81f);
    public bool queriesHitTriggers = true;
    /// <summary>Shapes closer than this still count as touching, so a body resting on a floor keeps its contact.</summary>
    public float contactSkin = 0.01f;

    /// <summary>
    /// Bit b of row a is set while layers a and b may collide. Both rows are written together, so
    /// the matrix stays symmetric and one lookup answers for the pair.
    /// </summary>
    private readonly uint[] layerMasks = new uint[32];
    // Kept in order of each shape's left edge from the last step, so re-sorting is nearly free.
    // Sized for a busy round from the start (crumbs, items, their contacts), so a step never grows them mid-round.
    private readonly List<Collider2D> colliders = new(256);
    private readonly List<Rigidbody2D> bodies = new(256);
    /// <summary>
    /// Snapshot that Integrate walks, because an acceleration hook may enable or disable bodies and
    /// so change the list itself.
    /// </summary>
    private Rigidbody2D[] bodyBuffer = new Rigidbody2D[16];
    /// <summary>
    /// Contacts that outlive a step, by Key. Comparing them with the new touching list is what
    /// reveals a beginning or an end.
    /// </summary>
    private readonly Dictionary<ulong, ContactPair> pairs = new(256);
    private readonly List<ContactPair> touching = new(256);
    /// <summary>
    /// Runs parallel to eventKinds: entry i of one belongs to entry i of the other, so they are
    /// filled and cleared together.
    /// </summary>
    private readonly List<ContactPair> eventPairs = new(128);
    private readonly List<ContactEventKind> eventKinds = new(128);
    private readonly List<ulong> ended = new(128);
    /// <summary>
    /// Shared result buffer for single-result queries; its contents last just until the next query
    /// that uses it.
    /// </summary>
    internal readonly List<Collider2D> scratch = new(64);
    private bool bodiesChanged;
    /// <summary>
    /// Ids start at 1, because 0 marks a collider that has none yet. A collider keeps its id when
    /// it is registered again.
    /// </summary>
    private int nextId;
    private int stepIndex;

    private bool pickerWanted, pickerRegistered;

    /// <summary>Hands colliders to the pointer dispatcher; registered with it once the first collider appears.</summary>
    public ColliderPointerPicker pointerPicker { get; } = new();

    public PhysicsSystem()
    {
        for (int i = 0; i < layerMasks.Length; i++) layerMasks[i] = uint.MaxValue;
    }

    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;
    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => pairs.Count;

    // ---- layers ----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        // Layers wrap into 0..31. Ignoring layers 1 and 3 clears bit 3 in row 1 and bit 1 in row
        // 3.
        a &= 31; b &= 31;
        if (ignore) { layerMasks[a] &= ~(1u << b); layerMasks[b] &= ~(1u << a); }
        else { layerMasks[a] |= 1u << b; layerMasks[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (layerMasks[a & 31] & (1u << (b & 31))) == 0;

    // ---- registration ----

    internal void AddCollider(Collider2D c)
    {
        if (c.registered) return;
        if (c.id == 0) c.id = ++nextId;
        c.registered = true;
        c.body = FindBody(c);
        c.body?.colliders.Add(c);
        c.shape = c.WorldShape();
        // Appended whatever its left edge is; SortByLeftEdge moves it into place before the next
        // sweep.
        colliders.Add(c);
        if (!pickerRegistered)
        {
            pickerWanted = true;
            // Adding a system while the frame loops over its systems would reorder them under the loop: inside a
            // frame the picker waits for this system's next early update, where a reorder only repeats that call.
            if (!World.InFrame) RegisterPicker();
        }
    }

    public override void EarlyUpdate()
    {
        if (pickerWanted && !pickerRegistered) RegisterPicker();
    }

    private void RegisterPicker()
    {
        // The flag is not cleared again, so a world that loses its last collider and gains a new
        // one does not add the picker twice.
        pickerRegistered = true;
        World.GetSystem<UIInputSystem>().AddWorldTargetProvider(pointerPicker);
    }

    /// <summary>
    /// Leaves the remembered pairs alone on purpose of the Exit event: the next step does not find
    /// the collider, its pairs keep an old stamp, and UpdateContacts reports them as ended.
    /// </summary>
    internal void RemoveCollider(Collider2D c)
    {
        if (!c.registered) return;
        c.registered = false;
        c.body?.colliders.Remove(c);
        c.body = null;
        colliders.Remove(c);
    }

    internal void AddBody(Rigidbody2D b)
    {
        if (b.registered) return;
        b.registered = true;
        bodies.Add(b);
        // Colliders already under this body are not bound here; the next FixedStep rebinds them
        // before anything moves.
        bodiesChanged = true;
    }

    internal void RemoveBody(Rigidbody2D b)
    {
        if (!b.registered) return;
        // Cleared before the loop below, so FindBody passes over this body and cannot add to the
        // list being walked.
        b.registered = false;
        bodies.Remove(b);
        // Its colliders fall back to a body further up, or become fixed.
        var list = b.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.body = FindBody(c);
            c.body?.colliders.Add(c);
        }
        list.Clear();
    }

    internal void MarkBodiesChanged() => bodiesChanged = true;

    /// <summary>
    /// Walks from the collider's own object up through its parents and takes the nearest registered
    /// body; null means the collider is fixed. It ignores the simulated flag, so colliders of an
    /// unsimulated body stay bound to it and drop out through Participates, instead of falling to a
    /// body further up.
    /// </summary>
    private static Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && rb.registered) return rb;
        }
        return null;
    }

    private void RebindBodies()
    {
        bodiesChanged = false;
        // Every list is emptied before any collider is bound again, so none ends up listed under
        // two bodies.
        for (int i = 0; i < bodies.Count; i++) bodies[i].colliders.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.body = FindBody(c);
            c.body?.colliders.Add(c);
        }
    }

    /// <summary>
    /// A collider without a body takes part as fixed scenery; one with a body follows that body's
    /// simulated flag.
    /// </summary>
    private static bool Participates(Collider2D c) => c.registered && (c.body == null || c.body.simulated);

    // ---- the step ----

    public override void FixedStep(float dt)
    {
        // Advanced first, so stamps left by the previous step no longer match and stale pairs can
        // be told apart.
        stepIndex++;
        if (bodiesChanged) RebindBodies();
        Integrate(dt);
        // Recomputed after the bodies have moved; this also picks up objects moved by their own
        // code since the last step.
        for (int i = 0; i < colliders.Count; i++) colliders[i].shape = colliders[i].WorldShape();
        SortByLeftEdge();
        FindTouchingPairs();
        // Each solid pair is resolved once, in sweep order. An overlap opened by a later push
        // waits for the next step.
        for (int i = 0; i < touching.Count; i++)
            if (!touching[i].trigger) Resolve(touching[i]);
        UpdateContacts();
        DispatchEvents();
    }

    private void Integrate(float dt)
    {
        int n = bodies.Count;
        // Grows at least twofold: 17 bodies replace a buffer of 16 with one of 32.
        if (bodyBuffer.Length < n) bodyBuffer = new Rigidbody2D[Math.Max(n, bodyBuffer.Length * 2)];
        bodies.CopyTo(bodyBuffer);
        for (int i = 0; i < n; i++)
        {
            var b = bodyBuffer[i];
            // Emptied so the buffer does not keep a removed body alive.
            bodyBuffer[i] = null!;
            // Checked at the body's turn, since a hook run earlier in this loop may have switched
            // it off.
            if (!b.registered || !b.simulated) continue;
            // A failing acceleration hook costs just its own body the move. It throws before
            // Integrate clears the pending force, so that force is carried into the next step.
            try { b.Integrate(gravity, dt); }
            catch (Exception e) { Log.Error($"Rigidbody2D on '{b.transform.GetPath()}' failed in its physics step: {e}"); }
        }
    }

    /// <summary>
    /// Insertion sort, close to linear when the order has barely changed. With left edges 0, 5, 3
    /// the 5 shifts right and 3 drops in before it; equal edges keep their order.
    /// </summary>
    private void SortByLeftEdge()
    {
        for (int i = 1; i < colliders.Count; i++)
        {
            var c = colliders[i];
            float x = c.shape.bounds.xMin;
            int j = i - 1;
            while (j >= 0 && colliders[j].shape.bounds.xMin > x)
            {
                colliders[j + 1] = colliders[j];
                j--;
            }
            colliders[j + 1] = c;
        }
    }

    private void FindTouchingPairs()
    {
        touching.Clear();
        float skin = contactSkin;
        int n = colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var a = colliders[i];
            if (!Participates(a)) continue;
            var ab = a.shape.bounds;
            // Starting after i finds each pair once, with a as the collider whose left edge comes
            // first or ties.
            for (int j = i + 1; j < n; j++)
            {
                var b = colliders[j];
                var bb = b.shape.bounds;
                // Left edges ascend, so nothing further on can reach a either. If a spans x 0 to 1
                // and the skin is 0.01, a b starting at 1.005 is examined, but one at 1.02 ends
                // the loop.
                if (bb.xMin > ab.xMax + skin) break;
                // The list is not ordered by y, so a miss here rules out this b alone.
                if (bb.yMin > ab.yMax + skin || ab.yMin > bb.yMax + skin) continue;
                if (!Participates(b) || !ShouldPair(a, b, out bool trigger)) continue;
                if (!ShapeMath.Overlap(a.shape, b.shape, skin, out var normal, out var depth)) continue;
                // Read after Integrate and before the first Resolve, so the callbacks get the
                // speed of impact and not the corrected one.
                var va = a.body?.velocity ?? Vector2.Zero;
                var vb = b.body?.velocity ?? Vector2.Zero;
                // The body objects are stored with the pair because RemoveCollider clears the
                // collider's body, yet the Exit event must still reach that object.
                touching.Add(new ContactPair
                {
                    a = a, b = b, trigger = trigger, normal = normal, depth = depth,
                    bodyObjectA = a.body?.gameObject, bodyObjectB = b.body?.gameObject,
                    point = ShapeMath.ContactPoint(a.shape, b.shape, normal),
                    relativeVelocity = va - vb,
                });
            }
        }
    }

    private bool ShouldPair(Collider2D a, Collider2D b, out bool trigger)
    {
        trigger = a.isTrigger || b.isTrigger;
        // The null test matters: two colliders without a body are not parts of one body, and may
        // still meet as triggers.
        if (a.body != null && a.body == b.body) return false;
        if (a.gameObject == b.gameObject) return false;
        if ((layerMasks[a.gameObject.layer & 31] & (1u << (b.gameObject.layer & 31))) == 0) return false;
        if (trigger) return true;
        // Two fixed solids, such as overlapping walls, make no contact at all.
        return Moves(a.body) || Moves(b.body);
    }

    private static bool Moves(Rigidbody2D? b) => b != null && b.bodyType != RigidbodyType2D.Static;

    private void Resolve(in ContactPair p)
    {
        var a = p.a; var b = p.b;
        bool dynA = a.body?.bodyType == RigidbodyType2D.Dynamic, dynB = b.body?.bodyType == RigidbodyType2D.Dynamic;
        // Kinematic against fixed or kinematic stays a reported contact, but nobody is pushed.
        if (!dynA && !dynB) return;
        // Earlier pushes in this step may have moved either side: measure again.
        if (!ShapeMath.Overlap(a.shape, b.shape, 0, out var n, out var depth) || depth <= 0) return;
        var va = a.body?.velocity ?? Vector2.Zero;
        var vb = b.body?.velocity ?? Vector2.Zero;
        float approach = Vector2.Dot(va - vb, n); // > 0: a moving into b
        // Push and closing speed are shared evenly whatever the masses. At depth 0.2 each moves
        // 0.1; if a closes at 4 on a resting b, both leave with 2 along the normal.
        if (dynA && dynB)
        {
            Push(a.body!, -n * (depth / 2f));
            Push(b.body!, n * (depth / 2f));
            if (approach > 0)
            {
                a.body!.velocity -= n * (approach / 2f);
                b.body!.velocity += n * (approach / 2f);
            }
        }
        else if (dynA)
        {
            Push(a.body!, -n * depth);
            // Takes away just the speed into the other shape, so sliding survives and nothing
            // bounces. A body with velocity (2, -3) on a floor has n = (0, -1) and approach 3, and
            // keeps (2, 0).
            if (approach > 0) a.body!.velocity -= n * approach;
        }
        else
        {
            // The normal points from a to b, so b is moved along it where a was moved against it.
            Push(b.body!, n * depth);
            if (approach > 0) b.body!.velocity += n * approach;
        }
    }

    private static void Push(Rigidbody2D body, Vector2 delta)
    {
        body.position += delta;
        var list = body.colliders;
        // The cached shapes move with the object, so pairs resolved later in this step measure the
        // new place.
        for (int i = 0; i < list.Count; i++) list[i].shape.Translate(delta);
    }

    private static ulong Key(Collider2D a, Collider2D b)
    {
        // The smaller id goes into the high half, so ids 3 and 7 give the same key in either
        // order.
        uint x = (uint)a.id, y = (uint)b.id;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    private void UpdateContacts()
    {
        eventPairs.Clear();
        eventKinds.Clear();
        for (int i = 0; i < touching.Count; i++)
        {
            var t = touching[i];
            // The reference points into the dictionary's storage, so it is written before anything
            // else is added or removed.
            ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, Key(t.a, t.b), out bool existed);
            t.stamp = stepIndex;
            // Known pairs are overwritten too, so a later Exit carries the normal, point and
            // velocity of the last step in which they touched.
            entry = t;
            if (!existed) { eventPairs.Add(t); eventKinds.Add(ContactEventKind.Enter); }
        }
        ended.Clear();
        foreach (var kv in pairs)
        {
            if (kv.Value.stamp == stepIndex) continue;
            ended.Add(kv.Key);
            // Exits queue behind the step's Enters: a body passing from one trigger straight into
            // another hears of the new one first.
            eventPairs.Add(kv.Value);
            eventKinds.Add(ContactEventKind.Exit);
        }
        // Removal waits until the enumeration above is done, so the dictionary is not changed
        // while it is walked.
        for (int i = 0; i < ended.Count; i++) pairs.Remove(ended[i]);
    }

    private void DispatchEvents()
    {
        for (int i = 0; i < eventPairs.Count; i++)
        {
            var p = eventPairs[i];
            bool enter = eventKinds[i] == ContactEventKind.Enter;
            // Exits skip this test, because they must be told even when a collider is already off.
            if (enter && (!p.a.registered || !p.b.registered))
            {
                // Switched off by an earlier callback of this step: it never began, so it will not end either.
                pairs.Remove(Key(p.a, p.b));
                continue;
            }
            if (p.trigger)
            {
                var kind = enter ? Receiver.TriggerEnter : Receiver.TriggerExit;
                SendToSide(p.a, p.bodyObjectA, kind, p.b, default);
                SendToSide(p.b, p.bodyObjectB, kind, p.a, default);
            }
            else
            {
                var kind = enter ? Receiver.CollisionEnter : Receiver.CollisionExit;
                // The stored normal runs from a to b, while each side expects one pointing toward
                // itself. If a lands on floor b, the stored (0, -1) becomes (0, 1) for a, and b
                // gets it unchanged; the relative velocity flips for b instead.
                SendToSide(p.a, p.bodyObjectA, kind, p.b, new Collision2D(p.a, p.b, -p.normal, p.point, p.relativeVelocity));
                SendToSide(p.b, p.bodyObjectB, kind, p.a, new Collision2D(p.b, p.a, p.normal, p.point, -p.relativeVelocity));
            }
        }
        // Drops the references, so finished events do not hold destroyed colliders until the next
        // step.
        eventPairs.Clear();
        eventKinds.Clear();
    }

    private enum Receiver { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    /// <summary>Tells the collider's object and, when the collider sits on a child, its body's object.</summary>
    private static void SendToSide(Collider2D own, GameObject? bodyObject, Receiver kind, Collider2D other, in Collision2D collision)
    {
        var go = own.gameObject;
        Send(go, kind, other, collision);
        // The comparison keeps a collider that sits on the body's own object from being told
        // twice.
        if (bodyObject != null && bodyObject != go) Send(bodyObject, kind, other, collision);
    }

    private static void Send(GameObject go, Receiver kind, Collider2D other, in Collision2D collision)
    {
        var comps = go.Components;
        // The count is read on each pass, since a callback may add or remove components.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.enabled) continue;
            try
            {
                switch (kind)
                {
                    case Receiver.TriggerEnter: if (c is ITriggerEnter2D te) te.OnTriggerEnter2D(other); break;
                    case Receiver.TriggerExit: if (c is ITriggerExit2D tx) tx.OnTriggerExit2D(other); break;
                    case Receiver.CollisionEnter: if (c is ICollisionEnter2D ce) ce.OnCollisionEnter2D(collision); break;
                    case Receiver.CollisionExit: if (c is ICollisionExit2D cx) cx.OnCollisionExit2D(collision); break;
                }
            }
            catch (Exception e)
            {
                // Logged and swallowed, so the remaining components and events still get their
                // turn.
                Log.Error($"{c.GetType().Name} on '{go.transform.GetPath()}' failed in its {kind} contact callback with '{other.transform.GetPath()}': {e}");
            }
        }
    }

    // ---- queries (shapes as they are now, not as of the last step) ----

    private bool Queryable(Collider2D c, int layerMask, bool includeTriggers) =>
        Participates(c) && (layerMask & (1 << (c.gameObject.layer & 31))) != 0 && (includeTriggers || !c.isTrigger);

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (!NormalizeRay(ref direction, ref distance)) return default;
        RaycastHit2D best = default;
        float bestDistance = float.PositiveInfinity;
        // Tests the whole list without stopping early: its order dates from the last step, and
        // objects may have moved since.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Queryable(c, layerMask, queriesHitTriggers)) continue;
            var s = c.WorldShape();
            // On equal distances the collider found first stays.
            if (!ShapeMath.Raycast(s, origin, direction, distance, out float d, out var n) || d >= bestDistance) continue;
            bestDistance = d;
            // Direction has unit length by now, so d is in world units: (3, 4) became (0.6, 0.8),
            // and d = 5 lands 3 right and 4 up.
            best = new RaycastHit2D(c, origin + direction * d, d, n);
        }
        return best;
    }

    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance, int layerMask)
    {
        results.Clear();
        if (!NormalizeRay(ref direction, ref distance)) return 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Queryable(c, layerMask, queriesHitTriggers)) continue;
            var s = c.WorldShape();
            if (!ShapeMath.Raycast(s, origin, direction, distance, out float d, out var n)) continue;
            var hit = new RaycastHit2D(c, origin + direction * d, d, n);
            int k = results.Count;
            results.Add(hit);
            // Shifts farther hits up to open a slot: adding 3 to 2, 5 gives 2, 3, 5. Equal
            // distances stay in the order found.
            while (k > 0 && results[k - 1].distance > d) { results[k] = results[k - 1]; k--; }
            results[k] = hit;
        }
        return results.Count;
    }

    private static bool NormalizeRay(ref Vector2 direction, ref float distance)
    {
        float len = direction.Length();
        // The negated comparison rejects a NaN distance as well as a negative one; zero and
        // infinity pass.
        if (len < 1e-9f || float.IsNaN(len) || !(distance >= 0)) return false;
        direction /= len;
        return true;
    }

    /// <summary>The topmost collider containing the point: nearest depth first, then the higher sorting of its renderer.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask, bool includeTriggers)
    {
        Collider2D? best = null;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Queryable(c, layerMask, includeTriggers)) continue;
            var s = c.WorldShape();
            if (!ShapeMath.Contains(s, point)) continue;
            // A negative result means c lies in front of the best so far.
            if (best == null || PickOrder.Instance.Compare(c, best) < 0) best = c;
        }
        return best;
    }

    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask, bool includeTriggers)
    {
        results.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Queryable(c, layerMask, includeTriggers)) continue;
            var s = c.WorldShape();
            if (!ShapeMath.Contains(s, point)) continue;
            int k = results.Count;
            results.Add(c);
            // Same insertion as in RaycastAll, ordered by PickOrder, so the first entry is what
            // OverlapPoint returns for the same arguments.
            while (k > 0 && PickOrder.Instance.Compare(results[k - 1], c) > 0) { results[k] = results[k - 1]; k--; }
            results[k] = c;
        }
        return results.Count;
    }

    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask)
    {
        results.Clear();
        // A negative radius is treated as zero, which leaves a point.
        var probe = ColliderShape.Circle(center, MathF.Max(0, radius));
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Queryable(c, layerMask, queriesHitTriggers)) continue;
            var s = c.WorldShape();
            // Cheap rejection before the exact test; a collider is dropped when its bounds miss
            // the circle's bounds and do not hold the centre either.
            if (!s.bounds.Overlaps(probe.bounds) && !s.bounds.Contains(center)) continue;
            // Results follow the collider list, not distance, so the first one need not be the
            // nearest.
            if (ShapeMath.Overlap(probe, s, 0, out _, out float depth) && depth >= 0) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>
    /// Answers as of the last step. The registered checks are needed because a removed collider's
    /// pairs stay stored until the next one.
    /// </summary>
    public bool IsTouching(Collider2D a, Collider2D b) => a.registered && b.registered && pairs.ContainsKey(Key(a, b));

    /// <summary>Topmost first: nearer depth (smaller z), then higher sorting layer and order of a renderer on the object.</summary>
    private sealed class PickOrder : IComparer<Collider2D>
    {
        public static readonly PickOrder Instance = new();

        public int Compare(Collider2D? a, Collider2D? b)
        {
            int c = a!.transform.position.Z.CompareTo(b!.transform.position.Z);
            if (c != 0) return c;
            var ra = a.gameObject.GetComponent<Renderer>();
            var rb = b.gameObject.GetComponent<Renderer>();
            // Without a renderer the lowest value stands in, which puts the object behind rendered
            // ones at the same depth. The operands below are swapped so that higher values come
            // first.
            int la = ra?.sortingLayer ?? int.MinValue, lb = rb?.sortingLayer ?? int.MinValue;
            if (la != lb) return lb.CompareTo(la);
            int oa = ra?.sortingOrder ?? int.MinValue, ob = rb?.sortingOrder ?? int.MinValue;
            if (oa != ob) return ob.CompareTo(oa);
            // The later registered collider wins a full tie. Ids are distinct, so the outcome does
            // not depend on the list order, which the sweep keeps changing.
            return b.id.CompareTo(a.id);
        }
    }
}
