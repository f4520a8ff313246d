/*
 * Checks the scene graph: how poses combine through parents, how cached world matrices are
 * renewed, how objects are activated, destroyed and found, and how templates build copies. Tests
 * that create objects first open a TestHost, whose runtime holds the active scene; the matrix
 * product test needs none. Order of events is checked with Probe, which appends each lifecycle
 * call to a list the test owns, and Callback runs test code inside a frame's Update.
 */
using System.Numerics;
using Engine.Maths;
using Engine;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Core;

public class SceneGraphTests
{
    /// <summary>
    /// Rotations bring small rounding errors, so positions are compared by distance and not for
    /// equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_through_nested_parents()
    {
        using var t = new TestHost();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.Rotation = Rotations.Yaw(90); // +Z turns to +X
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new SceneObject("b", a.Transform);
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        var c = new SceneObject("c", b.Transform);
        c.Transform.LocalPosition = new Vector3(0, 1, 1);

        // For b, (0,0,1) doubled is (0,0,2), turned to (2,0,0) and moved to (12,0,0). For c,
        // (0,1,2) in a's space becomes (0,2,4), then (4,2,0), then (14,2,0). Scaling has to come
        // before turning and moving.
        Near(new Vector3(12, 0, 0), b.Transform.Position);
        Near(new Vector3(14, 2, 0), c.Transform.Position);
        Near(Rotations.Right, c.Transform.Forward);

        a.Transform.Position = Vector3.Zero; // moving the parent moves the cached children
        Near(new Vector3(4, 2, 0), c.Transform.Position);
        // Going back into b's space undoes the scale as well: the world offset (2,2,0) must return
        // as c's local (0,1,1).
        Near(new Vector3(0, 1, 1), b.Transform.InverseTransformPoint(c.Transform.Position));
    }

    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("scale")]
    public void A_value_set_again_keeps_the_world_and_a_new_one_after_it_moves_the_children(string property)
    {
        using var t = new TestHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Turns one vector into a value for the property under test: ones give a position of
        // (1,1,1), 30 degrees about each axis, or a scale of 2.
        void Set(Vector3 v)
        {
            switch (property)
            {
                case "position": parent.Transform.LocalPosition = v; break;
                case "rotation": parent.Transform.LocalRotation = Rotations.Euler(v * 30); break;
                default: parent.Transform.LocalScale = Vector3.One + v; break;
            }
        }
        Set(Vector3.One);
        // Whole matrices are compared, exactly. In the scale row the later change touches X alone,
        // from 2 to 3, and the child on the Z axis does not move, so its position would not show
        // it.
        var before = child.Transform.LocalToWorld;
        Set(Vector3.One); // the same again
        Assert.Equal(before, child.Transform.LocalToWorld);
        Set(new Vector3(2, 1, 1));
        Assert.NotEqual(before, child.Transform.LocalToWorld);
        // Going back to the earlier value must renew the child's matrix again; a comparison
        // against anything but the current value would leave it stale.
        Set(Vector3.One);
        Assert.Equal(before, child.Transform.LocalToWorld);
    }

    [Fact]
    public void Minus_zero_is_a_new_value_and_reads_back_as_set()
    {
        using var t = new TestHost();
        var node = new SceneObject("n");
        node.Transform.LocalPosition = Vector3.Zero;
        node.Transform.LocalPosition = new Vector3(-0f, 0, 0); // equal by ==, not by its bits
        // Comparing the floats themselves would pass for either zero, so the sign can only be seen
        // in the bits.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(node.Transform.LocalPosition.X));
    }

    [Fact]
    public void World_matrices_are_the_library_product_bit_for_bit()
    {
        // Zeros of both signs, tiny and huge values and scale matrices' empty cells are where a product worked out
        // another way (a skipped zero term, another order of adding) parts from the library's.
        float[] values = [0f, -0f, 1f, -1f, 0.5f, 1e-30f, -3e30f, 1.17549435e-38f, 3.3333333f, -0.70710677f];
        // A fixed seed, so a failing pair of matrices turns up again on the next run.
        var rnd = new Random(7);
        Matrix4x4 Any()
        {
            var m = new Matrix4x4();
            // About a third of the cells come from the awkward values and the rest lie between -10
            // and 10, so that both kinds meet within one product.
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    m[r, c] = rnd.Next(3) == 0 ? values[rnd.Next(values.Length)] : (float)(rnd.NextDouble() * 20 - 10);
            return m;
        }
        for (int i = 0; i < 20000; i++)
        {
            var a = Any();
            var b = Any();
            var expected = a * b;
            var actual = Transform.Multiply(a, b);
            // Overflow has to agree too: 3e30 times 3e30 is beyond a float's range and gives
            // infinity.
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    Assert.Equal(BitConverter.SingleToInt32Bits(expected[r, c]), BitConverter.SingleToInt32Bits(actual[r, c]));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_either_the_world_or_the_local_pose(bool keepWorld)
    {
        using var t = new TestHost();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(5, 0, 5);
        parent.Transform.Rotation = Rotations.Yaw(180);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.Rotation = Rotations.Yaw(30);

        // The same numbers (1,2,3) are checked in both cases: as the world position when that is
        // kept, otherwise as the local one, read anew under the parent.
        child.Transform.SetParent(parent.Transform, keepWorld);

        if (keepWorld)
        {
            Near(new Vector3(1, 2, 3), child.Transform.Position);
            Assert.True(Rotations.Angle(Rotations.Yaw(30), child.Transform.Rotation) < 0.01f);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.Transform.LocalPosition);
            Near(new Vector3(4, 2, 2), child.Transform.Position); // (1,2,3) turned half round, then moved by (5,0,5)
        }
        Assert.Same(parent.Transform, child.Transform.Parent);
        // The child was made without a parent, so it has to leave the scene's list of roots when
        // it gets one.
        Assert.DoesNotContain(child, t.Runtime.Scenes.ActiveScene!.RootObjects);
        Assert.Same(child.Transform, parent.Transform.Find("c"));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        using var t = new TestHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        // A loop of parents would leave no root from which a world pose could be worked out, so
        // the call has to throw.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Find_follows_a_path_of_names()
    {
        using var t = new TestHost();
        var root = new SceneObject("root");
        // The inner object is made first, so this builds root, body and arm in that order and
        // keeps only the arm.
        var arm = new SceneObject("arm", new SceneObject("body", root.Transform).Transform);
        new SceneObject("hand", arm.Transform);
        Assert.Equal("hand", root.Transform.Find("body/arm/hand")!.Name);
        // A missing step in the path gives null and no exception.
        Assert.Null(root.Transform.Find("body/leg"));
    }

    [Fact]
    public void Effective_active_state_follows_the_parents_and_drives_enable_and_disable()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent(new Probe(log));

        // Switching the parent off disables the child without touching its own flag. The child's
        // own switch-off then logs nothing, as it was already inactive, and neither does the
        // parent's return. Only the last call, with both flags on, enables it again, and Awake
        // does not run twice.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        child.SetActive(false);
        parent.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        child.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "awake", "enable", "disable", "enable" }, log);
    }

    [Fact]
    public void An_object_built_inactive_wakes_only_when_first_activated()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var o = new SceneObject("o", active: false);
        // Adding a component to an inactive object must not call Awake yet; both calls come with
        // the activation, Awake first.
        o.AddComponent(new Probe(log));
        Assert.Empty(log);
        o.SetActive(true);
        Assert.Equal(new[] { "awake", "enable" }, log);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent(new Probe(log));
        bool existedDuringFrame = false;
        // The flag is taken inside Update, straight after the request to destroy, because by the
        // end of Step both objects are gone.
        parent.AddComponent(new Callback(() =>
        {
            SceneObject.Destroy(parent);
            existedDuringFrame = parent.Exists && child.Exists;
        }));

        t.Step();

        Assert.True(existedDuringFrame);
        Assert.False(parent.Exists);
        Assert.False(child.Exists);
        // Destroying the parent reaches the child's component, which is disabled before it is
        // destroyed.
        Assert.Equal(new[] { "awake", "enable", "disable", "destroy" }, log);
        Assert.DoesNotContain(parent, t.Runtime.Scenes.ActiveScene!.RootObjects);
    }

    [Fact]
    public void Templates_build_independent_copies()
    {
        using var t = new TestHost();
        var template = new Template("Crate", root =>
        {
            root.AddComponent<MeshRenderer>().Color = new Color(200, 100, 0);
            new SceneObject("lid", root.Transform).Transform.LocalPosition = new Vector3(0, 1, 0);
        });
        var a = template.Instantiate(new Vector3(1, 0, 0), Quaternion.Identity);
        var b = template.Instantiate(new Vector3(-1, 0, 0), Rotations.Yaw(90));

        // Only the first copy is changed; a component or child shared between the two would carry
        // the change into b.
        a.GetComponent<MeshRenderer>()!.Color = Color.Black;
        a.Transform.Find("lid")!.LocalPosition = new Vector3(0, 5, 0);

        Assert.Equal(new Color(200, 100, 0), b.GetComponent<MeshRenderer>()!.Color);
        // The lid sits on the axis of the turn, so b's yaw leaves it straight above: (-1,0,0) plus
        // (0,1,0).
        Near(new Vector3(-1, 1, 0), b.Transform.Find("lid")!.Position);
        Assert.NotSame(a.Transform.Find("lid"), b.Transform.Find("lid"));
        Assert.True(a.ActiveInHierarchy && b.ActiveInHierarchy);
    }

    /// <summary>
    /// Several probes could share one list, which keeps the calls in the order they came.
    /// </summary>
    private sealed class Probe(List<string> log) : SceneComponent
    {
        protected internal override void Awake() => log.Add("awake");
        protected internal override void OnEnable() => log.Add("enable");
        protected internal override void OnDisable() => log.Add("disable");
        protected internal override void OnDestroy() => log.Add("destroy");
    }

    private sealed class Callback(Action onUpdate) : SceneComponent
    {
        protected internal override void Update() => onUpdate();
    }
}
