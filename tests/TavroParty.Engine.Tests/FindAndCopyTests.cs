/*
 * Checks how game objects are looked up by path, type and tag, how Instantiate copies a tree, and
 * how parent transforms shape sibling order and world positions. Each test creates a HeadlessHost
 * before its first GameObject; the objects are not handed to the host, so they join the world that
 * is current when they are made. Holder is the component that the type lookup searches for and the
 * copy test inspects, with fields covering a plain value, references in and out of the tree, and a
 * list.
 */
using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Tests;

public class FindAndCopyTests
{
    private sealed class Holder : Component
    {
        public int count = 3;
        public GameObject? inside;
        public GameObject? outside;
        public List<Transform> parts = new();
        /// <summary>
        /// Left out of the copy, so on a clone it counts just the clone's own Awake; if copied, it
        /// would start from the template's count.
        /// </summary>
        [NonCopied] public int awakeCalls;
        protected override void Awake() => awakeCalls++;
    }

    [Fact]
    public void Find_by_path_sees_inactive_objects_only_when_asked()
    {
        var host = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        var screen = new GameObject("MainMenuScreen", canvas.transform);
        new GameObject("Title", screen.transform);
        screen.SetActive(false);
        Assert.Null(GameObject.Find("Canvas/MainMenuScreen"));
        Assert.Same(screen, GameObject.Find("Canvas/MainMenuScreen", includeInactive: true));
        // Title was not switched off itself, but its parent was, so the path runs through an
        // inactive object and still resolves with the flag.
        Assert.NotNull(GameObject.Find("Canvas/MainMenuScreen/Title", includeInactive: true));
        Assert.Null(GameObject.Find("Canvas/Missing", includeInactive: true));
        screen.SetActive(true);
        Assert.Same(screen, GameObject.Find("Canvas/MainMenuScreen"));
        Assert.Same(canvas.transform, screen.transform.parent);
    }

    [Fact]
    public void Find_by_type_and_tag_with_inactive_on_request()
    {
        var host = new HeadlessHost();
        var a = new GameObject("A") { tag = "Persistent" };
        var h = a.AddComponent<Holder>();
        a.SetActive(false);
        Assert.Null(GameObject.FindObjectOfType<Holder>());
        Assert.Same(h, GameObject.FindObjectOfType<Holder>(includeInactive: true));
        Assert.Null(GameObject.FindWithTag("Persistent"));
        a.SetActive(true);
        Assert.Same(a, GameObject.FindWithTag("Persistent"));
    }

    [Fact]
    public void A_template_copy_is_deep_and_remaps_references_inside_the_tree()
    {
        var host = new HeadlessHost();
        var outsider = new GameObject("Outsider");
        var template = new GameObject("Item");
        template.transform.localPosition = new Vector3(1, 2, 3);
        var child = new GameObject("Child", template.transform);
        child.transform.localScale = new Vector3(2, 2, 1);
        var h = template.AddComponent<Holder>();
        h.count = 9;
        h.inside = child;
        h.outside = outsider;
        h.parts.Add(child.transform);
        host.Step();

        var copy = GameObject.Instantiate(template);
        var hc = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, hc);
        Assert.Equal(9, hc.count);
        Assert.NotSame(child, hc.inside);
        Assert.Same(copy.transform.Find("Child")!.gameObject, hc.inside);
        // The outsider is not below the template, so the copy keeps pointing at the same object
        // instead of a clone.
        Assert.Same(outsider, hc.outside);
        Assert.Same(copy.transform.Find("Child"), hc.parts.Single());
        Assert.NotSame(h.parts, hc.parts);
        Assert.Equal(new Vector3(2, 2, 1), hc.inside!.transform.localScale);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.Equal(1, hc.awakeCalls); // run-time state starts fresh; the copy woke once, after its settings were copied
    }

    [Fact]
    public void Sibling_order_and_world_positions_follow_the_tree()
    {
        var host = new HeadlessHost();
        var root = new GameObject("Root");
        root.transform.localPosition = new Vector3(10, 0, 0);
        // A quarter turn sends A's local (1, 0, 0) to (0, 1, 0); adding the root's (10, 0, 0)
        // gives the world position (10, 1, 0) asserted below.
        root.transform.localRotation = 90;
        var a = new GameObject("A", root.transform);
        var b = new GameObject("B", root.transform);
        a.transform.localPosition = new Vector3(1, 0, 0);
        Assert.Equal(0, a.transform.GetSiblingIndex());
        b.transform.SetAsFirstSibling();
        Assert.Equal(1, a.transform.GetSiblingIndex());
        var p = a.transform.position;
        Assert.Equal(10, p.X, 3);
        Assert.Equal(1, p.Y, 3);
        // The assigned world position has to be turned back through the root's shift and rotation,
        // or reading it again would not give 0.
        a.transform.position = new Vector3(0, 0, 0);
        Assert.Equal(0, a.transform.position.X, 3);
    }
}
