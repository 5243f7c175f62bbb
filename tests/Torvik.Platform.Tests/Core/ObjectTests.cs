/*
 * Checks the life of engine objects (copying a template, destroying, finding by name, switching
 * active) and two helpers, the random generator and the float to int conversion. Tests that need
 * no passing time work on a bare world, while those about deferred destruction go through a
 * headless host, since only running frames lets a queued Destroy happen. The copying test fills a
 * component with the kinds of field a copy must treat differently and compares the clone with both
 * the template and the outside object.
 */
using System.Numerics;
using Torvik.Platform.Services;

namespace Torvik.Platform.Tests.Core;

public class ObjectTests
{
    /// <summary>
    /// One field for each case of copying: references into the hierarchy, one out of it, an array
    /// and a list of references, plain values, and a field marked as not serialized.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? inside;
        public Transform? insideTransform;
        public Holder? sibling;
        public GameObject? outside;
        public GameObject[] many = Array.Empty<GameObject>();
        public List<GameObject> list = new();
        public float[] numbers = Array.Empty<float>();
        public int value;
        [NonSerialized] public int runtimeOnly;
    }

    [Fact]
    public void Instantiate_copies_the_hierarchy_and_points_inner_references_at_the_copies()
    {
        var w = new GameWorld();
        var outside = new GameObject(w, "outside");
        var template = GameObject.CreateTemplate(w, "Smoke");
        var child = new GameObject(w, "puff");
        // Passing false keeps the child's local values instead of its world pose.
        child.transform.SetParent(template.transform, false);
        child.transform.localPosition = new Vector3(0, 1, 0);
        child.tag = "Engel";
        child.layer = Layers.Bike;
        var h = template.AddComponent<Holder>();
        h.inside = child;
        h.insideTransform = child.transform;
        h.sibling = h;
        h.outside = outside;
        h.many = new[] { child, outside };
        h.list = new List<GameObject> { child };
        h.numbers = new[] { 1f, 2f };
        h.value = 42;
        h.runtimeOnly = 7;

        // The position is for the root alone; the child keeps its local (0,1,0) and so ends at
        // (5,1,0).
        var clone = w.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);

        Assert.Equal("Smoke(Clone)", clone.name);
        Assert.Null(clone.transform.parent);
        Assert.False(clone.isTemplate);
        var ch = ((IReadOnlyList<Transform>)clone.transform.childrenView)[0].gameObject;
        Assert.Equal("puff", ch.name);
        Assert.Equal("Engel", ch.tag);
        Assert.Equal(Layers.Bike, ch.layer);
        Assert.Equal(new Vector3(5, 1, 0), ch.transform.position);
        var hc = clone.GetComponent<Holder>()!;
        Assert.Same(ch, hc.inside);
        Assert.Same(ch.transform, hc.insideTransform);
        Assert.Same(hc, hc.sibling);
        // This object is not below the template, so the clone shares it instead of getting a copy.
        Assert.Same(outside, hc.outside);
        Assert.Same(ch, hc.many[0]);
        Assert.Same(outside, hc.many[1]);
        Assert.Same(ch, hc.list[0]);
        // The containers must be new ones, or a change to the clone's list or array would also
        // change the template's.
        Assert.NotSame(h.list, hc.list);
        Assert.NotSame(h.numbers, hc.numbers);
        Assert.Equal(h.numbers, hc.numbers);
        Assert.Equal(42, hc.value);
        // The template held 7; the clone shows the field's default because the field is skipped.
        Assert.Equal(0, hc.runtimeOnly);
        // The template itself is not a scene object.
        Assert.Single(w.FindObjectsByName("Smoke(Clone)"));
        Assert.Empty(w.FindObjectsByName("Smoke"));
    }

    [Fact]
    public void Destroy_removes_the_object_and_its_children_at_the_end_of_the_frame()
    {
        GameObject parent = null!, child = null!;
        var host = TestScenes.Host(w =>
        {
            parent = new GameObject(w, "p");
            child = new GameObject(w, "c");
            child.transform.SetParent(parent.transform);
        });
        host.World.Destroy(parent);
        // Destroy only queues the object, so code later in the same frame can still use it.
        Assert.True(EngineObject.IsAlive(parent));
        host.RunFrames(1);
        Assert.False(EngineObject.IsAlive(parent));
        Assert.False(EngineObject.IsAlive(child));
        Assert.False(EngineObject.IsAlive(child.transform));
        Assert.Throws<ObjectDestroyedException>(() => parent.SetActive(true));
        Assert.Null(host.Find("c"));
    }

    [Fact]
    public void Destroy_after_a_delay_waits_for_game_time()
    {
        GameObject o = null!;
        var host = TestScenes.Host(w => o = new GameObject(w, "o"));
        host.World.Destroy(o, 1.2f);
        // At 60 frames a second, 71 frames are about 1.183 s and 73 are about 1.217 s. Frame 72
        // lands on 1.2 s itself, where float rounding could decide either way, so it is not
        // checked.
        host.RunFrames(71);
        Assert.True(EngineObject.IsAlive(o));
        host.RunFrames(2);
        Assert.False(EngineObject.IsAlive(o));
    }

    [Fact]
    public void IsAlive_is_false_for_null_and_destroyed_components()
    {
        var w = new GameWorld();
        var go = new GameObject(w, "x");
        var h = go.AddComponent<Holder>();
        Assert.False(EngineObject.IsAlive(null));
        Assert.True(EngineObject.IsAlive(h));
        // Takes effect at once, so no host or frame is needed here.
        w.DestroyImmediate(go);
        Assert.False(EngineObject.IsAlive(h));
    }

    [Fact]
    public void FindObjectsByName_yields_creation_order_and_skips_templates()
    {
        var w = new GameWorld();
        var a = new GameObject(w, "n");
        GameObject.CreateTemplate(w, "n");
        var b = new GameObject(w, "n");
        new GameObject(w, "other");
        Assert.Equal(new[] { a, b }, w.FindObjectsByName("n"));
    }

    [Fact]
    public void Active_flags_follow_the_hierarchy()
    {
        var w = new GameWorld();
        var p = new GameObject(w, "p");
        var c = new GameObject(w, "c");
        c.transform.SetParent(p.transform);
        p.SetActive(false);
        // The child's own flag is untouched by the parent; only the combined state changes.
        Assert.True(c.activeSelf);
        Assert.False(c.activeInHierarchy);
        p.SetActive(true);
        Assert.True(c.activeInHierarchy);
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(5, 5)]
    public void Random_range_never_returns_the_upper_bound(int min, int max)
    {
        var r = new GameRandom(123);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            int v = r.Range(min, max);
            // InRange includes both ends, hence max - 1. For the empty range (5, 5) that would be
            // 4, so the limit is raised to min and 5 is the one value allowed.
            Assert.InRange(v, min, Math.Max(min, max - 1));
            seen.Add(v);
        }
        // Each value must also turn up: (-3, 3) has to give 6 different ones and (5, 5) one. With
        // 20 values and 20000 draws each is expected about 1000 times, and the fixed seed makes
        // the outcome repeatable.
        Assert.Equal(Math.Max(1, max - min), seen.Count);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new GameRandom(9);
        var b = new GameRandom(9);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
    }

    /// <summary>
    /// Truncation goes towards zero, so -2.7 gives -2 where rounding down would give -3. Values
    /// beyond the int range stop at its ends, and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(59.9f, 59)]
    [InlineData(-2.7f, -2)]
    [InlineData(3e10f, int.MaxValue)]
    [InlineData(-3e10f, int.MinValue)]
    [InlineData(float.NaN, 0)]
    public void Whole_number_conversion_truncates_and_saturates(float v, int expected) =>
        Assert.Equal(expected, Mathf.ToInt(v));
}
