using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A coloured shape (rectangle, rounded panel or circle), optionally showing a picture, optionally filled
/// only partly from one side. A rounded panel can carry a darker lower edge that makes it look raised;
/// a pressed button sinks onto it.
/// </summary>
public sealed class UIImage : UIGraphic
{
    private float _fillAmount = 1f;

    /// <summary>Share of the image drawn, from <see cref="FillOrigin"/> (0..1).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded image in reference units (kept to half the shorter side).</summary>
    public float CornerRadius { get; set; } = 24f;

    /// <summary>Height of the darker lower edge in reference units (0: flat).</summary>
    public float EdgeDepth { get; set; }

    /// <summary>Colour of the lower edge; by default a darker shade of <see cref="UIGraphic.Color"/>.</summary>
    public Color? EdgeColor { get; set; }

    /// <summary>Width of a border line drawn inside the outline, in reference units (0: none).</summary>
    public float BorderWidth { get; set; }

    public Color BorderColor { get; set; } = new(0, 0, 0, 160);

    /// <summary>Drawn over the shape, fitted inside it keeping its proportions, in its own colours times <see cref="PictureTint"/>.</summary>
    public UIPicture? Picture { get; set; }

    public Color PictureTint { get; set; } = Color.White;

    /// <summary>Share of the image's shorter side the picture may fill (0..1).</summary>
    public float PictureScale { get; set; } = 1f;

    /// <summary>With a picture: draw only the picture, not the shape behind it.</summary>
    public bool PictureOnly { get; set; }

    /// <summary>The face sits on its lower edge (set by a pressed button).</summary>
    public bool Sunk { get; set; }

    /// <summary>The colour of the lower edge as drawn.</summary>
    public Color ResolvedEdgeColor => EdgeColor ?? Color.Lerp(Color.Black, Color, 0.65f) with { A = Color.A };

    /// <summary>The part of <paramref name="rect"/> drawn at the current fill amount (a radial fill keeps the whole rectangle).</summary>
    public UIRect FilledRect(UIRect rect)
    {
        float f = _fillAmount;
        return FillOrigin switch
        {
            FillOrigin.Right => rect with { X = rect.Right - rect.Width * f, Width = rect.Width * f },
            FillOrigin.Bottom => rect with { Y = rect.Bottom - rect.Height * f, Height = rect.Height * f },
            FillOrigin.Top => rect with { Height = rect.Height * f },
            FillOrigin.Radial => rect,
            _ => rect with { Width = rect.Width * f },
        };
    }

    /// <summary>Where the face and the lower edge go inside <paramref name="rect"/> for an edge of <paramref name="edgePixels"/>.</summary>
    public (UIRect Face, UIRect Edge) Split(UIRect rect, float edgePixels)
    {
        float e = Math.Clamp(edgePixels, 0f, rect.Height * 0.5f);
        if (e <= 0f) return (rect, default);
        var edge = rect with { Y = rect.Y + e, Height = rect.Height - e };
        var face = rect with { Y = Sunk ? rect.Y + e : rect.Y, Height = rect.Height - e };
        return (face, edge);
    }
}
