/*
 * Checks that an InstancePool hands out reused copies that match new ones made from the same
 * template. The constructor builds a three-level template, Piece over Wing over Flame; the tests
 * take copies from a pool, destroy them, step the host so that the destruction is carried out, and
 * take again. Reused or warmed copies are compared with a fresh SceneObject.Instantiate through
 * CopyState.Describe, while other tests read the order of calls in Trace or query the physics
 * world.
 */
using System.Numerics;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Engine.Tests;

public sealed class InstancePoolTests : EngineTest
{
    /// <summary>A part with state of every kind a reset could miss.</summary>
    private sealed class Part : Component
    {
        public int hits;
        public float phase = 0.25f;
        public bool launched;
        public Vector3 offset = new(1, 2, 3);
        public Transform? wing;
        public BoxCollider? box;
        public float[] slots = { 0.2f, 0.8f };
        public List<Transform> marks = new();
        public string label = "part";
        /// <summary>
        /// Differs from the public fields in being private, so a reset that walks public fields
        /// alone would miss it; PrivateValue lets Change alter it.
        /// </summary>
        private int m_Private = 7;

        public int PrivateValue { get => m_Private; set => m_Private = value; }
    }

    private sealed class Extra : Component
    {
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own
    /// template.
    /// </summary>
    private readonly SceneObject _template;

    public InstancePoolTests()
    {
        _template = SceneObject.CreateTemplate("Piece");
        _template.Layer = 9;
        var wing = SceneObject.CreateTemplate("Wing");
        wing.Transform.SetParent(_template.Transform, worldPositionStays: false);
        // Puts the collider's object at x = 0.5, the point the physics test queries.
        wing.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var flame = SceneObject.CreateTemplate("Flame");
        flame.Transform.SetParent(wing.Transform, worldPositionStays: false);
        // Flame starts inactive so that a copy has one child to switch on as well as one to switch
        // off.
        flame.SetActive(false);
        Part part = _template.AddComponent<Part>();
        // These references point from the root into its own children, so a reset has to restore
        // links inside the hierarchy and not just plain values.
        part.wing = wing.Transform;
        part.box = wing.AddComponent<BoxCollider>();
        part.box.Size = new Vector3(1, 1, 1);
        part.marks.Add(wing.Transform);
        // The source of the "wing:" entries in Trace.
        wing.AddComponent<Probe>().Label = "wing";
    }

    /// <summary>Each way a run leaves a piece other than it came.</summary>
    public static TheoryData<string> Changes => new()
    {
        "fields", "children", "components", "collider", "placement", "collections",
    };

    /// <summary>
    /// Leaves the copy in a state the template never had. The names must match those in Changes:
    /// there is no default case, so a name without one changes nothing and its test would compare
    /// an untouched copy.
    /// </summary>
    private static void Change(SceneObject copy, string what)
    {
        Part part = copy.GetComponent<Part>()!;
        switch (what)
        {
            case "fields":
                part.hits = 3;
                part.phase = 9f;
                part.launched = true;
                part.offset = Vector3.Zero;
                part.label = "hit";
                part.PrivateValue = -1;
                part.wing = null;
                break;
            case "children":
                copy.Find("Wing/Flame")!.SetActive(true);
                copy.Find("Wing")!.SetActive(false);
                // The template has no such child, so a reset has to remove objects as well as
                // restore them.
                new SceneObject("Added").Transform.SetParent(copy.Transform, worldPositionStays: false);
                break;
            case "components":
                copy.AddComponent<Extra>();
                // The host step that follows Change lets this removal go through before the copy
                // itself is destroyed.
                SceneObject.Destroy(copy.Find("Wing")!.GetComponent<Probe>());
                part.Enabled = false;
                break;
            case "collider":
                part.box!.Size = new Vector3(5, 5, 5);
                part.box.Enabled = false;
                // Toggled rather than set, so the value differs from the template's whichever way
                // that one stands.
                part.box.IsTrigger = !part.box.IsTrigger;
                break;
            case "placement":
                copy.Find("Wing")!.Transform.LocalPosition = new Vector3(7, 7, 7);
                copy.Find("Wing")!.Transform.LocalScale = new Vector3(-1, 1, 1);
                copy.Layer = 3;
                copy.Name = "Moved";
                break;
            case "collections":
                // Writes into the array and keeps the array itself, so putting back the reference
                // alone would not undo it.
                part.slots[0] = 5f;
                // One mark on Wing becomes two on the root, so both the length and the contents
                // differ from the template's.
                part.marks.Clear();
                part.marks.Add(copy.Transform);
                part.marks.Add(copy.Transform);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_reused_copy_is_what_a_new_copy_is(string change)
    {
        var pool = new InstancePool(_template);
        // Taken at x = 3 and later at x = 10, so a position left over from the first use would
        // show.
        SceneObject first = pool.Take(new Vector3(3, 0, 0), Quaternion.Identity);
        Host.Step();
        Change(first, change);
        Host.Step();
        SceneObject.Destroy(first);
        // Destruction waits for the end of the frame, so the copy is back in the pool only after
        // this step.
        Host.Step();

        SceneObject reused = pool.Take(new Vector3(10, 0, 0), Quaternion.Identity);
        // Made at the same place as the reused copy, which leaves the earlier use as the only
        // difference between them.
        SceneObject fresh = SceneObject.Instantiate(_template, new Vector3(10, 0, 0), Quaternion.Identity);

        // Without this the comparison could pass on a newly made copy and prove nothing about
        // reuse.
        Assert.Same(first, reused);
        Assert.Equal(1, pool.CopiesMade);
        Assert.Equal(CopyState.Describe(fresh), CopyState.Describe(reused));
        // A second comparison after a frame catches state that differs only once both copies have
        // started and updated.
        Host.Step();
        Assert.Equal(CopyState.Describe(fresh), CopyState.Describe(reused));
    }

    [Fact]
    public void A_reused_copy_wakes_and_updates_in_the_order_a_new_one_would()
    {
        var pool = new InstancePool(_template);
        SceneObject first = pool.Take();
        var other = new SceneObject("Other");
        other.AddComponent<Probe>().Label = "other";
        Host.Step();
        SceneObject.Destroy(first);
        Host.Step();
        // Drops the entries of the copy's first use, so the list below holds its second life
        // alone.
        Trace.Clear();

        // Taken again after "Other" woke, it must now update after it, as a new copy would.
        pool.Take();
        Host.Step();

        // The reused copy wakes and starts again as if new. Its update comes after "other"
        // although it was first made earlier, so the order follows the latest waking.
        Assert.Equal(new[] { "wing:Awake", "wing:OnEnable", "wing:Start", "other:Update", "wing:Update" }, Trace);
        Assert.Equal(1, pool.CopiesMade);
    }

    [Fact]
    public void A_copy_stays_destroyed_while_it_waits_and_its_collider_leaves_the_world()
    {
        var pool = new InstancePool(_template);
        SceneObject copy = pool.Take(Vector3.Zero, Quaternion.Identity);
        Host.Step();
        var hits = new Collider[4];
        // The copy stands at the origin, so the sphere is centred on its Wing, which holds the
        // collider.
        Assert.Equal(1, PhysicsWorld.OverlapSphereNonAlloc(new Vector3(0.5f, 0, 0), 0.2f, hits, -1));

        SceneObject.Destroy(copy);
        Host.Step();

        Assert.True(copy.IsDestroyed);
        Assert.Equal(1, pool.FreeCount);
        Assert.Equal(0, PhysicsWorld.OverlapSphereNonAlloc(new Vector3(0.5f, 0, 0), 0.2f, hits, -1));
    }

    [Fact]
    public void Destroyed_with_its_parent_a_copy_comes_back_alone_and_the_parent_keeps_none_of_it()
    {
        var pieces = new InstancePool(_template);
        SceneObject holderTemplate = SceneObject.CreateTemplate("Holder");
        var holders = new InstancePool(holderTemplate);
        SceneObject holder = holders.Take();
        SceneObject piece = pieces.Take();
        // Makes the piece, which belongs to one pool, a child of a holder that belongs to another.
        piece.Transform.SetParent(holder.Transform, worldPositionStays: true);
        Host.Step();

        SceneObject.Destroy(holder);
        Host.Step();

        Assert.Equal(1, pieces.FreeCount);
        // The piece must be detached when it returns to its pool, or the holder would come back
        // with a child its template lacks.
        Assert.Null(piece.Transform.Parent);
        SceneObject again = holders.Take();
        Assert.Same(holder, again);
        Assert.Equal(0, again.Transform.ChildCount);
    }

    [Fact]
    public void A_copy_whose_part_was_taken_away_is_not_handed_out_again()
    {
        var pool = new InstancePool(_template);
        SceneObject copy = pool.Take();
        SceneObject wing = copy.Find("Wing")!;
        // The copy no longer has all the objects its template has, so the pool must not take it
        // back.
        wing.Transform.SetParent(null, worldPositionStays: true);
        Host.Step();

        SceneObject.Destroy(copy);
        Host.Step();

        Assert.Equal(0, pool.FreeCount);
        Assert.NotSame(copy, pool.Take());
        // Wing was no longer a child when the copy was destroyed, so it lives on.
        Assert.False(wing.IsDestroyed);
    }

    [Fact]
    public void Warmed_copies_are_new_copies_that_have_not_joined_the_world()
    {
        var pool = new InstancePool(_template);
        Assert.True(pool.Warm(3));
        Assert.Equal(3, pool.FreeCount);
        // Probe records its Awake, so an empty trace shows that warming woke nothing.
        Assert.Empty(Trace);

        SceneObject taken = pool.Take(Vector3.One, Quaternion.Identity);
        SceneObject fresh = SceneObject.Instantiate(_template, Vector3.One, Quaternion.Identity);
        Assert.Equal(CopyState.Describe(fresh), CopyState.Describe(taken));
        // Still 3: Take used a warmed copy, and the direct Instantiate does not count as the
        // pool's.
        Assert.Equal(3, pool.CopiesMade);
    }
}
