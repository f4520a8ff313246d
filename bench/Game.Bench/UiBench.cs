using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Game.Bench;

/// <summary>
/// The interface's cost per frame: a HUD of panels, texts and icons, a shop-sized scrolling grid of 60
/// buttons with pictures and prices, and a finger held on the stick; the engine lays it out twice a frame
/// and routes the finger. Measured: a whole frame, and one layout on its own (both should allocate nothing).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class UiBench
{
    private HeadlessHost _host = null!;
    private string _dir = "";
    private readonly List<UIDrawItem> _draw = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "rr-bench-ui-" + Environment.ProcessId);
        var game = new GameDefinition(new[] { new SceneDefinition("Main", _ => Populate()) });
        _host = new HeadlessHost(new EngineOptions { DataDir = _dir, LogToConsole = false }, game);
        _host.Step(2);
        _host.Runtime.Input.PointerDown(0, new Vector2(270, 900));
        _host.Step(60);
    }

    private static void Populate()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UICanvas>();
        for (int i = 0; i < 20; i++)
        {
            var panel = Node(canvas, "Hud" + i, new Vector2(0.1f + 0.04f * i, 0.95f), new Vector2(120, 80));
            var image = panel.SceneObject.AddComponent<UIImage>();
            image.Shape = ImageShape.Rounded;
            image.Picture = Icons.Coin;
            var label = Node(panel.SceneObject, "Label", new Vector2(0.5f, 0.5f), new Vector2(100, 60));
            label.SceneObject.AddComponent<UIText>().Outlined(40).Text = "x" + i;
        }
        var view = new SceneObject("Shop", canvas.Transform);
        view.AddComponent<RectNode>().Stretch(100);
        view.AddComponent<UIImage>();
        view.AddComponent<UIMask>();
        var scroll = view.AddComponent<UIScrollView>();
        var content = new SceneObject("Content", view.Transform);
        scroll.Content = content.AddComponent<RectNode>();
        var grid = content.AddComponent<UIGridLayout>();
        grid.Columns = 3;
        grid.CellSize = new Vector2(260, 320);
        grid.FitHeight = true;
        for (int i = 0; i < 60; i++)
        {
            var cell = new SceneObject("Cell" + i, content.Transform);
            cell.AddComponent<RectNode>();
            var face = cell.AddComponent<UIImage>();
            face.Shape = ImageShape.Rounded;
            face.EdgeDepth = 12;
            face.Picture = i % 2 == 0 ? Icons.Lock : Icons.Star;
            cell.AddComponent<UIButton>();
            var price = Node(cell, "Price", new Vector2(0.5f, 0.1f), new Vector2(240, 60));
            price.SceneObject.AddComponent<UIText>().Outlined(36).Text = (100 * i).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static RectNode Node(SceneObject parent, string name, Vector2 anchor, Vector2 size)
    {
        var node = new SceneObject(name, parent.Transform).AddComponent<RectNode>();
        node.AnchorMin = node.AnchorMax = anchor;
        node.SizeDelta = size;
        return node;
    }

    /// <summary>A frame with the finger dragging the stick round in a circle.</summary>
    [Benchmark(Description = "frame: HUD, 60-button scroll grid, stick held")]
    public void Frame()
    {
        _frame++;
        float a = _frame * 0.1f;
        _host.Runtime.Input.PointerMove(0, new Vector2(270 + 40 * MathF.Cos(a), 900 + 40 * MathF.Sin(a)));
        _host.Runtime.Step(1.0 / 60.0);
    }

    /// <summary>One layout of every canvas into a draw list.</summary>
    [Benchmark(Description = "layout of every canvas")]
    public int Layout()
    {
        UILayout.Collect(_host.Runtime, new Vector2(540, 960), _draw);
        return _draw.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
