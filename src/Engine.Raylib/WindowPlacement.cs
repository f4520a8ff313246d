using System.Numerics;
using Engine.Storage;

namespace Engine.Raylib;

/// <summary>
/// Where the window opens and how big: the place and size of the last run, kept in the store, checked
/// against the screen so a window never opens smaller than it may be or out of sight.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string KeyX = "windowX";
    public const string KeyY = "windowY";
    public const string KeyWidth = "windowWidth";
    public const string KeyHeight = "windowHeight";

    /// <summary>Smallest window the interface still fits in.</summary>
    public static readonly Vector2 MinimumSize = new(360, 480);

    /// <summary>The remembered placement, or null when none was kept.</summary>
    public static WindowPlacement? Load(SettingsStore store)
    {
        if (!store.HasKey(KeyWidth) || !store.HasKey(KeyHeight)) return null;
        return new WindowPlacement(store.GetInt(KeyX), store.GetInt(KeyY), store.GetInt(KeyWidth), store.GetInt(KeyHeight));
    }

    public void Save(SettingsStore store)
    {
        if (Load(store) == this) return;
        store.SetInt(KeyX, X);
        store.SetInt(KeyY, Y);
        store.SetInt(KeyWidth, Width);
        store.SetInt(KeyHeight, Height);
    }

    /// <summary>
    /// This placement made to fit a screen of <paramref name="screen"/> pixels: no smaller than
    /// <see cref="MinimumSize"/>, no larger than the screen, and at least partly on it (a title bar's
    /// worth), else centred.
    /// </summary>
    public WindowPlacement FitTo(Vector2 screen)
    {
        int sw = Math.Max((int)MinimumSize.X, (int)screen.X), sh = Math.Max((int)MinimumSize.Y, (int)screen.Y);
        int w = Math.Clamp(Width, (int)MinimumSize.X, sw);
        int h = Math.Clamp(Height, (int)MinimumSize.Y, sh);
        const int grip = 48;
        bool visible = X + w >= grip && X <= sw - grip && Y >= 0 && Y <= sh - grip;
        return visible ? new WindowPlacement(X, Y, w, h) : new WindowPlacement((sw - w) / 2, (sh - h) / 2, w, h);
    }
}
