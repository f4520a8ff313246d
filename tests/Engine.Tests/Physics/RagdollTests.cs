/*
 * Checks that a ragdoll falls, settles, stays still and returns to its standing pose. Body builds
 * a small figure whose bones each carry a collider and a kinematic rigid body, and records the
 * standing pose. Tests switch the whole figure with Limp: on lets the bodies be simulated, off
 * makes them kinematic again. They then run the host until the ragdoll sleeps and compare head
 * height, joint lengths and bone poses with what was recorded.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public class RagdollTests
{
    /// <summary>
    /// A standing body of simple parts, origin at its feet, like the game's skins: hips, spine, head, two arms
    /// and two legs, each bone with a collider and a kinematic rigid body, and a ragdoll on the body's root.
    /// </summary>
    private sealed class Body
    {
        /// <summary>
        /// Bones are made parent first, since each needs its parent's transform. Local heights add
        /// up: hips at 1.0, spine at 1.45 and head at 2.0 above the feet.
        /// </summary>
        public Body(Vector3 at, float yaw = 0f)
        {
            Root = new SceneObject("body");
            Root.Transform.Position = at;
            Root.Transform.Rotation = Rotations.Yaw(yaw);
            Ragdoll = Root.AddComponent<Ragdoll>();
            var hips = Bone("hips", Root.Transform, new Vector3(0, 1.0f, 0), b => b.Size = new Vector3(0.6f, 0.3f, 0.3f));
            var spine = Bone("spine", hips, new Vector3(0, 0.45f, 0), b => b.Size = new Vector3(0.6f, 0.6f, 0.3f));
            Bone<SphereCollider>("head", spine, new Vector3(0, 0.55f, 0), s => s.Radius = 0.2f);
            foreach (var side in new[] { -1f, 1f })
            {
                Bone<CapsuleCollider>(side < 0 ? "armL" : "armR", spine, new Vector3(0.45f * side, 0.2f, 0), c =>
                {
                    c.Radius = 0.1f;
                    c.Height = 0.7f;
                    // The capsule hangs below the bone's origin, so the bone turns about the
                    // shoulder and not about the middle of the arm.
                    c.Center = new Vector3(0, -0.25f, 0);
                });
                Bone<CapsuleCollider>(side < 0 ? "legL" : "legR", hips, new Vector3(0.15f * side, -0.1f, 0), c =>
                {
                    c.Radius = 0.12f;
                    c.Height = 0.9f;
                    // The leg bone starts 0.9 above the feet and its capsule spans the 0.9 below
                    // it, so the standing body just touches the ground.
                    c.Center = new Vector3(0, -0.45f, 0);
                });
            }
            // Recorded last, when every bone exists and before any physics step, so this is the
            // undisturbed standing pose, root included.
            foreach (var t in All(Root.Transform)) Rest[t] = (t.LocalPosition, t.LocalRotation);
        }

        public SceneObject Root { get; }

        public Ragdoll Ragdoll { get; }

        public List<Rigidbody> Bodies { get; } = new();

        public Dictionary<Transform, (Vector3 Pos, Quaternion Rot)> Rest { get; } = new();

        /// <summary>
        /// The path repeats the names given in the constructor; renaming one of those bones makes
        /// this lookup fail.
        /// </summary>
        public Transform Head => Root.Transform.Find("hips/spine/head")!;

        /// <summary>What the game does to make the body go limp or stand: every body and collider below.</summary>
        public void Limp(bool on)
        {
            foreach (var b in Bodies) b.IsKinematic = !on;
        }

        private Transform Bone(string name, Transform parent, Vector3 local, Action<BoxCollider> shape) => Bone<BoxCollider>(name, parent, local, shape);

        /// <summary>
        /// The body is kinematic from the start, so the figure stands until Limp(true). Adding it
        /// to Bodies is what lets Limp reach it.
        /// </summary>
        private Transform Bone<T>(string name, Transform parent, Vector3 local, Action<T> shape) where T : Collider, new()
        {
            var o = new SceneObject(name, parent);
            o.Transform.LocalPosition = local;
            shape(o.AddComponent<T>());
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            Bodies.Add(rb);
            return o.Transform;
        }

        /// <summary>
        /// Walks the hierarchy depth first, a parent before its children, starting with the given
        /// transform itself.
        /// </summary>
        private static IEnumerable<Transform> All(Transform t)
        {
            yield return t;
            foreach (var c in t.Children)
            {
                foreach (var d in All(c)) yield return d;
            }
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(135f)]
    public void A_ragdoll_falls_comes_to_rest_and_stands_again_when_made_kinematic(float yaw)
    {
        using var h = new PhysicsHost();
        Colliders.Ground();
        var body = new Body(new Vector3(2, 0, -1), yaw);
        h.Step(10);
        var standingHead = body.Head.Position;
        Assert.Equal(2.0f, standingHead.Y, 3); // kinematic bodies do not move

        // The second round shows that standing up leaves the ragdoll fit to fall again from the
        // same pose.
        for (int round = 0; round < 2; round++)
        {
            body.Limp(true);
            Assert.True(h.Host.StepUntil(() => body.Ragdoll.IsSleeping, maxFrames: 200), $"round {round}: still moving after 4 s");
            var lying = body.Head.Position;
            Assert.True(lying.Y < 0.6f, $"round {round}: the head stayed up at {lying.Y:F2}");
            Assert.True(Vector3.Distance(lying, standingHead) > 1f);

            // At rest: nothing sinks into the ground, the parts stay joined, and nothing moves on.
            var before = body.Bodies.Select(b => b.Transform.Position).ToArray();
            // The arms are thinnest, with a radius of 0.1, so a part lying on the ground has its
            // centre at about that height or more; 0.05 leaves room for slight overlap.
            foreach (var b in body.Bodies) Assert.True(b.WorldCenter.Y > 0.05f, $"{b.Name} sank to {b.WorldCenter.Y:F3}");
            // Only joints whose minimum and maximum distance agree have a fixed length to hold.
            // The others may vary within their range and are skipped.
            foreach (var j in body.Ragdoll.Joints.Where(j => j.MinDistance == j.MaxDistance))
            {
                Assert.True(MathF.Abs(j.Distance - j.MinDistance) < 0.03f, $"{j.A.Name}-{j.B.Name} stretched to {j.Distance:F3} from {j.MinDistance:F3}");
            }
            h.StepSeconds(1);
            // Compared without tolerance over a full second: once asleep, no body may creep at
            // all.
            Assert.Equal(before, body.Bodies.Select(b => b.Transform.Position).ToArray());

            body.Limp(false);
            // One step is enough to end the simulation and put the bones back, which the checks
            // below rely on.
            h.Step();
            Assert.False(body.Ragdoll.IsSimulating);
            foreach (var (t, rest) in body.Rest)
            {
                Assert.True(Vector3.Distance(rest.Pos, t.LocalPosition) < 1e-4f, $"{t.Name} is not back in place");
                Assert.True(Rotations.Angle(rest.Rot, t.LocalRotation) < 0.01f, $"{t.Name} is not turned back");
            }
            Assert.True(Vector3.Distance(standingHead, body.Head.Position) < 1e-4f);
        }
    }

    [Fact]
    public void A_ragdoll_lies_on_whatever_is_below_it_not_on_its_own_parts_or_triggers()
    {
        using var h = new PhysicsHost();
        Colliders.Ground(top: 1.5f, size: 3f, at: new Vector3(0, 0, -1.5f)); // a low table behind the body
        Colliders.Ground(top: 0f);
        Colliders.Box(new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true); // a zone around it
        var body = new Body(new Vector3(0, 1.5f, -0.4f)); // standing at the front of the table, knocked backwards onto it
        body.Limp(true);
        Assert.True(h.Host.StepUntil(() => body.Ragdoll.IsSleeping, maxFrames: 250));
        // The head has a radius of 0.2, so on the table its centre rests near 1.7. Below 1.5 it
        // would have slid off, and lying on top of the trigger zone, which ends at y=2, would put
        // it near 2.2.
        Assert.True(body.Head.Position.Y > 1.5f && body.Head.Position.Y < 2.1f, $"the head should lie on the table, not at {body.Head.Position.Y:F2}");
    }
}
