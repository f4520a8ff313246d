/*
 * Assembles a humanoid under a given transform in two layers: bones, which carry only position and
 * rotation, and drawn parts, which hang from them as scaled leaves. The base build creates each
 * parent before its children, records bones by enum value and returns them with the renderers in a
 * rig. The overload taking a controller first checks that its bone names match in order, then runs
 * the base build and attaches an animator. Clips address bones by index, so enum order, name order
 * and controller order must agree.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// Builds a bright low-poly humanoid about 1.85 units tall from boxes and capsules: a tree of bones
/// (see <see cref="HumanoidBone"/>) with the drawn parts hanging from them, feet at the body's origin,
/// facing +Z. Scale the body object to make bigger or smaller figures.
/// </summary>
public static class HumanoidBody
{
    /// <summary>Height of a standing body.</summary>
    public const float Height = 1.85f;

    /// <summary>Builds the bones and parts under <paramref name="body"/>.</summary>
    public static HumanoidRig Build(Transform body, HumanoidLook look, HumanoidNames? names = null)
    {
        names ??= HumanoidNames.Default;
        // Indexed by enum value rather than creation order: the legs are built before the spine
        // yet land in their own slots.
        var bones = new Transform[HumanoidNames.BoneCount];
        // Twenty is the count with eyes, hair and hat all present; a plainer look leaves spare
        // capacity.
        var parts = new List<MeshRenderer>(20);
        // Bulk widens the torso and pelvis and moves hips and shoulders outwards; heights and limb
        // thickness ignore it, so the feet stay on the ground.
        float w = Math.Clamp(look.Bulk, 0.5f, 2f);

        Transform Bone(HumanoidBone bone, Transform parent, float x, float y, float z)
        {
            var t = new SceneObject(names[bone], parent).Transform;
            t.LocalPosition = new Vector3(x, y, z);
            bones[(int)bone] = t;
            return t;
        }

        void Part(string name, Transform bone, MeshShape shape, Color color, Vector3 position, Vector3 scale)
        {
            // The scale goes on a separate child object, because scaling the bone itself would
            // also stretch the bones below it.
            var obj = new SceneObject(name, bone);
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalScale = scale;
            var r = obj.AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.Color = color;
            parts.Add(r);
        }

        // Capsules are 1 across and 2 long: a limb of length L and thickness d is scaled (d, L / 2, d).
        void Limb(string name, Transform bone, Color color, float length, float thickness) =>
            Part(name, bone, MeshShape.Capsule, color, new Vector3(0f, -length / 2f, 0f), new Vector3(thickness, length / 2f, thickness));

        var root = Bone(HumanoidBone.Root, body, 0f, 0f, 0f);
        // Standing height adds up from here: 0.95 + 0.1 + 0.2 + 0.3 puts the head bone at 1.55,
        // and the head box ends 0.16 + 0.14 above that, at 1.85.
        var hips = Bone(HumanoidBone.Hips, root, 0f, 0.95f, 0f);
        Part("PelvisMesh", hips, MeshShape.Box, look.Pants, new Vector3(0f, 0.01f, 0f), new Vector3(0.34f * w, 0.2f, 0.22f * w));

        // Left is -X and right is +X, so one body of code mirrors both legs through the sign.
        foreach (var (leg, knee, side) in new[] { (HumanoidBone.LegL, HumanoidBone.KneeL, -1f), (HumanoidBone.LegR, HumanoidBone.KneeR, 1f) })
        {
            var thigh = Bone(leg, hips, 0.1f * side * w, -0.05f, 0f);
            Limb(leg + "Mesh", thigh, look.Pants, 0.45f, 0.15f);
            // The offset equals the thigh's length, so the knee pivots exactly where that capsule
            // ends; change both together.
            var shin = Bone(knee, thigh, 0f, -0.45f, 0f);
            Limb(knee + "Mesh", shin, look.Pants, 0.42f, 0.13f);
            // No foot bone exists, so the foot follows the shin. Its sole sits at 0.95 - 0.05 -
            // 0.45 - 0.41 - 0.04 = 0, the body's origin.
            Part((side < 0 ? "FootL" : "FootR") + "Mesh", shin, MeshShape.Box, look.Shoes, new Vector3(0f, -0.41f, 0.05f), new Vector3(0.14f, 0.08f, 0.26f));
        }

        var spine = Bone(HumanoidBone.Spine, hips, 0f, 0.1f, 0f);
        var chest = Bone(HumanoidBone.Chest, spine, 0f, 0.2f, 0f);
        Part("TorsoMesh", chest, MeshShape.Box, look.Shirt, new Vector3(0f, 0f, 0f), new Vector3(0.4f * w, 0.5f, 0.24f * w));

        var head = Bone(HumanoidBone.Head, chest, 0f, 0.3f, 0f);
        Part("HeadMesh", head, MeshShape.Box, look.Skin, new Vector3(0f, 0.16f, 0f), new Vector3(0.26f, 0.28f, 0.26f));
        if (look.Eyes is Color eyes)
        {
            // The head's front face is at z = 0.13, so the eyes stand out about 0.011 instead of
            // being buried in it.
            Part("EyeLMesh", head, MeshShape.Box, eyes, new Vector3(-0.06f, 0.19f, 0.131f), new Vector3(0.045f, 0.05f, 0.02f));
            Part("EyeRMesh", head, MeshShape.Box, eyes, new Vector3(0.06f, 0.19f, 0.131f), new Vector3(0.045f, 0.05f, 0.02f));
        }
        if (look.Hair is Color hair) Part("HairMesh", head, MeshShape.Box, hair, new Vector3(0f, 0.3f, -0.01f), new Vector3(0.28f, 0.06f, 0.28f));
        if (look.Hat is Color hat)
        {
            Part("HatBrimMesh", head, MeshShape.Cylinder, hat, new Vector3(0f, 0.31f, 0.02f), new Vector3(0.42f, 0.03f, 0.42f));
            Part("HatTopMesh", head, MeshShape.Cylinder, hat, new Vector3(0f, 0.38f, 0f), new Vector3(0.28f, 0.13f, 0.28f));
        }

        foreach (var (shoulderBone, arm, elbow, hand, side) in new[]
                 {
                     (HumanoidBone.ShoulderL, HumanoidBone.ArmL, HumanoidBone.ElbowL, HumanoidBone.HandL, -1f),
                     (HumanoidBone.ShoulderR, HumanoidBone.ArmR, HumanoidBone.ElbowR, HumanoidBone.HandR, 1f),
                 })
        {
            // The torso is 0.4 * w wide, which puts the shoulder on its side edge at any bulk.
            var shoulder = Bone(shoulderBone, chest, 0.2f * side * w, 0.2f, 0f);
            var upper = Bone(arm, shoulder, 0.06f * side, 0f, 0f);
            Limb(arm + "Mesh", upper, look.Shirt, 0.3f, 0.11f);
            var fore = Bone(elbow, upper, 0f, -0.3f, 0f);
            Limb(elbow + "Mesh", fore, look.Skin, 0.26f, 0.1f);
            var palm = Bone(hand, fore, 0f, -0.27f, 0f);
            Part(hand + "Mesh", palm, MeshShape.Box, look.Skin, new Vector3(0f, -0.04f, 0f), new Vector3(0.09f, 0.09f, 0.09f));
        }

        // The socket's forward runs down the hand, so a gun in it points where the arm points.
        var socket = Bone(HumanoidBone.Weapon, bones[(int)HumanoidBone.HandR], 0f, -0.06f, 0.03f);
        // A quarter turn about X takes +Z to -Y, the direction in which the arm's bones extend.
        socket.LocalRotation = Rotations.Euler(90f, 0f, 0f);

        return new HumanoidRig(body, bones, parts);
    }

    /// <summary>Builds the body and puts an animator playing <paramref name="controller"/> on <paramref name="body"/>.</summary>
    public static HumanoidRig Build(Transform body, HumanoidLook look, AnimatorController controller, HumanoidNames? names = null)
    {
        names ??= HumanoidNames.Default;
        // Runs before anything is created, so a mismatch throws with the body still untouched.
        // Extra controller bones beyond the humanoid's are accepted.
        for (int i = 0; i < HumanoidNames.BoneCount; i++)
        {
            if (i >= controller.Bones.Count || controller.Bones[i] != names.All[i])
                throw new ArgumentException($"Controller '{controller.Name}' names bone {(HumanoidBone)i} '{(i < controller.Bones.Count ? controller.Bones[i] : "nothing")}', the body '{names.All[i]}'.");
        }
        var rig = Build(body, look, names);
        // Added after the build, when the bones that the controller names already exist as
        // descendants of the body.
        body.SceneObject.AddComponent(new Animator(controller));
        return rig;
    }
}
