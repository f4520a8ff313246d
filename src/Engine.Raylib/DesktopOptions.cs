using Engine.UI;

namespace Engine.Raylib;

/// <summary>Window settings of the desktop host.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Rescue Run";

    /// <summary>The window's icon, drawn in code (null: the window system's own).</summary>
    public VectorPicture? Icon { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Save a PNG of the last frame here before quitting (null: none).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Open the sound device (the game stays silent where there is none).</summary>
    public bool Sound { get; init; } = true;

    /// <summary>
    /// Keep what is on screen while a frame would look the same, and show a still world from a picture of it
    /// (false: every frame is drawn anew).
    /// </summary>
    public bool KeepStillPictures { get; init; } = true;
}
