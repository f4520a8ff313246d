/*
 * Opens one named scene in a desktop window, runs it for a given number of frames with the PNG
 * path as its screenshot target, and prints what was measured as key=value text. Main first asks
 * the other probes for a complete game definition; if none answers, it wraps a build method in a
 * single scene called "Main". World supplies the camera, sun and ground that the layout and stress
 * scenes, and LateWorldProbe, build on. A finished run exits with 0, a missing display with 1 and
 * a wrong call with 2.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Raylib.Tests;

// Inside the engine namespaces a bare "Scene" names the Engine.Scene namespace; this names the type.
using Scene = Engine.Scene.Scene;

/// <summary>
/// Scenes the window tests open in a child process: `dotnet Engine.Raylib.Tests.dll probe SCENE PNG FRAMES [COUNT]`.
/// The window belongs to a process of its own, so a crash of the window system cannot take the test run down.
/// </summary>
public static class Probe
{
    public static readonly Vector2 WindowSize = new(540, 960);
    public static readonly Color Sky = new(64, 160, 220);
    public static readonly Color Ground = new(60, 170, 70);
    public static readonly Color Right = new(230, 40, 40);
    public static readonly Color Left = new(40, 60, 230);
    public static readonly Color Badge = new(250, 220, 0);

    /// <summary>Sun pitched 60 degrees down, shining along +Z; ambient 0.45, white light.</summary>
    public const float SunPitch = 60f;
    public const float Ambient = 0.45f;

    public static int Main(string[] args)
    {
        // Tested before the length check, which would turn this single argument away as a wrong
        // call.
        if (args is ["fonts"]) return FontProbe.Run();
        if (args.Length < 4 || args[0] != "probe")
        {
            Console.Error.WriteLine("usage: probe layout|layout-redrawn|stress|widgets|mouse|ad-banner|ad-interstitial|ad-rewarded|ad-game-revive|hud-start|hud-play|hud-win|hud-fail[-video]|comfort-pause|comfort-settings|shop|hero-right|hero-left|look-death|look-hit|look-fail-esc|look-shop-weapons|look-crowd|look-saw PNG FRAMES [COUNT]");
            return 2;
        }
        var scene = args[1];
        var png = args[2];
        long frames = long.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
        // The fifth argument has two meanings: the number of parts for "stress" and the level for
        // the look scenes. The default of 1000 suits only the first, so LookProbe is handed 1 when
        // the argument is absent.
        int count = args.Length > 4 ? int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : 1000;
        // The first probe to return a definition wins; LateWorldProbe and LookProbe, for instance,
        // return null for a scene name that is not theirs.
        var game = HudProbe.For(scene) ?? HeroProbe.For(scene) ?? ComfortProbe.For(scene) ?? ShopProbe.For(scene) ?? AdProbe.For(scene) ?? LateWorldProbe.For(scene) ?? LookProbe.For(scene, args.Length > 4 ? count : 1);
        // The result is null only when a probe has supplied a game, which is what makes build!
        // below hold. An unknown name throws here, before a window is opened. "layout-redrawn"
        // builds the same scene as "layout" and differs only in turning KeepStillPictures off.
        Action<Scene>? build = scene switch
        {
            "layout" or "layout-redrawn" => _ => BuildLayout(),
            "stress" => _ => BuildStress(count),
            "widgets" => _ => WidgetProbe.Build(),
            "mouse" => _ => MouseProbe.Build(),
            _ when AdProbe.Handles(scene) => _ => AdProbe.Build(scene),
            _ when game != null => null,
            _ => throw new ArgumentException($"no probe scene '{scene}'"),
        };
        // The process id keeps probes that run side by side out of each other's data.
        var data = Path.Combine(Path.GetTempPath(), "rr-probe-" + Environment.ProcessId);
        try
        {
            // Declared inside the try so that the host is disposed before the finally block
            // deletes its data folder.
            using var host = new DesktopHost(
                new EngineOptions { DataDir = data, LogToConsole = false, Territory = static () => null },
                game ?? new GameDefinition(new[] { new SceneDefinition("Main", build!) }),
                new DesktopOptions { ScreenshotPath = png, KeepStillPictures = scene != "layout-redrawn" });
            if (scene == "stress")
            {
                host.Runtime.App.VSyncCount = 0;
                host.Runtime.App.TargetFrameRate = 0; // as fast as it goes
            }
            int quits = 0;
            // Subscribed before Run so that a quit during the run is counted and shows up as quit=
            // in the last line.
            host.Runtime.App.Quitting += () => quits++;
            var sw = Stopwatch.StartNew();
            long ran = host.Run(new RunOptions { MaxFrames = frames });
            var (step, draw, present) = host.AverageMs;
            // The probes report state gathered while the scene ran, so their printing has to
            // follow Run.
            if (scene == "mouse") MouseProbe.Print(Console.Out);
            if (scene == "widgets")
            {
                WidgetProbe.PrintRects(Console.Out);
                Console.WriteLine($"font={FontLibrary.Find()}");
            }
            if (AdProbe.Handles(scene)) AdProbe.PrintRects(Console.Out);
            if (scene == AdProbe.GameScene)
            {
                AdProbe.PrintRects(Console.Out);
                AdProbe.PrintSteps(Console.Out);
            }
            if (scene.StartsWith("comfort-", StringComparison.Ordinal)) ComfortProbe.Print(Console.Out);
            if (scene == ShopProbe.Screen) ShopProbe.Print(Console.Out);
            if (scene == LateWorldProbe.Scene) LateWorldProbe.Print(Console.Out, host);
            Console.WriteLine(
                $"frames={ran} fps={host.MeasuredFps:0.0} step={step:0.00}ms draw={draw:0.00}ms present={present:0.00}ms " +
                $"calls={host.LastWorldDraw.Calls} instances={host.LastWorldDraw.Instances} still={host.StillFrames.StillWorld} kept={host.StillFrames.Kept} " +
                $"focus={host.Runtime.App.HasFocus} quit={quits} seconds={sw.Elapsed.TotalSeconds:0.00}");
            return 0;
        }
        catch (DisplayUnavailableException ex)
        {
            // Only a missing display is turned into an exit code, so a caller can tell it from a
            // wrong call; other exceptions leave Main.
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    internal static void World(float groundSize)
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 10, -10);
        // The position must be set first, as the direction is worked out from it. From (0, 10,
        // -10) to the origin the camera looks 45 degrees down along +Z.
        cam.Transform.LookAt(Vector3.Zero);
        var c = cam.AddComponent<Camera>();
        c.Background = Sky;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(SunPitch, 0, 0);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = Color.White;
        light.Ambient = Ambient;

        var ground = new SceneObject("Ground");
        // Only X and Z are scaled, so groundSize changes the extent of the ground and not its
        // height.
        ground.Transform.LocalScale = new Vector3(groundSize, 1, groundSize);
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = MeshShape.Plane;
        g.Color = Ground;
    }

    // Ground, a red box at +X, a blue box at -X, and a yellow badge in the top-left corner of the interface.
    private static void BuildLayout()
    {
        World(40);
        void Box(string name, float x, Color color)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(x, 0.5f, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = MeshShape.Box;
            r.Color = color;
        }
        Box("Right", 3, Right);
        Box("Left", -3, Left);

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UICanvas>();
        var badge = new SceneObject("Badge", canvas.Transform);
        badge.AddComponent<RectNode>().Anchor(new Vector2(0, 1), Vector2.Zero, new Vector2(200, 200));
        badge.AddComponent<UIImage>().Color = Badge;
        var label = new SceneObject("Label", canvas.Transform);
        label.AddComponent<RectNode>().Anchor(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1000, 120));
        var text = label.AddComponent<UIText>();
        text.Text = "Rescue Run";
        text.FontSize = 80;
        text.Color = Color.White;
    }

    // COUNT parts spinning and bobbing over a ground, in five shapes and eight colours.
    private static void BuildStress(int count)
    {
        World(60);
        var shapes = new[] { MeshShape.Box, MeshShape.Sphere, MeshShape.Capsule, MeshShape.Cylinder, MeshShape.Box };
        // The smallest square grid that holds all parts: 1000 gives 32, as 31 x 31 is only 961. A
        // count of zero never enters the loop, so the division by side is not reached.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Part" + i);
            // Column is i % side and row is i / side in whole numbers, spaced 0.9 apart; the +6
            // moves the grid away from the camera. With 1000 parts, part 0 stands at (-14.4, 0.6,
            // -14.4 + 6 = -8.4), and part 999, in column 7 of row 31, at (-8.1, 0.6, 19.5).
            o.Transform.Position = new Vector3((i % side - side / 2f) * 0.9f, 0.6f, (i / side - side / 2f) * 0.9f + 6);
            o.Transform.LocalScale = new Vector3(0.5f);
            var r = o.AddComponent<MeshRenderer>();
            // Box is listed twice, so two parts in five are boxes.
            r.Shape = shapes[i % shapes.Length];
            // Dividing by 7 and not 8 lets the blend reach both ends: remainder 0 is pure red,
            // remainder 7 pure blue.
            r.Color = Color.Lerp(new Color(230, 60, 50), new Color(60, 90, 230), (i % 8) / 7f);
            // A different phase for each part keeps neighbours from turning and bobbing in step.
            o.AddComponent<Spin>().Phase = i * 0.37f;
        }
    }

    private sealed class Spin : SceneComponent
    {
        public float Phase;

        protected override void Update()
        {
            // The pose is computed from the running time and not added up frame by frame, so it
            // does not depend on the frame rate.
            float t = (float)Runtime.Time.Time + Phase;
            Transform.LocalRotation = Rotations.Euler(0, t * 90f, 0);
            var p = Transform.LocalPosition;
            // Height swings between 0.3 and 0.9 around the 0.6 that BuildStress sets; X and Z keep
            // their place in the grid.
            Transform.LocalPosition = p with { Y = 0.6f + 0.3f * MathF.Sin(t * 3f) };
        }
    }
}
