using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// The world drawn once into a texture, shown again while it stands still (a pause, a result screen), so
/// that a screen where nothing moves costs a copy instead of the whole world's vertices and pixels.
/// </summary>
internal sealed class StillPicture : IDisposable
{
    private RenderTexture2D _texture;
    private bool _valid;

    /// <summary>Whether a picture of the given size is kept.</summary>
    public bool Holds(int width, int height) => _valid && _texture.Texture.Width == width && _texture.Texture.Height == height;

    /// <summary>Sends the drawing that follows into the picture (made anew when the window's size changed).</summary>
    public void BeginCapture(int width, int height, RlColor background)
    {
        if (_texture.Id == 0 || _texture.Texture.Width != width || _texture.Texture.Height != height)
        {
            if (_texture.Id != 0) Rl.UnloadRenderTexture(_texture);
            _texture = Rl.LoadRenderTexture(width, height);
        }
        Rl.BeginTextureMode(_texture);
        Rl.ClearBackground(background);
    }

    public void EndCapture()
    {
        Rl.EndTextureMode();
        _valid = true;
    }

    /// <summary>The world moved: the picture is out of date.</summary>
    public void Forget() => _valid = false;

    /// <summary>
    /// Copies the picture over the whole window, as it is: see-through shadows left an alpha below one in
    /// it, which blending would mix with what is underneath.
    /// </summary>
    public void Show()
    {
        var tex = _texture.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom-up.
        Rl.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, Rl.GetScreenWidth(), Rl.GetScreenHeight()),
            Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Rl.UnloadRenderTexture(_texture);
        _texture = default;
        _valid = false;
    }
}
