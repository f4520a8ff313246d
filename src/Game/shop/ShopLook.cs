using Engine.Rendering;
using Ostrel.UI;

namespace Pavrin.Shop;

/// <summary>The shop screen's colours, in one place; the backdrop and the main buttons are the popups' own.</summary>
public static class ShopLook
{
    public static readonly Color Dim = PopupParts.Dim;
    public static readonly Color Card = new(244, 246, 250);
    public static readonly Color CardEdge = new(168, 176, 196);
    public static readonly Color Header = new(63, 127, 224);
    public static readonly Color Well = new(222, 228, 238);
    public static readonly Color TabOn = Header;
    public static readonly Color TabOff = new(150, 164, 188);
    public static readonly Color Close = new(232, 72, 60);
    public static readonly Color Go = PopupParts.Go;
    public static readonly Color Video = PopupParts.Video;
    public static readonly Color SoldOut = PopupParts.Quiet;
    public static readonly Color PriceShort = new(146, 156, 160);
    public static readonly Color Slot = Color.White;
    public static readonly Color SlotEdge = new(186, 194, 212);
    public static readonly Color Placeholder = new(232, 236, 243);
    public static readonly Color PlaceholderText = new(168, 176, 192);
    /// <summary>The veil over a locked product's picture: dimmed and cooled, its colours still there to see.</summary>
    public static readonly Color Silhouette = new(150, 158, 186);
    public static readonly Color Chosen = Go;
    public static readonly Color Flash = new(255, 226, 80, 170);
}
