using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>
/// The mouse scene of the window probe: one button in the upper half (its middle at
/// <see cref="ButtonAt"/>) and a recorder of the button's clicks, of the submit key's taps, of the pause
/// key and of the floating stick's deflection, printed after the run, for a real mouse and keyboard.
/// </summary>
public static class MouseProbe
{
    public static readonly Vector2 ButtonAt = new(270, 240);

    private static Recorder? _recorder;

    public static void Build()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UICanvas>();
        var o = new SceneObject("Button", canvas.Transform);
        o.AddComponent<RectNode>().Anchor(new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(400, 200)).Pivot = new Vector2(0.5f, 0.5f);
        var face = o.AddComponent<UIImage>();
        face.Shape = ImageShape.Rounded;
        face.Color = new Color(60, 200, 80);
        var button = o.AddComponent<UIButton>();
        _recorder = new SceneObject("Recorder").AddComponent<Recorder>();
        button.Clicked += () => _recorder.Clicks++;
        EngineRuntime.Current.App.PauseRequested += () => _recorder.Pauses++;
    }

    public static void Print(TextWriter output)
    {
        if (_recorder is not { } r) return;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"clicks={r.Clicks} taps={r.Taps} pauses={r.Pauses} up={r.Up:0.00} right={r.Right:0.00} heldframes={r.Held}"));
    }

    /// <summary>The strongest up and right deflections seen, and the frames the stick was held.</summary>
    private sealed class Recorder : SceneComponent
    {
        public int Clicks;
        public int Taps;
        public int Pauses;
        public float Up;
        public float Right;
        public int Held;

        protected override void Update()
        {
            if (Runtime.UI.TapKeyThisFrame) Taps++;
            var stick = Runtime.Stick;
            if (stick.IsHeld) Held++;
            Up = MathF.Max(Up, stick.CurrentAmount.Y);
            Right = MathF.Max(Right, stick.CurrentAmount.X);
        }
    }
}
