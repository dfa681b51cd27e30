using Raylib_cs;

namespace Hearth.Raylib.Ui;

/// <summary>
/// A TTF rasterised once at a large size and scaled down when drawn; mipmaps with trilinear
/// filtering keep small text smooth instead of sparkly. Needs an open window.
/// </summary>
public sealed class RaylibUiFont : IDisposable
{
    /// <summary>The bundled bold rounded font (Quicksand Bold, SIL OFL 1.1; licence beside it).</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "Quicksand-Bold.ttf");

    private bool _disposed;

    private RaylibUiFont(Font font, bool owned)
    {
        Font = font;
        Owned = owned;
    }

    public Font Font { get; }
    private bool Owned { get; }

    /// <summary>Loads <paramref name="path"/> at <paramref name="baseSize"/> pixels with Latin-1 and a few UI symbols.</summary>
    public static RaylibUiFont Load(string path, int baseSize = 96)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("UI font not found.", path);
        var codepoints = Codepoints();
        var font = Raylib_cs.Raylib.LoadFontEx(path, baseSize, codepoints, codepoints.Length);
        if (!Raylib_cs.Raylib.IsFontValid(font)) throw new InvalidOperationException($"Could not load the UI font '{path}'.");
        unsafe
        {
            Raylib_cs.Raylib.GenTextureMipmaps(&font.Texture);
        }
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new RaylibUiFont(font, owned: true);
    }

    /// <summary>Raylib's built-in pixel font, for when the bundled one is missing.</summary>
    public static RaylibUiFont BuiltIn() => new(Raylib_cs.Raylib.GetFontDefault(), owned: false);

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193 });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // After the window has closed the GL context is gone; the driver frees it all then anyway.
        if (Owned && Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.UnloadFont(Font);
    }
}
