namespace Engine.Rendering;

/// <summary>Extra textures a camera can be asked to render besides the picture, as flags.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}
