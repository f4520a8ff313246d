namespace Ostrel.Settings;

/// <summary>How the game's portrait interface fits a window of any shape.</summary>
public static class WindowFit
{
    /// <summary>
    /// Widest shape (width over height) the interface is laid out in: in a wider window it keeps a
    /// centred column of this shape, whole and unstretched, while the 3D view widens to the window.
    /// It is the shape the layouts are drawn in (1080 x 1920): a wider column has less height in
    /// reference units than they need, and the shop's lowest button slid under the ad banner.
    /// </summary>
    public const float Column = 9f / 16f;
}
