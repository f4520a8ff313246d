using Raylib_cs;

namespace Engine.Raylib;

/// <summary>The keys that went down since the last frame, taken from the window's queue once a frame, so a key tapped quicker than a frame still counts.</summary>
internal sealed class FrameKeys
{
    // The window queues a handful of presses a frame at most.
    private readonly List<KeyboardKey> _pressed = new(16);

    public void Take(IWindowInput window)
    {
        _pressed.Clear();
        for (var key = window.NextKeyPressed(); key != KeyboardKey.Null; key = window.NextKeyPressed()) _pressed.Add(key);
    }

    public bool Pressed(KeyboardKey key) => _pressed.Contains(key);

    /// <summary>Down now, or pressed since the last frame (a modifier let go again with the key it changed).</summary>
    public bool Held(IWindowInput window, KeyboardKey key) => window.KeyDown(key) || Pressed(key);
}
