/*
 * Builds the scene objects for the boat and the finish zone in code. Each public method returns a
 * named template whose callback hangs simple shapes on the root, adds a view component and then
 * fills that view's fields with the nodes it will need at run time. For the boat, those fields are
 * what BoatView.Entering reads at boarding: the seat nodes and the effect node. Boat takes its
 * measures from the given BoatData, while Finish works from one fixed pad size.
 */
using System.Numerics;
using Engine.Maths;
using Engine;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.Player;

namespace Ostrel.Boat;

/// <summary>
/// The boat and the finish zone. The boat sails along its +Z (out to sea in every level) and has a seat per
/// entry of the boat catalogue: seat 0 for the player, one per friend after it; its boarding effect is a
/// splash and a burst of sparkles. The finish zone is a pad with a solid box over it, shut by a fence until
/// every friend is found and glowing green once it opens.
/// </summary>
public static class BoatTemplates
{
    /// <summary>
    /// Positions here are local to the root, which BoatPm.SetTransform moves to the level's boat
    /// position, so the hull may reach below that point.
    /// </summary>
    public static Template Boat(BoatData data) => new("Boat", root =>
    {
        // X is the hull's width, Y its height and Z its length; bow and stern lie at +Z/2 and
        // -Z/2.
        var h = data.hull;
        // The deck is level with the seats, so everyone on board stands on it.
        float keel = (data.seats.Length > 0 ? data.seats[0].Y : 0.4f) - h.Y;
        Parts.Add(root, "Hull", MeshShape.Box, new Vector3(0, keel + h.Y / 2, 0), h, data.hullColor);
        // A square turned 45 degrees is as wide as its diagonal: 0.71 * 1.414 is about 1, so its
        // corners meet the hull's sides. Centred on the front edge, its outer half forms the
        // point; a hull 3 wide gets a square of 2.13 and a point about 1.5 long.
        var bow = Parts.Add(root, "Bow", MeshShape.Box, new Vector3(0, keel + h.Y / 2, h.Z / 2), new Vector3(h.X * 0.71f, h.Y, h.X * 0.71f), data.hullColor);
        bow.Transform.LocalRotation = Rotations.Yaw(45);
        // Slightly larger than the hull, so it stands 0.03 proud of each side instead of sharing
        // the hull's faces.
        Parts.Add(root, "Stripe", MeshShape.Box, new Vector3(0, keel + h.Y * 0.55f, 0), new Vector3(h.X + 0.06f, 0.16f, h.Z + 0.02f), new Color(40, 120, 220));
        // A white rail round a wooden deck.
        float top = keel + h.Y;
        Parts.Add(root, "RailL", MeshShape.Box, new Vector3(-h.X / 2, top + 0.08f, 0), new Vector3(0.16f, 0.16f, h.Z), data.trimColor);
        Parts.Add(root, "RailR", MeshShape.Box, new Vector3(h.X / 2, top + 0.08f, 0), new Vector3(0.16f, 0.16f, h.Z), data.trimColor);
        Parts.Add(root, "RailStern", MeshShape.Box, new Vector3(0, top + 0.08f, -h.Z / 2), new Vector3(h.X, 0.16f, 0.16f), data.trimColor);
        Parts.Add(root, "Deck", MeshShape.Box, new Vector3(0, top + 0.01f, 0), new Vector3(h.X - 0.1f, 0.04f, h.Z - 0.1f), new Color(214, 170, 112));
        Parts.Add(root, "BowDeck", MeshShape.Box, new Vector3(0, top + 0.01f, h.Z / 2), new Vector3(h.X * 0.68f, 0.04f, h.X * 0.68f), new Color(214, 170, 112))
            .Transform.LocalRotation = Rotations.Yaw(45);
        Parts.Add(root, "Mast", MeshShape.Cylinder, new Vector3(0, keel + h.Y + 2f, 0.6f), new Vector3(0.14f, 4f, 0.14f), new Color(120, 80, 50));
        var sail = Parts.Add(root, "Sail", MeshShape.Box, new Vector3(0, keel + h.Y + 2.4f, 0.3f), new Vector3(0.05f, 2.6f, 1.6f), new Color(250, 250, 240));
        sail.CastShadows = false;
        Parts.Add(root, "Flag", MeshShape.Box, new Vector3(0, keel + h.Y + 4.1f, 0.35f), new Vector3(0.04f, 0.4f, 0.6f), new Color(240, 60, 60)).CastShadows = false;

        var view = root.AddComponent<BoatView>();
        var seats = new SceneObject("Seats", root.Transform);
        // The index is a contract with BoatView.Entering: the player takes places[0] and friend i
        // takes places[i + 1], or the last seat when there are too few. With no seats the array is
        // empty, the player is not seated and the friends go to the boat's own position.
        view.places = new Transform[data.seats.Length];
        for (int i = 0; i < data.seats.Length; i++)
        {
            var seat = new SceneObject("Seat" + i, seats.Transform).Transform;
            seat.LocalPosition = data.seats[i];
            view.places[i] = seat;
        }

        // Starts inactive, so one SetActive on this node in BoatView.Entering brings on splash and
        // sparkles together, before the wait that precedes departure.
        var fx = new SceneObject("Fx", root.Transform, active: false);
        var splash = new SceneObject("Splash", fx.Transform);
        splash.Transform.LocalPosition = new Vector3(0, 0, -h.Z / 2 - 0.3f);
        splash.Transform.LocalRotation = Rotations.Euler(-60, 180, 0);
        splash.AddComponent(new ParticleEffect(Splash()));
        var sparkles = new SceneObject("Sparkles", fx.Transform);
        sparkles.Transform.LocalPosition = new Vector3(0, h.Y, 0);
        var burst = ParticlePresets.Confetti();
        burst.Duration = 0.6f;
        // Stops the steady stream, leaving only such bursts as the preset holds.
        burst.RateOverTime = 0f;
        sparkles.AddComponent(new ParticleEffect(burst));
        view.fx = fx;
    });

    /// <summary>White water thrown up behind the stern as the boat sets off.</summary>
    private static ParticleSettings Splash() => new()
    {
        PlayOnAwake = true,
        Duration = 2.5f,
        RateOverTime = 30f,
        Bursts = { new ParticleBurst(0f, 20) },
        MaxParticles = 120,
        Lifetime = new FloatRange(0.5f, 0.9f),
        Speed = new FloatRange(2f, 5f),
        Size = new FloatRange(0.2f, 0.4f),
        SizeAtEnd = 0.2f,
        StartColor = new Color(245, 252, 255),
        StartColorAlt = new Color(190, 235, 250),
        ColorOverLife = ColorGradient.FadeOut(0.5f),
        GravityModifier = 1f,
        Shape = EmitterShape.Cone,
        Angle = 35f,
        Radius = 0.8f,
        Space = SimulationSpace.World,
    };

    public static Template Finish() => new("Finish", root =>
    {
        const float size = 4f;
        Parts.Add(root, "Pad", MeshShape.Box, new Vector3(0, 0.03f, 0), new Vector3(size, 0.06f, size), new Color(235, 225, 200)).CastShadows = false;
        var box = root.AddComponent<BoxCollider>();
        // Half the height of 2, so the box stands on the ground and covers the whole pad.
        box.Center = new Vector3(0, 1f, 0);
        box.Size = new Vector3(size, 2f, size);
        var view = root.AddComponent<FinishView>();

        var closed = new SceneObject("Closed", root.Transform);
        var post = new Color(150, 150, 160);
        var rope = new Color(230, 70, 60);
        for (int i = 0; i < 4; i++)
        {
            // Parity of i picks the X side and its half picks the Z side: 0 to 3 give (-2, -2),
            // (2, -2), (-2, 2) and (2, 2).
            float x = i % 2 == 0 ? -size / 2 : size / 2;
            float z = i < 2 ? -size / 2 : size / 2;
            Parts.Add(closed, "Post", MeshShape.Cylinder, new Vector3(x, 0.5f, z), new Vector3(0.18f, 1f, 0.18f), post);
        }
        Parts.Add(closed, "RopeFront", MeshShape.Box, new Vector3(0, 0.8f, -size / 2), new Vector3(size, 0.1f, 0.1f), rope);
        Parts.Add(closed, "RopeBack", MeshShape.Box, new Vector3(0, 0.8f, size / 2), new Vector3(size, 0.1f, 0.1f), rope);
        Parts.Add(closed, "RopeLeft", MeshShape.Box, new Vector3(-size / 2, 0.8f, 0), new Vector3(0.1f, 0.1f, size), rope);
        Parts.Add(closed, "RopeRight", MeshShape.Box, new Vector3(size / 2, 0.8f, 0), new Vector3(0.1f, 0.1f, size), rope);
        view.closedLook = closed;

        // Inactive at first, so the zone begins with its closed look; each look has one parent
        // node and can be switched as a whole.
        var open = new SceneObject("Open", root.Transform, active: false);
        var green = new Color(70, 235, 110);
        // Layers are stacked to keep their top faces apart: pad at 0.06, glow at 0.09, chevrons at
        // 0.115.
        Parts.Add(open, "Glow", MeshShape.Box, new Vector3(0, 0.07f, 0), new Vector3(size - 0.2f, 0.04f, size - 0.2f), green).CastShadows = false;
        for (int i = 0; i < 2; i++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var chevron = Parts.Add(open, "Chevron", MeshShape.Box, new Vector3(side * 0.45f, 0.1f, -0.6f + i * 1.2f), new Vector3(0.25f, 0.03f, 1.2f), new Color(250, 255, 250));
                chevron.CastShadows = false;
                // Opposite turns make each pair a V: a bar's ends shift by 0.6 * sin 40, about
                // 0.39, so one end comes within 0.07 of the centre line and the other lies near
                // 0.84.
                chevron.Transform.LocalRotation = Rotations.Yaw(-side * 40f);
            }
        }
        var pulse = new SceneObject("Pulse", open.Transform);
        PlayerTemplates.Ring(pulse.Transform, size * 0.6f, green, 14);
        pulse.AddComponent<Pulsing>();
        view.openLook = open;
    });
}
