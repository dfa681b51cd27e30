namespace Hearth.UI;

/// <summary>
/// A handle to a texture owned by the rendering backend (the Raylib painter expects a Raylib
/// Texture2D in <see cref="Native"/>). The UI only needs its size.
/// </summary>
public sealed class UiTexture
{
    public UiTexture(object native, int width, int height)
    {
        Native = native;
        Width = width;
        Height = height;
    }

    public object Native { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Render textures come out upside down in OpenGL; the backend flips them when this is set.</summary>
    public bool FlipY { get; init; }

    public UiRectangle Bounds => new(0, 0, Width, Height);
}
