using System.Numerics;
using Engine;

namespace Ostrel.App;

/// <summary>Choices of one run that the game itself acts on.</summary>
public sealed record GameLaunchOptions
{
    /// <summary>The built-in player plays through the interface.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Quit cleanly after this many level results, once each result screen is left.</summary>
    public int? MaxLevels { get; init; }
}

/// <summary>The game as the hosts run it: its build list and set-up.</summary>
public static class GameBuild
{
    public static GameDefinition Create(GameLaunchOptions options) =>
        new(new[] { new SceneDefinition("Main", BuildPlaceholderMain) });

    // A stand-in main scene until the game's own one exists: camera, sun, ground and a few shapes.
    private static void BuildPlaceholderMain(Scene scene)
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 14, -12);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50, 30, 0);
        sun.AddComponent<DirectionalLight>();

        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(20, 1, 20);
        ground.AddComponent<MeshRenderer>().Shape = MeshShape.Plane;
        ground.GetComponent<MeshRenderer>()!.Color = new Color(236, 212, 150);

        void Prop(string name, MeshShape shape, Vector3 at, Color color)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.Color = color;
        }
        Prop("Box", MeshShape.Box, new Vector3(-3, 0.5f, 0), new Color(230, 80, 60));
        Prop("Ball", MeshShape.Sphere, new Vector3(0, 0.5f, 2), new Color(70, 130, 230));
        Prop("Body", MeshShape.Capsule, new Vector3(3, 1, 0), new Color(90, 200, 90));
        Prop("Post", MeshShape.Cylinder, new Vector3(0, 0.5f, -3), new Color(240, 200, 40));
    }
}
