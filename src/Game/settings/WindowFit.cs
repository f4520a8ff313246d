namespace Ostrel.Settings;

/// <summary>How the game's portrait interface fits a window of any shape.</summary>
public static class WindowFit
{
    /// <summary>
    /// Widest shape (width over height) the interface is laid out in: in a wider window it keeps a
    /// centred column of this shape, whole and unstretched, while the 3D view widens to the window.
    /// </summary>
    public const float Column = 2f / 3f;
}
