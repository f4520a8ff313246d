using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A headless 540 x 960 window (half the reference size) with one canvas: button A on the left, button B
/// on the right (each 100 px square, centred at <see cref="AAt"/> and <see cref="BAt"/>), a plain picture
/// panel at the top (<see cref="PanelAt"/>) and nothing at <see cref="EmptyAt"/>.
/// </summary>
public sealed class UIScreen : IDisposable
{
    public static readonly Vector2 AAt = new(135, 480);
    public static readonly Vector2 BAt = new(405, 480);
    public static readonly Vector2 PanelAt = new(270, 96);
    public static readonly Vector2 EmptyAt = new(270, 800);

    public UIScreen()
    {
        Host = new TestHost();
        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent<UICanvas>();
        A = Button("A", new Vector2(0.25f, 0.5f));
        B = Button("B", new Vector2(0.75f, 0.5f));
        var panel = new SceneObject("Panel", Canvas.Transform);
        panel.AddComponent<RectNode>().Anchor(new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(400, 200)).Pivot = new Vector2(0.5f, 0.5f);
        Panel = panel.AddComponent<UIImage>();
        Host.Step();
    }

    public TestHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public SceneObject Canvas { get; }

    public UIButton A { get; }

    public UIButton B { get; }

    public UIImage Panel { get; }

    public UIButton Button(string name, Vector2 anchor, SceneObject? parent = null)
    {
        var o = new SceneObject(name, (parent ?? Canvas).Transform);
        var node = o.AddComponent<RectNode>();
        node.AnchorMin = node.AnchorMax = anchor;
        node.SizeDelta = new Vector2(200, 200);
        o.AddComponent<UIImage>();
        return o.AddComponent<UIButton>();
    }

    public void Down(Vector2 at, int finger = 0)
    {
        Runtime.Input.PointerDown(finger, at);
        Host.Step();
    }

    public void Move(Vector2 at, int finger = 0)
    {
        Runtime.Input.PointerMove(finger, at);
        Host.Step();
    }

    public void Up(Vector2 at, int finger = 0)
    {
        Runtime.Input.PointerUp(finger, at);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
