using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Ostrel.Content;

namespace Ostrel.Player;

/// <summary>
/// The friend templates: the friend view, a character mover and a navigation agent on the root, the body as
/// the first child (with its animator and a small gun whose tip flashes), and the waiting marker: a ring on
/// the ground and a bobbing "!" over the head, both gone once the friend is rescued.
/// </summary>
public static class FriendTemplates
{
    public static Template Friend(FriendType type, HumanoidLook look, Color ringColor) => new("Friend." + type, root =>
    {
        root.AddComponent<CharacterMover>();
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = 11f;
        agent.Radius = 0.45f;
        agent.StoppingDistance = 1.5f;
        agent.Enabled = false;
        var view = root.AddComponent<FriendView>();

        var body = new SceneObject("Body", root.Transform);
        var rig = CharacterBodies.Build(body, look);
        var gun = new SceneObject("Gun", rig.WeaponSocket);
        Parts.Add(gun, "Barrel", MeshShape.Box, new Vector3(0, 0.02f, 0.2f), new Vector3(0.08f, 0.08f, 0.4f), new Color(70, 74, 84));
        var muzzle = new SceneObject("Muzzle", gun.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.02f, 0.45f);
        view.muzzle = muzzle.AddComponent(new ParticleEffect(ParticlePresets.MuzzleFlash()));

        var ring = new SceneObject("Ring", root.Transform);
        PlayerTemplates.Ring(ring.Transform, 1.1f, ringColor, 10);
        var marker = new SceneObject("Marker", ring.Transform);
        marker.Transform.LocalPosition = new Vector3(0, 3.6f, 0);
        var bubble = Parts.Add(marker, "Bubble", MeshShape.Sphere, Vector3.Zero, new Vector3(0.9f, 0.9f, 0.3f), new Color(255, 255, 255));
        bubble.CastShadows = false;
        var bar = Parts.Add(marker, "Bar", MeshShape.Box, new Vector3(0, 0.1f, -0.17f), new Vector3(0.14f, 0.42f, 0.05f), new Color(235, 60, 50));
        bar.CastShadows = false;
        var dot = Parts.Add(marker, "Dot", MeshShape.Box, new Vector3(0, -0.24f, -0.17f), new Vector3(0.14f, 0.13f, 0.05f), new Color(235, 60, 50));
        dot.CastShadows = false;
        // The "!" is on the bubble's -Z face, tipped up towards the camera, which looks down along +Z from behind.
        marker.Transform.LocalRotation = Rotations.Euler(55, 0, 0);
        marker.AddComponent<Bobbing>();
        view.ring = ring;
        var rescued = new SceneObject("RescuedRing", root.Transform, active: false);
        PlayerTemplates.Ring(rescued.Transform, PlayerTemplates.FriendRingRadius, PlayerTemplates.FriendRingColor, 8, PlayerTemplates.FriendRingWidth, dash: 0.55f);
        view.rescuedRing = rescued;
    });

    /// <summary>The shot of every friend: a tracer raised to chest height, since it starts at the friend's feet.</summary>
    public static Template Bullet() => PlayerTemplates.Bullet("Bullet", new Color(255, 220, 80), height: 1.3f);
}
