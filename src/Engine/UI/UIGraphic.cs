using System.Numerics;

namespace Engine.UI;

/// <summary>Something the interface pass draws inside its object's <see cref="RectNode"/>.</summary>
public abstract class UIGraphic : SceneComponent
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a finger over it counts as over the interface.</summary>
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>A flat-coloured rectangle, optionally filled only partly from the left.</summary>
public sealed class UIImage : UIGraphic
{
    private float _fillAmount = 1f;

    /// <summary>Share of the width drawn, from the left edge (0..1).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of <paramref name="rect"/> that is drawn at the current fill amount.</summary>
    public UIRect FilledRect(UIRect rect) => rect with { Width = rect.Width * _fillAmount };
}

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A line of text in the default font.</summary>
public sealed class UIText : UIGraphic
{
    public string Text { get; set; } = "";

    /// <summary>Letter height in reference units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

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
}
