/*
 * Builds one scene holding a sample of each widget and reports where the layout put them. Build
 * creates the objects and remembers the named nodes in a static list. PrintRects writes their
 * screen rectangles once the layout has run, and ParseRects turns that text back into rectangles
 * on the reading side. The colours and finger positions are public so that a reader of the
 * screenshot can look for the same values.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>
/// The widgets scene of the window probe: a raised green button with outlined text, a rounded bar two
/// thirds filled, a red circle, a row of icons, wrapped text, a model picture and a held stick, over a
/// plain dark background. After the run it prints where the layout put each named widget.
/// </summary>
public static class WidgetProbe
{
    public static readonly Color Background = new(30, 34, 48);
    public static readonly Color ButtonGreen = new(60, 200, 80);
    public static readonly Color Track = new(20, 20, 26);
    public static readonly Color Fill = new(255, 150, 20);
    public static readonly Color Dot = new(230, 40, 40);
    /// <summary>
    /// By its numbers a magenta rather than a red, which keeps the model's pixels apart from those
    /// of the red Dot.
    /// </summary>
    public static readonly Color ModelRed = new(220, 30, 200);

    /// <summary>Where the probe holds its stick finger down and drags it to (window pixels).</summary>
    public static readonly Vector2 StickDown = new(150, 870);
    /// <summary>
    /// 80 pixels to the right at the same height, so the drag is purely sideways.
    /// </summary>
    public static readonly Vector2 StickDrag = new(230, 870);

    /// <summary>
    /// Node records a widget for printing when its name is in this list. Names must be free of
    /// spaces, because ParseRects splits lines at them.
    /// </summary>
    public static readonly string[] Named = { "Button", "Label", "Track", "Dot", "Icons", "Para", "Model" };

    /// <summary>
    /// Filled by Build in building order and read by PrintRects, so Build has to come first.
    /// </summary>
    private static readonly List<RectNode> Nodes = new();

    public static void Build()
    {
        // The list is static: without this, a second Build would still report the nodes of the
        // earlier scene.
        Nodes.Clear();
        var cam = new SceneObject("Camera");
        cam.AddComponent<Camera>().Background = Background;

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UICanvas>();

        var button = Node(canvas, "Button", new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(640, 200));
        var face = button.SceneObject.AddComponent<UIImage>();
        face.Shape = ImageShape.Rounded;
        face.CornerRadius = 60;
        face.EdgeDepth = 20;
        face.Color = ButtonGreen;
        button.SceneObject.AddComponent<UIButton>();
        // A child of the button, so its anchor and offset are relative to the button and not to
        // the canvas.
        var label = Node(button.SceneObject, "Label", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(600, 160));
        label.SceneObject.AddComponent<UIText>().Outlined(110, 8).Text = "NEXT";

        var track = Node(canvas, "Track", new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(800, 80));
        var back = track.SceneObject.AddComponent<UIImage>();
        back.Shape = ImageShape.Rounded;
        // Half the height of 80, which makes the ends of the bar half circles.
        back.CornerRadius = 40;
        back.Color = Track;
        // Same size, centre and corner radius as the track, so it is FillAmount that leaves part
        // of the track in view. Fill is not in Named and gets no printed rectangle.
        var fill = Node(track.SceneObject, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 80));
        var bar = fill.SceneObject.AddComponent<UIImage>();
        bar.Shape = ImageShape.Rounded;
        bar.CornerRadius = 40;
        bar.Color = Fill;
        bar.FillAmount = 2f / 3f;

        // Anchored at the far end of both axes, so the negative offsets lead back into the canvas.
        // Equal sides keep the circle round.
        var dot = Node(canvas, "Dot", new Vector2(1f, 1f), new Vector2(-120, -260), new Vector2(160, 160));
        var circle = dot.SceneObject.AddComponent<UIImage>();
        circle.Shape = ImageShape.Circle;
        circle.Color = Dot;

        var icons = Node(canvas, "Icons", new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(1000, 140));
        var grid = icons.SceneObject.AddComponent<UIGridLayout>();
        grid.CellSize = new Vector2(140, 140);
        grid.Spacing = new Vector2(20, 0);
        // Six icons in six columns make a single row: 6 · 140 + 5 · 20 = 940, which fits the
        // node's width of 1000.
        grid.Columns = 6;
        foreach (var icon in new[] { Icons.Coin, Icons.Play, Icons.Lock, Icons.Gear, Icons.Star, Icons.Check })
        {
            // Cells are made without Node, since the grid places them and they are not reported.
            var cell = new SceneObject(icon.Name, icons.Transform);
            cell.AddComponent<RectNode>();
            var img = cell.AddComponent<UIImage>();
            img.Shape = ImageShape.Rounded;
            img.Color = new Color(70, 80, 110);
            img.Picture = icon;
            img.PictureScale = 0.8f;
        }

        var para = Node(canvas, "Para", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(900, 300));
        var text = para.SceneObject.AddComponent<UIText>();
        text.Text = "Rescue every friend, then run to the boat before the saws catch you";
        text.FontSize = 56;
        text.Wrap = true;
        text.Color = new Color(255, 240, 120);
        text.ShadowOffset = new Vector2(4, 4);

        // The template's callback hangs its parts under the root it is handed, so the figure is
        // not a part of the canvas built here.
        var modelTemplate = new Template("Figure", root =>
        {
            var body = new SceneObject("Body", root.Transform);
            var r = body.AddComponent<MeshRenderer>();
            r.Shape = MeshShape.Capsule;
            r.Color = ModelRed;
        });
        var model = Node(canvas, "Model", new Vector2(0f, 0.25f), new Vector2(160, 0), new Vector2(240, 240));
        model.SceneObject.AddComponent<UIImage>().Picture = new ModelPicture(modelTemplate, Pixels: 128);
        model.SceneObject.GetComponent<UIImage>()!.PictureOnly = true;

        // Added to the scene itself, so the finger acts from within the run's own updates.
        new SceneObject("Finger").AddComponent<HoldFinger>();
    }

    public static void PrintRects(TextWriter output)
    {
        foreach (var n in Nodes)
        {
            var r = n.ScreenRect;
            // Rounded to at most two decimals, 213.333 becoming 213.33. The invariant culture
            // keeps the decimal point that ParseRects expects.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rect {n.Name} {r.X:0.##} {r.Y:0.##} {r.Width:0.##} {r.Height:0.##}"));
        }
    }

    /// <summary>The rectangles a probe run printed, by widget name.</summary>
    public static Dictionary<string, UIRect> ParseRects(string output)
    {
        // Reads lines such as "rect Dot 10 20 160 160" into x, y, width and height, and passes
        // over other output. If a name occurs twice, the later line wins.
        var rects = new Dictionary<string, UIRect>();
        foreach (var line in output.Split('\n'))
        {
            var p = line.Trim().Split(' ');
            // Exactly six parts: the word rect, the name and four numbers. A matching line with a
            // malformed number throws.
            if (p.Length != 6 || p[0] != "rect") continue;
            float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
            rects[p[1]] = new UIRect(F(2), F(3), F(4), F(5));
        }
        return rects;
    }

    private static RectNode Node(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(name, parent.Transform).AddComponent<RectNode>();
        // One point serves as both anchors, so the node is tied to a spot in its parent and not to
        // a span of it.
        node.AnchorMin = node.AnchorMax = anchor;
        node.AnchoredPosition = position;
        node.SizeDelta = size;
        if (Array.IndexOf(Named, name) >= 0) Nodes.Add(node);
        return node;
    }

    /// <summary>Puts a finger down away from every widget and drags it right, so the stick is drawn held.</summary>
    private sealed class HoldFinger : SceneComponent
    {
        private int _frames;

        protected override void Update()
        {
            _frames++;
            // Press and move fall on separate frames, so the stick is taken hold of before it is
            // deflected. No release follows, which keeps it held for the screenshot.
            if (_frames == 1) Runtime.Input.PointerDown(3, StickDown);
            if (_frames == 2) Runtime.Input.PointerMove(3, StickDrag);
        }
    }
}
