/*
 * Checks the layout arithmetic: the canvas scale, where nodes land, draw order and hit test,
 * fills, text placement, grids and line wrapping. The tree tests build a few scene objects, run
 * UILayout.Layout for one canvas or UILayout.Collect for the whole runtime with a window size of
 * their own, and compare the results. Node offsets and sizes are in reference units with y up,
 * while ScreenRect is in pixels with y down from the top-left. The constructor boots a headless
 * host with an empty scene, so the draw list holds just what the test made.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UILayoutTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own data directory, so runs side by side do not
    /// share or delete each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-ui-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public UILayoutTests()
    {
        _host = new HeadlessHost(
            new EngineOptions { DataDir = _dir, LogToConsole = false },
            new GameDefinition(new[] { new SceneDefinition("Main", _ => { }) }));
        _host.Boot();
    }

    public void Dispose()
    {
        // The host goes first, so it is done with the directory before the delete. A directory
        // that was never made raises DirectoryNotFoundException, which is an IOException, so that
        // case and a file still in use leave the test's result alone.
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static SceneObject Canvas(string name = "Canvas", int order = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<UICanvas>().SortOrder = order;
        return o;
    }

    private static RectNode Node(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent.Transform);
        return o.AddComponent<RectNode>();
    }

    /// <summary>
    /// At 1080 x 960 the width ratio is 1 and the height ratio 0.5: match 0 takes the first, match
    /// 1 the second, and 0.5 gives the square root of their product, 0.7071.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)] // halfway between the two ratios on a log scale
    [InlineData(0, 960, 0.5f, 1f)] // a window with no area yet keeps the scale neutral
    public void Scale_follows_width_height_or_a_log_blend(float w, float h, float match, float expected)
    {
        Assert.Equal(expected, UILayout.ScaleFactor(new Vector2(w, h), UICanvas.DefaultReferenceResolution, match), 4);
    }

    /// <summary>
    /// The window is half the reference size both ways, so units halve. Anchor uses its point as
    /// the pivot too: at the bottom-right corner, 10 units in and 100 x 50 big, the node's right
    /// and bottom edges are at 535 and 955 px, which puts its top-left at 485, 930.
    /// </summary>
    public static TheoryData<string, Action<RectNode>, UIRect> Placements => new()
    {
        { "default: 100 x 100 in the middle", _ => { }, new UIRect(245, 455, 50, 50) },
        { "top-left corner, moved right and down", n => n.Anchor(new Vector2(0, 1), new Vector2(20, -30), new Vector2(200, 100)), new UIRect(10, 15, 100, 50) },
        { "bottom-right corner, moved left and up", n => n.Anchor(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(100, 50)), new UIRect(485, 930, 50, 25) },
        { "stretched with an inset", n => n.Stretch(40), new UIRect(20, 20, 500, 920) },
        {
            "top bar: stretched across, 200 tall, pivot on its top edge",
            n => { n.AnchorMin = new Vector2(0, 1); n.AnchorMax = Vector2.One; n.Pivot = new Vector2(0.5f, 1); n.SizeDelta = new Vector2(0, 200); },
            new UIRect(0, 0, 540, 100)
        },
        {
            "pivot at the left edge, centred vertically",
            n => { n.AnchorMin = n.AnchorMax = new Vector2(0, 0.5f); n.Pivot = new Vector2(0, 0.5f); n.AnchoredPosition = new Vector2(100, 200); n.SizeDelta = new Vector2(300, 100); },
            new UIRect(50, 355, 150, 50)
        },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Node_lands_where_its_anchors_pivot_and_offsets_say(string because, Action<RectNode> set, UIRect expected)
    {
        var canvas = Canvas();
        var node = Node(canvas, because);
        set(node);

        UILayout.Layout(canvas.GetComponent<UICanvas>()!, new Vector2(540, 960));

        AssertRect(expected, node.ScreenRect);
    }

    [Fact]
    public void Children_are_placed_inside_their_parent_and_plain_objects_pass_the_rect_through()
    {
        var canvas = Canvas();
        var panel = Node(canvas, "Panel").Anchor(new Vector2(0, 0), new Vector2(100, 100), new Vector2(400, 600));
        var group = new SceneObject("Group", panel.Transform); // no node: children see the panel's rect
        var child = new SceneObject("Child", group.Transform).AddComponent<RectNode>();
        child.Anchor(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 50));
        var fill = Node(panel.SceneObject, "Fill").Stretch();

        // A wide window matched on height: the canvas is 1920 reference units tall and 3840 wide.
        var c = canvas.GetComponent<UICanvas>()!;
        c.MatchWidthOrHeight = 1f;
        UILayout.Layout(c, new Vector2(1080, 960));

        // panel: ref (100,100)-(500,700) -> px x 50, y 960 - 700/2 = 610, 200 x 300
        AssertRect(new UIRect(50, 610, 200, 300), panel.ScreenRect);
        AssertRect(panel.ScreenRect, fill.ScreenRect);
        // child: top-right of the panel, 20 units in: ref (380,630)-(480,680)
        AssertRect(new UIRect(190, 620, 50, 25), child.ScreenRect);
        Assert.Equal(new Vector2(100, 50), child.Size);
        Assert.Equal(0.5f, c.ScaleFactor);
    }

    [Fact]
    public void Draw_list_follows_the_hierarchy_skips_what_is_off_and_orders_canvases()
    {
        // Front is made before Main, so the expected order can come from SortOrder but not from
        // the order of creation.
        var back = Canvas("Back", order: -1);
        var front = Canvas("Front", order: 5);
        var main = Canvas("Main", order: 0);

        UIImage Image(SceneObject parent, string name)
        {
            var n = Node(parent, name);
            return n.SceneObject.AddComponent<UIImage>();
        }

        var panel = Image(main, "Panel");
        Image(panel.SceneObject, "Label");
        Image(main, "Sibling");
        var hidden = Image(main, "Hidden");
        Image(hidden.SceneObject, "HiddenChild");
        hidden.SceneObject.SetActive(false);
        var off = Image(main, "Off");
        var offChild = Image(off.SceneObject, "OffChild");
        off.Enabled = false; // the graphic is off, its children still draw
        var top = Image(front, "Top");
        Image(back, "Bottom");

        var draw = new List<UIDrawItem>();
        UILayout.Collect(_host.Runtime, new Vector2(540, 960), draw);

        Assert.Equal(
            new[] { "Bottom", "Panel", "Label", "Sibling", "OffChild", "Top" },
            draw.Select(d => d.Graphic.Name).ToArray());
        // The drawn images keep the default 100 units, 50 px round the centre, so they overlap at
        // (270, 480) and the hit goes to the last one drawn.
        Assert.Same(top, UILayout.Hit(draw, new Vector2(270, 480)));
        // Hit reads RaycastTarget from the graphic, so the change works on the list already
        // collected.
        top.RaycastTarget = false;
        Assert.Same(offChild, UILayout.Hit(draw, new Vector2(270, 480)));
        Assert.Null(UILayout.Hit(draw, new Vector2(5, 5)));
    }

    /// <summary>
    /// Fills out of range stop at 0 and 1. NaN needs a row of its own, as Math.Clamp would let it
    /// through and the width would be NaN as well.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 25f)]
    [InlineData(1.5f, 100f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_kept_in_range_and_shortens_the_image_from_the_left(float fill, float width)
    {
        var image = new SceneObject("Bar").AddComponent<UIImage>();
        image.FillAmount = fill;
        AssertRect(new UIRect(10, 20, width, 30), image.FilledRect(new UIRect(10, 20, 100, 30)));
    }

    /// <summary>
    /// The text leaves 80 x 40 px of the box free: left or upper takes none of it, centre or middle
    /// half, right or lower the whole.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0, 0)]
    [InlineData(TextAlignment.UpperCenter, 40, 0)]
    [InlineData(TextAlignment.MiddleRight, 80, 20)]
    [InlineData(TextAlignment.MiddleCenter, 40, 20)]
    [InlineData(TextAlignment.LowerLeft, 0, 40)]
    [InlineData(TextAlignment.LowerRight, 80, 40)]
    public void Text_is_placed_by_its_alignment(TextAlignment alignment, float dx, float dy)
    {
        var text = new SceneObject("Label").AddComponent<UIText>();
        text.Alignment = alignment;
        var at = text.Place(new UIRect(100, 200, 100, 50), new Vector2(20, 10));
        Assert.Equal(new Vector2(100 + dx, 200 + dy), at);
    }

    /// <summary>
    /// A quarter of 100 x 40 is 25 wide or 10 high. Left and Top keep the rect's corner; Right
    /// moves x to 10 + 75 and Bottom moves y to 20 + 30. Radial keeps the full rect, since a sweep
    /// is not a smaller rect.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Left, 10, 20, 25, 40)]
    [InlineData(FillOrigin.Right, 85, 20, 25, 40)]
    [InlineData(FillOrigin.Bottom, 10, 50, 100, 10)]
    [InlineData(FillOrigin.Top, 10, 20, 100, 10)]
    [InlineData(FillOrigin.Radial, 10, 20, 100, 40)]
    public void Fill_grows_from_its_origin(FillOrigin origin, float x, float y, float w, float h)
    {
        var image = new SceneObject("Bar").AddComponent<UIImage>();
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;
        AssertRect(new UIRect(x, y, w, h), image.FilledRect(new UIRect(10, 20, 100, 40)));
    }

    [Fact]
    public void Node_scale_shrinks_it_round_its_pivot_with_its_children_and_their_text_size()
    {
        var canvas = Canvas();
        var panel = Node(canvas, "Panel").Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var child = Node(panel.SceneObject, "Child").Anchor(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 100));
        var text = child.SceneObject.AddComponent<UIText>();
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        var draw = new List<UIDrawItem>();
        UILayout.Collect(_host.Runtime, new Vector2(540, 960), draw);

        // 400 units at half scale and half canvas scale: 100 px round the centre (270, 480).
        AssertRect(new UIRect(220, 430, 100, 100), panel.ScreenRect);
        // The child's offsets and size shrink with it: 25 px square, 5 px in from the top-right corner.
        AssertRect(new UIRect(290, 435, 25, 25), child.ScreenRect);
        // The draw item carries the product of canvas scale and node scale, 0.5 * 0.5, while Size
        // keeps the unscaled 400 units.
        Assert.Equal(0.25f, draw.Single(d => d.Graphic == text).Scale, 4);
        Assert.Equal(new Vector2(400, 400), panel.Size);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_a_group_can_let_fingers_through_and_a_disabled_button_fades()
    {
        var canvas = Canvas();
        var outer = Node(canvas, "Outer").Stretch();
        outer.SceneObject.AddComponent<UICanvasGroup>().Alpha = 0.5f;
        var inner = Node(outer.SceneObject, "Inner").Stretch();
        var group = inner.SceneObject.AddComponent<UICanvasGroup>();
        group.Alpha = 0.5f;
        var image = inner.SceneObject.AddComponent<UIImage>();
        // This image is added after the inner one but is still drawn beneath it: a parent draws
        // before its children, whatever the order of AddComponent.
        var outerImage = outer.SceneObject.AddComponent<UIImage>();

        var draw = new List<UIDrawItem>();
        UILayout.Collect(_host.Runtime, new Vector2(540, 960), draw);
        Assert.Equal(0.5f, draw.Single(d => d.Graphic == outerImage).Alpha, 4);
        Assert.Equal(0.25f, draw.Single(d => d.Graphic == image).Alpha, 4);
        Assert.Same(image, UILayout.Hit(draw, new Vector2(270, 480)));

        group.BlocksRaycasts = false;
        // Collect starts the list afresh: the Single calls further down would throw if the items
        // of an earlier pass were still in it.
        UILayout.Collect(_host.Runtime, new Vector2(540, 960), draw);
        Assert.Same(outerImage, UILayout.Hit(draw, new Vector2(270, 480)));

        // A button that takes no presses is drawn faded, with what is on it.
        var button = outer.SceneObject.AddComponent<UIButton>();
        button.Interactable = false;
        UILayout.Collect(_host.Runtime, new Vector2(540, 960), draw);
        // The disabled button multiplies by a further 0.5: 0.5 * 0.5 for the outer image and 0.5 *
        // 0.5 * 0.5 for the inner one.
        Assert.Equal(0.25f, draw.Single(d => d.Graphic == outerImage).Alpha, 4);
        Assert.Equal(0.125f, draw.Single(d => d.Graphic == image).Alpha, 4);
    }

    [Fact]
    public void Grid_places_active_children_row_by_row_centred_and_fits_its_height()
    {
        var canvas = Canvas();
        var list = Node(canvas, "List").Anchor(new Vector2(0, 1), Vector2.Zero, new Vector2(1080, 0));
        var grid = list.SceneObject.AddComponent<UIGridLayout>();
        grid.Columns = 3;
        grid.CellSize = new Vector2(300, 200);
        grid.Spacing = new Vector2(30, 40);
        grid.PaddingTop = 20;
        grid.FitHeight = true;
        // ToList runs the query once; left lazy, it would make five new nodes each time it was
        // read.
        var cells = Enumerable.Range(0, 5).Select(i => Node(list.SceneObject, "Cell" + i)).ToList();
        cells[1].SceneObject.SetActive(false);

        UILayout.Layout(canvas.GetComponent<UICanvas>()!, new Vector2(1080, 1920));

        // Four cells in rows of three: 960 wide rows start 60 in; the hidden one takes no place.
        AssertRect(new UIRect(60, 20, 300, 200), cells[0].ScreenRect);
        AssertRect(new UIRect(390, 20, 300, 200), cells[2].ScreenRect);
        AssertRect(new UIRect(720, 20, 300, 200), cells[3].ScreenRect);
        AssertRect(new UIRect(60, 260, 300, 200), cells[4].ScreenRect);
        // The list began 0 high. FitHeight writes the top padding, two rows and the one gap
        // between them, 460, into SizeDelta, with nothing added after the last row.
        Assert.Equal(20 + 200 + 40 + 200, list.SizeDelta.Y);
    }

    /// <summary>
    /// The width is counted in characters, as the measure passed in is the string's length. "one
    /// two" is 7 and fits in 9, "three four" is 10 and breaks. A word wider than the line stays
    /// whole, two spaces become one, and a line exactly as wide as the limit fits.
    /// </summary>
    [Theory]
    [InlineData("one two three four", 9f, "one two|three|four")]
    [InlineData("one two three four", 100f, "one two three four")]
    [InlineData("extraordinary yes", 5f, "extraordinary|yes")]
    [InlineData("first\nsecond line", 7f, "first|second|line")]
    [InlineData("a  b", 3f, "a b")]
    public void Text_wraps_at_spaces_and_line_breaks_within_the_width(string text, float width, string expected)
    {
        var lines = new List<string>();
        TextWrap.Lines(text, width, s => s.Length, lines);
        Assert.Equal(expected, string.Join("|", lines));
    }

    private static void AssertRect(UIRect expected, UIRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
            MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
