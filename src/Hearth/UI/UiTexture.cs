namespace Hearth.UI;

/// <summary>
/// A picture the UI draws. Either a texture the rendering backend already owns (the Raylib painter
/// expects a Raylib Texture2D in <see cref="Native"/>), or pixels made in code (icons drawn by the
/// game), which the backend uploads the first time it draws them. The UI itself only needs the size.
/// </summary>
public sealed class UiTexture
{
    public UiTexture(object native, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(native);
        Native = native;
        Width = width;
        Height = height;
    }

    /// <summary>A texture from straight RGBA bytes, row by row from the top (4 bytes a pixel).</summary>
    public UiTexture(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width}x{height} texture needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Pixels = rgba;
        Width = width;
        Height = height;
    }

    /// <summary>The backend's texture; for a texture made from pixels, set by the backend when it uploads them.</summary>
    public object? Native { get; set; }

    /// <summary>The pixels of a texture made in code; null for one the backend made.</summary>
    public byte[]? Pixels { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Render textures come out upside down in OpenGL; the backend flips them when this is set.</summary>
    public bool FlipY { get; init; }

    public UiRectangle Bounds => new(0, 0, Width, Height);
}
