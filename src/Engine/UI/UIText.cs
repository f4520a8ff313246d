using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Text in the interface font (a bold TrueType face where the machine has one), sized in reference units
/// so it keeps its place at any window size; optionally wrapped to its rectangle, with an outline or a
/// drop shadow.
/// </summary>
public sealed class UIText : UIGraphic
{
    public UIText() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Letter height in reference units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Break lines at spaces so that no line is wider than the rectangle.</summary>
    public bool Wrap { get; set; }

    /// <summary>Shrink the text (down to half its size) until it fits its rectangle's width.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Line distance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.1f;

    /// <summary>Width of the outline in reference units (0: none).</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(30, 30, 40);

    /// <summary>Offset of the drop shadow in reference units, +Y down (zero: none).</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0, 0, 0, 120);

    /// <summary>White text with a dark outline, the interface's usual look.</summary>
    public UIText Outlined(float size, float outline = 0f)
    {
        FontSize = size;
        Color = Color.White;
        OutlineWidth = outline > 0 ? outline : MathF.Max(2f, size * 0.08f);
        return this;
    }

    /// <summary>Top-left corner of a text block of <paramref name="textSize"/> pixels placed in <paramref name="rect"/> by the alignment.</summary>
    public Vector2 Place(UIRect rect, Vector2 textSize)
    {
        int column = (int)Alignment % 3;
        int row = (int)Alignment / 3;
        float x = column switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - textSize.X) * 0.5f,
            _ => rect.Right - textSize.X,
        };
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - textSize.Y) * 0.5f,
            _ => rect.Bottom - textSize.Y,
        };
        return new Vector2(x, y);
    }

    /// <summary>Left edge of one line of <paramref name="lineWidth"/> pixels inside a block placed at <paramref name="blockX"/>.</summary>
    public float LineX(float blockX, float blockWidth, float lineWidth) => ((int)Alignment % 3) switch
    {
        0 => blockX,
        1 => blockX + (blockWidth - lineWidth) * 0.5f,
        _ => blockX + blockWidth - lineWidth,
    };
}
