/*
 * Tests copying of object trees with EngineObject.Instantiate: which references are redirected,
 * which data the copy owns, and when Awake runs. BuildTemplate makes the same two-object template
 * for each test, with a Holder whose fields cover different kinds of reference and value. The
 * Simulation is created with the test class instance and disposed after the test, so no objects
 * carry over.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Testing;

namespace Deadstack.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    readonly Simulation sim = new();
    public void Dispose() => sim.Dispose();

    [Serializable]
    public sealed class Record { public int count; public List<int> values = new(); }

    sealed class Holder : Behaviour
    {
        public GameObject? inside;
        public Holder? sibling;
        public Transform? outside;
        public List<GameObject> list = new();
        public Record record = new();
        public int number;
        /// <summary>
        /// Stays -1 until Awake runs, so a test can tell a sleeping component from one that has
        /// copied its number.
        /// </summary>
        public int awakeNumber = -1;
        [NonSerialized] public int scratch;
        public override void Awake() => awakeNumber = number;
    }

    static (GameObject root, Holder holder, GameObject child) BuildTemplate(Transform outside)
    {
        var root = GameObject.CreateTemplate("Enemy");
        root.tag = "Enemy";
        root.layer = 7;
        var child = GameObject.CreateTemplate("Head");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(0, 2, 0);
        var h = root.AddComponent<Holder>();
        h.inside = child;
        // The component refers to itself, so the copy must point at its own Holder and not back at
        // the template's.
        h.sibling = h;
        h.outside = outside;
        h.list.Add(child);
        h.record.count = 3;
        h.record.values.Add(5);
        h.number = 9;
        h.scratch = 77;
        return (root, h, child);
    }

    [Fact]
    public void CopyRemapsReferencesIntoItsOwnTreeAndKeepsOutsideOnes()
    {
        var outside = new GameObject("world").transform;
        var (template, th, tchild) = BuildTemplate(outside);
        Assert.Equal(-1, th.awakeNumber);

        var copy = EngineObject.Instantiate(template, new Vector3(1, 0, 1), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        var head = copy.transform.GetChild(0).gameObject;

        Assert.NotSame(tchild, head);
        Assert.Same(head, h.inside);
        Assert.Same(h, h.sibling);
        Assert.Same(head, h.list[0]);
        Assert.Same(outside, h.outside);
        Assert.Equal("Enemy", copy.tag);
        Assert.Equal(7, copy.layer);
        // The child's local (0, 2, 0) is added to the spawn position (1, 0, 1).
        Assert.Equal(new Vector3(1, 2, 1), head.transform.position);
        // Awake saw 9, so field values are copied before it runs. The non-serialized scratch is
        // left out and is 0, not 77.
        Assert.Equal(9, h.awakeNumber);
        Assert.Equal(0, h.scratch);

        // Records and lists are the copy's own.
        h.record.count = 100;
        h.record.values.Add(6);
        h.list.Clear();
        Assert.Equal(3, th.record.count);
        Assert.Single(th.record.values);
        Assert.Single(th.list);
    }

    [Fact]
    public void TemplatesNeverRunAndCopiesOfLiveObjectsComeOutBesideThem()
    {
        var (template, th, _) = BuildTemplate(new GameObject("o").transform);
        sim.Step(2);
        Assert.False(template.activeInHierarchy);
        Assert.Null(EngineObject.FindObjectOfType<Holder>());

        var first = EngineObject.Instantiate(template);
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        // Passing a component copies its whole object, children included, and returns the matching
        // component of the copy.
        var second = EngineObject.Instantiate(first.GetComponent<Holder>()!, parent.transform);
        Assert.Same(parent.transform, second.transform.parent);
        Assert.Equal(new Vector3(10, 0, 0), second.transform.position);
        Assert.Same(second.transform.GetChild(0).gameObject, second.inside);
        // Counts first and second; the template carries a Holder too but is not found.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Holder>().Count);
    }

    [Fact]
    public void InactiveOriginalGivesInactiveCopy()
    {
        var (template, _, _) = BuildTemplate(new GameObject("o").transform);
        // A template is outside the active hierarchy even while its own active flag is set. The
        // copy takes over that flag, so it has to be cleared here.
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.activeSelf);
        Assert.Equal(-1, copy.GetComponent<Holder>()!.awakeNumber);
        copy.SetActive(true);
        Assert.Equal(9, copy.GetComponent<Holder>()!.awakeNumber);
    }
}
