/*
 * Turns the engine's laid-out draw list into raylib calls and can hash the same state without
 * drawing it. Draw walks the list in order, so later items cover earlier ones, and sends images
 * through DrawImage to Shape, Border and DrawPicture, and text through DrawText to Layout and
 * Measure. Measured text is cached per UIText and stamped with a frame counter that only Draw
 * advances; old entries are swept at the end of Draw. Culling, depth test and scissor are global
 * raylib state, so the helpers rely on Draw having set them and must leave the scissor as they
 * found it.
 */
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws the interface the engine laid out: rounded panels with their lower edge, circles, partial
/// fills, pictures drawn by code or rendered from models, text in the TrueType font with outline or
/// shadow, then the floating stick while a finger holds it and a ring round the focused widget.
/// </summary>
internal sealed unsafe class UIRenderer : IDisposable
{
    private const int CornerSegments = 10;
    private readonly FontLibrary _fonts;
    /// <summary>
    /// Gives the texture rendered for a model picture, or null when there is none to show, in which
    /// case DrawPicture leaves the place empty.
    /// </summary>
    private readonly Func<ModelPicture, Texture2D?> _modelPicture;
    /// <summary>
    /// Keyed by the text component itself, so each one keeps a single block that Layout replaces
    /// when its inputs change.
    /// </summary>
    private readonly Dictionary<UIText, TextBlock> _text = new();
    /// <summary>
    /// Scratch list for ForgetUnusedText, kept between sweeps so that it is not allocated again.
    /// </summary>
    private readonly List<UIText> _stale = new();
    /// <summary>
    /// Scratch list for Measure, overwritten by each call; what must outlive the call is copied
    /// into the TextBlock.
    /// </summary>
    private readonly List<string> _lines = new();
    /// <summary>
    /// Counts calls to Draw, not time: while nothing is drawn, cached text does not age.
    /// </summary>
    private long _frame;

    public UIRenderer(FontLibrary fonts, Func<ModelPicture, Texture2D?> modelPicture)
    {
        _fonts = fonts;
        _modelPicture = modelPicture;
    }

    /// <summary>
    /// Needs an open raylib drawing target. Culling and depth test are switched on again at the end
    /// whatever they were before, so a caller that wants them off must set that itself afterwards.
    /// </summary>
    public void Draw(EngineRuntime runtime)
    {
        _frame++;
        // Rlgl collects vertices and draws them later with the state of that moment, so what is
        // pending must go out before culling and depth test change.
        Rlgl.DrawRenderBatchActive();
        // With culling off a triangle shows whichever way its corners run; DrawVector relies on
        // this for polygons.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var items = runtime.UI.DrawList;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Items that cannot show are skipped before a scissor is opened, so every continue in
            // this loop leaves no scissor behind.
            if (item.Alpha <= 0f || item.Rect.Width <= 0 || item.Rect.Height <= 0) continue;
            bool clip = item.Clipped;
            if (clip)
            {
                var c = item.Clip;
                if (c.Width <= 0 || c.Height <= 0) continue;
                Scissor(c);
            }
            // A graphic of another kind, or a text that is null or empty, draws nothing but still
            // reaches the end of its scissor below.
            switch (item.Graphic)
            {
                case UIImage image:
                    DrawImage(image, item);
                    break;
                case UIText text when !string.IsNullOrEmpty(text.Text):
                    DrawText(text, item);
                    break;
            }
            if (clip) Rl.EndScissorMode();
        }
        // Drawn after the items and outside their clips, so the focus ring and then the stick lie
        // on top of the whole interface.
        DrawFocus(runtime.UI);
        DrawStick(runtime.Stick);
        // Flushes the interface while culling and depth test are still off; without this its last
        // vertices would be drawn with the world's state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        ForgetUnusedText();
    }

    /// <summary>
    /// A fingerprint of what <see cref="Draw"/> would draw now: every laid-out item with everything of its graphic
    /// that shows, the focus ring and the stick. Two frames with the same fingerprint look the same.
    /// </summary>
    public static long Fingerprint(EngineRuntime runtime)
    {
        var look = new Look();
        var items = runtime.UI.DrawList;
        look.Add(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            look.Add(item);
            look.Add(item.Graphic.Color);
            switch (item.Graphic)
            {
                case UIImage image:
                    look.Add(image.FillAmount);
                    look.Add(image.FillOrigin);
                    look.Add(image.Shape);
                    look.Add(image.CornerRadius);
                    look.Add(image.EdgeDepth);
                    look.Add(image.ResolvedEdgeColor);
                    look.Add(image.BorderWidth);
                    look.Add(image.BorderColor);
                    look.Add(image.Picture?.GetHashCode() ?? 0);
                    look.Add(image.PictureTint);
                    look.Add(image.PictureScale);
                    look.Add(image.PictureOnly);
                    look.Add(image.Sunk);
                    break;
                case UIText text:
                    look.Add(text.Text.GetHashCode());
                    look.Add(text.FontSize);
                    look.Add(text.Alignment);
                    look.Add(text.Wrap);
                    look.Add(text.ShrinkToFit);
                    look.Add(text.LineSpacing);
                    look.Add(text.OutlineWidth);
                    look.Add(text.OutlineColor);
                    look.Add(text.ShadowOffset);
                    look.Add(text.ShadowColor);
                    break;
            }
        }
        var ui = runtime.UI;
        // Uses the same test as DrawFocus, so the two must change together. With no ring to show,
        // a default rectangle is added, which keeps the number of values the same.
        look.Add(ui.Focused?.GetComponent<RectNode>() is { } focus && ui.Focused.IsActiveAndEnabled ? focus.ScreenRect : default);
        var stick = runtime.Stick;
        look.Add(stick.IsHeld);
        // Position and size count only while the stick is held, since DrawStick shows nothing
        // otherwise.
        if (stick.IsHeld)
        {
            look.Add(stick.Origin);
            look.Add(stick.Knob);
            look.Add(stick.RadiusPixels);
        }
        return look.Value;
    }

    /// <summary>Folds values into 64 bits (each value's own hash, mixed as FNV-1a mixes bytes).</summary>
    private struct Look
    {
        private ulong _h;

        public Look() => _h = 14695981039346656037UL;

        public void Add<T>(T value) where T : notnull
        {
            // The 32-bit hash enters the low half only. The multiplication carries it upwards and
            // the shift below folds high bits back down, so the order of the values matters as
            // well as the values.
            _h ^= (uint)EqualityComparer<T>.Default.GetHashCode(value);
            _h *= 1099511628211UL;
            _h ^= _h >> 29;
        }

        public readonly long Value => (long)_h;
    }

    /// <summary>
    /// Draws from back to front: lower edge, face, border, picture. A picture sits within the face,
    /// above the edge, except with PictureOnly, where no panel is drawn and the picture gets the
    /// item's whole rectangle.
    /// </summary>
    private void DrawImage(UIImage image, in UIDrawItem item)
    {
        var rect = item.Rect;
        if (!(image.Picture != null && image.PictureOnly))
        {
            var (face, edge) = image.Split(rect, image.EdgeDepth * item.Scale);
            // The edge ignores FillAmount, so a bar that is partly full still stands on a
            // full-length edge.
            if (edge.Height > 0) Shape(image, edge, image.ResolvedEdgeColor, item, fill: false);
            Shape(image, face, image.Color, item, fill: true);
            if (image.BorderWidth > 0) Border(image, face, item);
            rect = face;
        }
        if (image.Picture != null) DrawPicture(image.Picture, rect, image, item);
    }

    /// <summary>
    /// Draws one layer of an image in its shape. FillAmount applies only when fill is true: at 0 or
    /// below nothing is drawn, from 1 up the shape is whole, and in between it is a radial sector
    /// or the part that FilledRect returns.
    /// </summary>
    private void Shape(UIImage image, UIRect rect, Color color, in UIDrawItem item, bool fill)
    {
        var c = Tint(color, item.Alpha);
        if (c.A == 0) return;
        if (fill && image.FillAmount <= 0f) return;
        bool partial = fill && image.FillAmount < 1f;
        if (partial && image.FillOrigin == FillOrigin.Radial)
        {
            var center = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
            // A shape with corners needs a sector that reaches them, so the radius is half the
            // diagonal: 50 for a 60 by 80 rectangle. BeginCut then trims what sticks out. A circle
            // takes half its shorter side and needs no cut.
            float r = image.Shape == ImageShape.Circle ? MathF.Min(rect.Width, rect.Height) / 2 : rect.Size.Length() / 2;
            // Raylib measures angles from the right, and they grow clockwise on screen, so -90 is
            // the top. A FillAmount of 0.25 runs from -90 to 0, the upper right quarter.
            float start = -90f, end = -90f + 360f * image.FillAmount;
            bool cut = image.Shape != ImageShape.Circle;
            if (cut && !BeginCut(item, rect)) return;
            Rl.DrawCircleSector(center, r, start, end, ArcSegments.For(r, end - start, 48), c);
            if (cut) EndCut(item);
            return;
        }
        if (partial) rect = image.FilledRect(rect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        switch (image.Shape)
        {
            case ImageShape.Rounded:
                Rounded(rect, image.CornerRadius * item.Scale, c);
                break;
            case ImageShape.Circle:
                if (!partial) Ellipse(rect, c);
                else if (BeginCut(item, rect))
                {
                    Ellipse(item.Rect, c);
                    EndCut(item);
                }
                break;
            default:
                Rl.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), c);
                break;
        }
    }

    private static void Ellipse(UIRect rect, RlColor c)
    {
        var center = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // Sides less than a pixel apart count as a circle, which keeps its fractional centre;
        // DrawEllipse takes a centre in whole pixels.
        if (MathF.Abs(rect.Width - rect.Height) < 1f) Circle(center, rect.Width / 2, c);
        else Rl.DrawEllipse((int)center.X, (int)center.Y, rect.Width / 2, rect.Height / 2, c);
    }

    /// <summary>A filled circle with as many pieces as its size on screen needs (raylib's own call always takes 36).</summary>
    private static void Circle(Vector2 center, float radius, RlColor c)
    {
        // Written as a negated comparison so that a NaN radius is turned away along with zero and
        // negative ones.
        if (c.A == 0 || !(radius > 0f)) return;
        Rl.DrawCircleSector(center, radius, 0f, 360f, ArcSegments.For(radius, 360f, 36), c);
    }

    private static void Rounded(UIRect rect, float radius, RlColor c)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        // Raylib takes roundness as a share of half the shorter side, not as pixels. A radius of
        // 10 on a 200 by 40 panel gives 2 * 10 / 40 = 0.5; a radius of 30 gives 1.5, clamped to 1,
        // which makes fully round ends.
        float roundness = shorter <= 0 ? 0 : Math.Clamp(2f * radius / shorter, 0f, 1f);
        Rl.DrawRectangleRounded(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), roundness, ArcSegments.Corner(rect.Width, rect.Height, roundness, CornerSegments), c);
    }

    private void Border(UIImage image, UIRect rect, in UIDrawItem item)
    {
        var c = Tint(image.BorderColor, item.Alpha);
        // At least one pixel wide, so a thin border does not vanish when the interface is scaled
        // down.
        float w = MathF.Max(1f, image.BorderWidth * item.Scale);
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        switch (image.Shape)
        {
            case ImageShape.Rounded:
                float shorter = MathF.Min(rect.Width, rect.Height);
                float roundness = shorter <= 0 ? 0 : Math.Clamp(2f * image.CornerRadius * item.Scale / shorter, 0f, 1f);
                // Moved in by half the line width on each side: a width of 4 turns 100 by 40 into
                // 96 by 36. The roundness still comes from the rectangle before this step.
                var inner = new Rectangle(r.X + w / 2, r.Y + w / 2, r.Width - w, r.Height - w);
                Rl.DrawRectangleRoundedLinesEx(inner, roundness, ArcSegments.Corner(inner.Width, inner.Height, roundness, CornerSegments), w, c);
                break;
            case ImageShape.Circle:
                float outer = MathF.Min(rect.Width, rect.Height) / 2;
                Rl.DrawRing(rect.Center, outer - w, outer, 0, 360, ArcSegments.For(outer, 360f, 48), c);
                break;
            default:
                Rl.DrawRectangleLinesEx(r, w, c);
                break;
        }
    }

    /// <summary>
    /// Fits the picture into the rectangle without distorting it, then centres it. With aspect 1 in
    /// a 100 by 50 rectangle at scale 1, 100 / 50 is above 1, so the width becomes 50 and the
    /// picture starts 25 pixels in. An aspect of zero or below counts as square.
    /// </summary>
    private void DrawPicture(UIPicture picture, UIRect rect, UIImage image, in UIDrawItem item)
    {
        float aspect = picture.Aspect <= 0 ? 1f : picture.Aspect;
        float w = rect.Width * image.PictureScale, h = rect.Height * image.PictureScale;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        var at = new Vector2(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2);
        var tint = image.PictureTint;
        switch (picture)
        {
            case VectorPicture vector:
                DrawVector(vector, at, new Vector2(w, h), tint, item.Alpha);
                break;
            case ModelPicture model:
                if (_modelPicture(model) is Texture2D tex)
                {
                    // Render textures are stored upside down.
                    var src = new Rectangle(0, 0, tex.Width, -tex.Height);
                    Rl.DrawTexturePro(tex, src, new Rectangle(at.X, at.Y, w, h), Vector2.Zero, 0f, Tint(tint, item.Alpha));
                }
                break;
        }
    }

    /// <summary>
    /// Shapes are painted in list order. Their points are fractions of the picture's box, so (0.5,
    /// 0.5) is its middle.
    /// </summary>
    private void DrawVector(VectorPicture picture, Vector2 at, Vector2 size, Color tint, float alpha)
    {
        // Radii and line widths scale with the shorter side alone, so circles stay round in a box
        // that is not square.
        float unit = MathF.Min(size.X, size.Y);
        Vector2 P(Vector2 v) => at + v * size;
        var shapes = picture.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var c = Tint(Multiply(s.Color, tint), alpha);
            switch (s.Kind)
            {
                case PictureShapeKind.Circle:
                    Circle(P(s.A), s.Size * unit, c);
                    break;
                case PictureShapeKind.Ring:
                    // Size and Width are the ring's two radii here, and the larger sets the number
                    // of segments. B holds the start and end angles in degrees, turned by 90 so
                    // that 0 is at the top.
                    Rl.DrawRing(P(s.A), s.Size * unit, s.Width * unit, s.B.X - 90f, s.B.Y - 90f, ArcSegments.For(MathF.Max(s.Size, s.Width) * unit, s.B.Y - s.B.X, 36), c);
                    break;
                case PictureShapeKind.Rect:
                    var r = new UIRect(P(s.A).X, P(s.A).Y, s.B.X * size.X, s.B.Y * size.Y);
                    if (s.Size > 0) Rounded(r, s.Size * unit, c);
                    else Rl.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), c);
                    break;
                case PictureShapeKind.Line:
                    float w = s.Width * unit;
                    Rl.DrawLineEx(P(s.A), P(s.B), w, c);
                    // Raylib ends a line square, so a circle of half its width at each end rounds
                    // it and fills the joint where lines meet.
                    Circle(P(s.A), w / 2, c);
                    Circle(P(s.B), w / 2, c);
                    break;
                case PictureShapeKind.Polygon when s.Points is { Length: >= 3 } pts:
                    var centre = Vector2.Zero;
                    foreach (var p in pts) centre += p;
                    centre = P(centre / pts.Length);
                    // A fan of triangles round the average of the points, with the remainder
                    // joining the last point to the first. It covers the outline properly only if
                    // each edge can be seen from that average, as in convex shapes. Fewer than
                    // three points match no case.
                    for (int k = 0; k < pts.Length; k++) Rl.DrawTriangle(centre, P(pts[k]), P(pts[(k + 1) % pts.Length]), c);
                    break;
            }
        }
    }

    private void DrawText(UIText text, in UIDrawItem item)
    {
        var block = Layout(text, item);
        var font = _fonts.Get(block.Pixels);
        // Must equal the spacing in Measure, or the stored widths no longer fit what is drawn and
        // alignment drifts.
        float spacing = block.Pixels * 0.02f;
        float lineHeight = block.Pixels * text.LineSpacing;
        var at = text.Place(item.Rect, block.Size);
        // The last factor thins the outline along with shrunk text: 4 pixels at a requested size
        // of 40 become 3 when the text was shrunk to 30.
        float outline = text.OutlineWidth * item.Scale * (block.Pixels / MathF.Max(1f, text.FontSize * item.Scale));
        var shadow = text.ShadowOffset * item.Scale;
        var fill = Tint(text.Color, item.Alpha);
        var ring = Tint(text.OutlineColor, item.Alpha);
        var shade = Tint(text.ShadowColor, item.Alpha);
        for (int i = 0; i < block.Lines.Length; i++)
        {
            var pos = new Vector2(text.LineX(at.X, block.Size.X, block.Widths[i]), at.Y + i * lineHeight);
            // Whole pixels keep the glyphs from being blurred by sampling between texels.
            pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
            // The array is never empty, since Measure ends each line with a zero byte, so the
            // pointer is valid even for a blank line.
            fixed (byte* utf8 = block.Lines[i])
            {
                var s = (sbyte*)utf8;
                if (shadow != Vector2.Zero && shade.A > 0) Rl.DrawTextEx(font, s, pos + shadow, block.Pixels, spacing, shade);
                if (outline >= 0.5f && ring.A > 0)
                {
                    // The outline is the same line drawn around a circle. Copies spread apart as
                    // it widens, about 2.4 pixels at a radius of 3 with 8 steps, so wider ones
                    // take 16.
                    int steps = outline > 3f ? 16 : 8;
                    for (int k = 0; k < steps; k++)
                    {
                        float a = MathF.Tau * k / steps;
                        Rl.DrawTextEx(font, s, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, block.Pixels, spacing, ring);
                    }
                }
                Rl.DrawTextEx(font, s, pos, block.Pixels, spacing, fill);
            }
        }
    }

    /// <summary>Lines and size of a text for its rectangle, kept until the text, its size or its width change.</summary>
    private TextBlock Layout(UIText text, in UIDrawItem item)
    {
        float pixels = MathF.Max(1f, text.FontSize * item.Scale);
        float width = item.Rect.Width;
        if (_text.TryGetValue(text, out var cached) && cached.Text == text.Text && cached.Requested == pixels && cached.Width == width && cached.Wrap == text.Wrap && cached.Shrink == text.ShrinkToFit
            && (cached.OwnFont || !_fonts.Has(cached.Pixels)))
        {
            // Marks the block as in use, which keeps ForgetUnusedText from dropping it.
            cached.Frame = _frame;
            return cached;
        }
        float size = pixels;
        TextBlock block;
        // Shrinks until the text fits or reaches half the requested size, where it may still be
        // too wide. Text of 40 pixels measuring 300 in a width of 240 goes to 40 * 0.8 * 0.98 =
        // 31.36 and is measured again. The 0.98 makes each pass smaller by at least 2 percent
        // until the floor, so the loop ends.
        while (true)
        {
            block = Measure(text, size, width);
            if (!text.ShrinkToFit || block.Size.X <= width || size <= pixels * 0.5f) break;
            size = MathF.Max(pixels * 0.5f, size * MathF.Max(0.5f, width / block.Size.X * 0.98f));
        }
        block.Text = text.Text;
        block.Requested = pixels;
        block.Width = width;
        block.Wrap = text.Wrap;
        block.Shrink = text.ShrinkToFit;
        block.Frame = _frame;
        _text[text] = block;
        return block;
    }

    /// <summary>
    /// Breaks the text into lines and measures them at one size. The cache fields of the block stay
    /// unset; Layout fills them in.
    /// </summary>
    private TextBlock Measure(UIText text, float pixels, float width)
    {
        var font = _fonts.Get(pixels);
        float spacing = pixels * 0.02f;
        float MeasureLine(string s) => Rl.MeasureTextEx(font, s, pixels, spacing).X;
        if (text.Wrap) TextWrap.Lines(text.Text, width, MeasureLine, _lines);
        else
        {
            _lines.Clear();
            _lines.AddRange(text.Text.Split('\n'));
        }
        var block = new TextBlock { Pixels = pixels, Lines = new byte[_lines.Count][], Widths = new float[_lines.Count] };
        float widest = 0;
        for (int i = 0; i < _lines.Count; i++)
        {
            // Raylib reads native zero-terminated UTF-8, so the bytes are prepared once here and
            // not on each draw.
            block.Lines[i] = Encoding.UTF8.GetBytes(_lines[i] + "\0");
            block.Widths[i] = MeasureLine(_lines[i]);
            widest = MathF.Max(widest, block.Widths[i]);
        }
        // Line spacing counts between lines only: three lines of 20 pixels at spacing 1.2 are 20 *
        // (1 + 2 * 1.2) = 68 high.
        block.Size = new Vector2(widest, pixels * (1 + (_lines.Count - 1) * text.LineSpacing));
        block.OwnFont = _fonts.Has(pixels);
        return block;
    }

    /// <summary>
    /// Sweeps on every 300th draw, so an unused block can stay for up to 600 draws. Blocks whose
    /// component no longer exists go at the next sweep.
    /// </summary>
    private void ForgetUnusedText()
    {
        if (_frame % 300 != 0) return;
        _stale.Clear();
        foreach (var (t, b) in _text)
        {
            // Only collected here and removed after the loop, so the dictionary does not change
            // while it is walked.
            if (_frame - b.Frame > 300 || !t.Exists) _stale.Add(t);
        }
        foreach (var t in _stale) _text.Remove(t);
    }

    private static void DrawFocus(UIEventSystem ui)
    {
        if (ui.Focused?.GetComponent<RectNode>() is not RectNode node || !ui.Focused.IsActiveAndEnabled) return;
        var r = node.ScreenRect;
        // Screen pixels, not scaled with the interface, as is the ring's thickness of 5.
        float pad = 6f;
        var rect = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        Rl.DrawRectangleRoundedLinesEx(rect, 0.3f, ArcSegments.Corner(rect.Width, rect.Height, 0.3f, CornerSegments), 5f, new RlColor(255, 230, 60, 255));
    }

    private static void DrawStick(FloatingStick stick)
    {
        if (!stick.IsHeld) return;
        float r = stick.RadiusPixels;
        Circle(stick.Origin, r, new RlColor(255, 255, 255, 46));
        // The ring lies inside the radius and is a twentieth of it wide, but at least 2 pixels: 5
        // for a radius of 100.
        Rl.DrawRing(stick.Origin, r - MathF.Max(2f, r * 0.05f), r, 0, 360, ArcSegments.For(r, 360f, 48), new RlColor(255, 255, 255, 150));
        // Slightly larger than the light knob drawn over it, so a dark rim of 0.04 of the radius
        // shows around the knob.
        Circle(stick.Knob, r * 0.42f, new RlColor(40, 40, 50, 60));
        Circle(stick.Knob, r * 0.38f, new RlColor(255, 255, 255, 200));
    }

    /// <summary>Clips drawing to <paramref name="rect"/> inside the item's own clip; false when nothing is left to draw.</summary>
    private static bool BeginCut(in UIDrawItem item, UIRect rect)
    {
        var c = item.Clipped ? item.Clip.Intersect(rect) : rect;
        if (c.Width <= 0 || c.Height <= 0) return false;
        // Raylib holds one scissor rectangle, not a stack, so the item's clip is closed and
        // replaced by its overlap with the cut.
        if (item.Clipped) Rl.EndScissorMode();
        Scissor(c);
        return true;
    }

    private static void EndCut(in UIDrawItem item)
    {
        Rl.EndScissorMode();
        // Puts the item's own clip back, so the rest of the item stays clipped and Draw has a
        // scissor to end.
        if (item.Clipped) Scissor(item.Clip);
    }

    /// <summary>
    /// Raylib takes whole pixels, so the corner is rounded down and the size up: X 10.2 and width
    /// 20.5 become 10 and 21.
    /// </summary>
    private static void Scissor(UIRect c) =>
        Rl.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));

    /// <summary>
    /// Treats 255 as one, so white leaves the other colour unchanged; 200 by 128 gives 100. The
    /// products are computed as int and do not overflow a byte.
    /// </summary>
    private static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>
    /// Fades through the alpha channel only: 200 at an item alpha of 0.5 becomes 100. The clamp
    /// keeps an alpha above 1 from wrapping round in the byte.
    /// </summary>
    private static RlColor Tint(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * alpha), 0, 255));

    /// <summary>
    /// Drops only the cached text; the font library and the picture textures came from outside and
    /// are not released here.
    /// </summary>
    public void Dispose() => _text.Clear();

    /// <summary>
    /// One text as last measured. Text, Requested, Width, Wrap and Shrink record the inputs that
    /// Layout compares; Pixels, Lines, Widths and Size are the result. Pixels is below Requested
    /// when the text was shrunk.
    /// </summary>
    private sealed class TextBlock
    {
        public string Text = "";
        public float Requested;
        public float Width;
        public bool Wrap;
        public bool Shrink;
        public long Frame;
        public float Pixels;
        public byte[][] Lines = Array.Empty<byte[]>();
        public float[] Widths = Array.Empty<float>();
        public Vector2 Size;
        // Measured in the font of its own size, not one standing in while that is made: measured again once it is there.
        public bool OwnFont;
    }
}
