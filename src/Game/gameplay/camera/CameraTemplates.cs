using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.Scene;

namespace Ostrel;

/// <summary>
/// The level camera: looking steeply down on the player from its follow offset, with two confetti
/// cannons, off until the boat leaves, low in the view on either side.
/// </summary>
public static class CameraTemplates
{
    /// <summary>The camera's pitch: it looks from the offset straight at the player.</summary>
    public static readonly float Pitch = MathF.Atan2(25f, 15f) * Rotations.Rad2Deg;

    public static Template Camera() => new("Camera", root =>
    {
        root.Transform.Rotation = Rotations.Euler(Pitch, 0, 0);
        var camera = root.AddComponent<Engine.Rendering.Camera>();
        camera.FieldOfView = 50f;
        camera.DepthTextureMode = DepthTextureMode.Depth;
        var view = root.AddComponent<CameraView>();
        var cannons = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            var c = new SceneObject(i == 0 ? "ConfettiLeft" : "ConfettiRight", root.Transform, active: false);
            // Either side of the boat as the camera frames it at the departure.
            c.Transform.LocalPosition = new Vector3(i == 0 ? -3f : 3f, 1.5f, 21f);
            // Shoot upwards in the world, whatever the camera's pitch.
            c.Transform.LocalRotation = Rotations.Euler(-Pitch, 0, 0);
            var settings = ParticlePresets.Confetti();
            settings.Direction = Vector3.Normalize(new Vector3(i == 0 ? 0.35f : -0.35f, 1f, 0f));
            // The flakes fly with the view, so they stay in the picture while the camera goes over to the boat.
            settings.Space = SimulationSpace.Local;
            c.AddComponent(new ParticleEffect(settings));
            cannons[i] = c;
        }
        view.confetty = cannons;
    });
}
