/*
 * Checks what SceneObject.Instantiate makes of a dormant template. The constructor builds a
 * template with one child and a Wiring component whose fields point inside the template, outside
 * it and at plain data. Each test then copies it and compares the copy's fields with the
 * template's, using Trace and awakeCount to see what woke. A last test copies a button, where
 * listeners rather than fields carry over.
 */
using System.Numerics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tests;

public sealed class TemplateCopyTests : EngineTest
{
    /// <summary>
    /// Holds one field for each kind of value the copying has to handle: single references, an
    /// array, a list of references, and collections of plain data.
    /// </summary>
    private sealed class Wiring : Component
    {
        public SceneObject? child;
        public Transform? childTransform;
        public Probe? childProbe;
        public SceneObject? outside;
        public SceneObject?[] objects = Array.Empty<SceneObject?>();
        public List<Transform> transforms = new();
        public List<int> numbers = new();
        public Dictionary<string, int> table = new();

        /// <summary>
        /// Starts at 0 in a copy because the dormant template's own count is 0, so 1 afterwards
        /// means exactly one Awake on that copy.
        /// </summary>
        public int awakeCount;

        protected internal override void Awake() => awakeCount++;
    }

    private readonly SceneObject _outside;
    private readonly SceneObject _template;
    private readonly Wiring _wiring;

    public TemplateCopyTests()
    {
        _outside = new SceneObject("Outside");
        _template = SceneObject.CreateTemplate("Template");
        _template.Layer = 9;
        _template.Tag = "Obstacle";
        // Also made as a template, so its probe does not wake during this setup and the trace
        // stays empty until a copy is made.
        var child = SceneObject.CreateTemplate("Child");
        child.Transform.SetParent(_template.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        Probe probe = child.AddComponent<Probe>();
        probe.Label = "child";

        _wiring = _template.AddComponent<Wiring>();
        _wiring.child = child;
        _wiring.childTransform = child.Transform;
        _wiring.childProbe = probe;
        _wiring.outside = _outside;
        // One slot inside the template, one outside and one empty, so a single array covers a
        // redirected, a kept and a null reference.
        _wiring.objects = new[] { child, _outside, null };
        _wiring.transforms = new List<Transform> { _template.Transform, child.Transform, _outside.Transform };
        _wiring.numbers = new List<int> { 1, 2 };
        _wiring.table = new Dictionary<string, int> { ["a"] = 1 };
    }

    [Fact]
    public void A_template_stays_dormant_and_each_copy_wakes_once_in_the_world()
    {
        Assert.Equal(0, _wiring.awakeCount);
        Assert.Null(_template.Scene);

        SceneObject copy = SceneObject.Instantiate(_template, new Vector3(5, 0, 0), Quaternion.Identity);

        // Copying must wake the copy, not the template it was taken from.
        Assert.Equal(0, _wiring.awakeCount);
        Assert.Equal(1, copy.GetComponent<Wiring>()!.awakeCount);
        // One Awake and one OnEnable, both from the copy. The label "child" is already in the
        // Awake line, so copied field values must be in place before the copy wakes.
        Assert.Equal(new[] { "child:Awake", "child:OnEnable" }, Trace);
        Assert.Equal(SceneManager.ActiveScene, copy.Scene);
        // The given position (5, 0, 0) plus the child's local offset (0, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), copy.Find("Child")!.Transform.Position);
        Assert.Equal((9, "Obstacle"), (copy.Layer, copy.Tag));
    }

    [Fact]
    public void References_inside_the_copy_point_into_the_copy_and_references_outside_stay()
    {
        SceneObject copy = SceneObject.Instantiate(_template);
        Wiring wiring = copy.GetComponent<Wiring>()!;
        SceneObject copiedChild = copy.Find("Child")!;

        Assert.Same(copiedChild, wiring.child);
        Assert.Same(copiedChild.Transform, wiring.childTransform);
        Assert.Same(copiedChild.GetComponent<Probe>(), wiring.childProbe);
        Assert.Same(_outside, wiring.outside);
        Assert.Equal(new[] { copiedChild, _outside, null }, wiring.objects);
        Assert.Equal(new[] { copy.Transform, copiedChild.Transform, _outside.Transform }, wiring.transforms);
        // Redirecting references must happen in the copy alone; the template still points at its
        // own child.
        Assert.Same(_template.Find("Child"), _wiring.child);
    }

    /// <summary>
    /// Changes every collection of the copy, its name, its position and its child's label, then
    /// checks that the template still has its values from the constructor.
    /// </summary>
    [Fact]
    public void A_copy_shares_no_collection_and_changing_it_leaves_the_template_alone()
    {
        SceneObject copy = SceneObject.Instantiate(_template);
        Wiring wiring = copy.GetComponent<Wiring>()!;

        wiring.numbers.Add(3);
        wiring.table["b"] = 2;
        // Fills the slot that was null; if the array were shared, the template's third slot would
        // no longer be null.
        wiring.objects[2] = copy;
        wiring.transforms.Clear();
        copy.Name = "Renamed";
        copy.Transform.LocalPosition = new Vector3(1, 2, 3);
        copy.Find("Child")!.GetComponent<Probe>()!.Label = "changed";

        Assert.Equal(new[] { 1, 2 }, _wiring.numbers);
        Assert.Single(_wiring.table);
        Assert.Null(_wiring.objects[2]);
        Assert.Equal(3, _wiring.transforms.Count);
        Assert.Equal("Template", _template.Name);
        Assert.Equal(Vector3.Zero, _template.Transform.LocalPosition);
        Assert.Equal("child", _template.Find("Child")!.GetComponent<Probe>()!.Label);
    }

    /// <summary>
    /// Asking for a copy of one component copies the object it sits on and hands back the component
    /// that corresponds to it.
    /// </summary>
    [Fact]
    public void Copying_a_component_returns_the_matching_component_of_a_copy_under_the_given_parent()
    {
        var holder = new SceneObject("Holder");
        holder.Transform.LocalPosition = new Vector3(0, 0, 10);

        Probe copied = SceneObject.Instantiate(_wiring.childProbe!, holder.Transform);

        Assert.NotSame(_wiring.childProbe, copied);
        Assert.Equal("Child", copied.Name);
        Assert.Same(holder.Transform, copied.Transform.Parent);
        // The child keeps its local (0, 1, 0) under the holder at (0, 0, 10), so the world
        // position is the sum.
        Assert.Equal(new Vector3(0, 1, 10), copied.Transform.Position);
    }

    [Fact]
    public void An_inactive_part_of_a_template_stays_inactive_in_the_copy()
    {
        _template.Find("Child")!.SetActive(false);

        SceneObject copy = SceneObject.Instantiate(_template);

        Assert.False(copy.Find("Child")!.ActiveSelf);
        // The inactive child's probe has had no reason to wake, so not even an Awake line may
        // appear.
        Assert.Empty(Trace);
    }

    /// <summary>
    /// A listener added to the template before copying is carried into both copies. Listeners added
    /// to a copy afterwards must not reach the other copy or the template.
    /// </summary>
    [Fact]
    public void Copies_of_a_button_keep_its_listeners_but_one_bound_to_a_copy_reaches_only_that_copy()
    {
        SceneObject row = SceneObject.CreateTemplate("Row");
        UI.Button template = row.AddComponent<UI.Button>();
        var calls = new List<string>();
        template.OnClick.AddListener(() => calls.Add("template's"));
        template.Interactable = true;

        UI.Button first = SceneObject.Instantiate(row).GetComponent<UI.Button>()!;
        UI.Button second = SceneObject.Instantiate(row).GetComponent<UI.Button>()!;
        first.OnClick.AddListener(() => calls.Add("first"));
        second.OnClick.AddListener(() => calls.Add("second"));

        first.OnClick.Invoke();
        Assert.Equal(new[] { "template's", "first" }, calls);
        calls.Clear();
        second.OnClick.Invoke();
        Assert.Equal(new[] { "template's", "second" }, calls);
        // Still just its own listener: the copies did not add theirs to a list shared with the
        // template.
        Assert.Equal(1, template.OnClick.ListenerCount);
    }
}
