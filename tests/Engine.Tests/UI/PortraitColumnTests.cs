using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public class PortraitColumnTests
{
    public static TheoryData<float, float, float, float, float> Windows => new()
    {
        // width, height -> column left, column width (pixels), scale: the blend of the column's
        // width and height ratios, sqrt(column width / 1080 * height / 1920), but never more than
        // width / 1080, so the whole 1080 reference units of width stay on screen.
        { 540, 960, 0, 540, 0.5f }, // narrower than the column: the whole window
        { 444, 960, 0, 444, 0.41111f }, // a tall phone: the width decides (the blend, 0.4535, left 979 units)
        { 380, 1000, 0, 380, 0.35185f },
        { 960, 540, 300, 360, 0.30619f },
        { 1920, 1080, 600, 720, 0.61237f },
        { 600, 800, 33.333f, 533.333f, 0.45361f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_canvas_keeps_its_portrait_column_in_a_wide_window_and_its_backdrop_covers_all(float width, float height, float left, float columnWidth, float scale)
    {
        using var host = new TestHost();
        host.Runtime.Input.ScreenSize = new Vector2(width, height);
        var canvas = new SceneObject("Canvas");
        var c = canvas.AddComponent<UICanvas>();
        c.MaxAspect = 2f / 3f;
        var backdrop = new SceneObject("Dim", canvas.Transform).AddComponent<RectNode>();
        backdrop.FillWindow = true;
        var bar = new SceneObject("TopBar", canvas.Transform).AddComponent<RectNode>();
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 100);
        host.Step();

        Assert.Equal(scale, c.ScaleFactor, 3);
        Assert.Equal(left, bar.ScreenRect.X, 1);
        Assert.Equal(columnWidth, bar.ScreenRect.Width, 1);
        Assert.Equal(0f, bar.ScreenRect.Y, 1);
        Assert.Equal(100 * scale, bar.ScreenRect.Height, 1);
        var r = backdrop.ScreenRect;
        Assert.Equal((0f, 0f, width, height), (MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2)));
    }
}
