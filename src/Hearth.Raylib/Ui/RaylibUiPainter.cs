using System.Numerics;
using System.Text;
using Hearth.UI;
using Raylib_cs;
using HColor = Hearth.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace Hearth.Raylib.Ui;

/// <summary>Paints the UI with Raylib's 2D calls. Call between BeginDrawing and EndDrawing, after the 3D pass.</summary>
public sealed class RaylibUiPainter : IUiPainter, IDisposable
{

    public RaylibUiPainter(RaylibUiFont font) => Font = font;

    public RaylibUiFont Font { get; }

    /// <summary>Extra pixels between letters per pixel of font size.</summary>
    public float LetterSpacing { get; set; } = 0.02f;

    public void FillRect(UiRectangle rect, HColor color) => Raylib_cs.Raylib.DrawRectangleRec(ToRec(rect), ToRaylib(color));

    public void FillRoundedRect(UiRectangle rect, float radius, HColor color)
    {
        var (roundness, segments) = Rounding(rect, radius);
        if (roundness <= 0f) Raylib_cs.Raylib.DrawRectangleRec(ToRec(rect), ToRaylib(color));
        else Raylib_cs.Raylib.DrawRectangleRounded(ToRec(rect), roundness, segments, ToRaylib(color));
    }

    public void StrokeRoundedRect(UiRectangle rect, float radius, float thickness, HColor color)
    {
        // Raylib strokes outside the rectangle; inset it so the outline stays within the element.
        var inset = new UiRectangle(rect.X + thickness, rect.Y + thickness, rect.Width - 2f * thickness, rect.Height - 2f * thickness);
        if (inset.Width <= 0f || inset.Height <= 0f) return;
        var (roundness, segments) = Rounding(inset, MathF.Max(0f, radius - thickness));
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(ToRec(inset), roundness, segments, thickness, ToRaylib(color));
    }

    public void DrawTexture(UiTexture texture, UiRectangle source, UiRectangle rect, HColor color)
    {
        if (texture.Native is not Texture2D tex)
        {
            if (texture.Pixels == null) return;
            tex = Upload(texture);
        }
        var src = ToRec(source);
        if (texture.FlipY)
        {
            src.Y = texture.Height - source.Y - source.Height;
            src.Height = -source.Height;
        }
        Raylib_cs.Raylib.DrawTexturePro(tex, src, ToRec(rect), Vector2.Zero, 0f, ToRaylib(color));
    }

    public unsafe void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, HColor color)
    {
        fixed (byte* p = ZeroTerminated(text))
            Raylib_cs.Raylib.DrawTextEx(Font.Font, (sbyte*)p, position, size, size * LetterSpacing, ToRaylib(color));
    }

    /// <summary>
    /// The advance of the text: Raylib leaves out the spacing after the last letter, which is added
    /// back so that runs placed one after another line up exactly as one string would.
    /// </summary>
    public unsafe Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        if (text.Length == 0) return new Vector2(0f, size);
        Vector2 m;
        fixed (byte* p = ZeroTerminated(text))
            m = Raylib_cs.Raylib.MeasureTextEx(Font.Font, (sbyte*)p, size, size * LetterSpacing);
        return new Vector2(m.X + size * LetterSpacing, m.Y);
    }

    // Textures made from the game's pixels, uploaded on first draw; freed with the painter.
    private readonly List<Texture2D> _uploaded = new();

    private unsafe Texture2D Upload(UiTexture texture)
    {
        Texture2D tex;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        texture.Native = tex;
        _uploaded.Add(tex);
        return tex;
    }

    public void Dispose()
    {
        if (Raylib_cs.Raylib.IsWindowReady())
            foreach (var tex in _uploaded) Raylib_cs.Raylib.UnloadTexture(tex);
        _uploaded.Clear();
        Font.Dispose();
    }

    // Text is encoded into one buffer, reused call after call: a label whose number keeps changing
    // leaves no encoded copies behind. It grows to the longest text drawn.
    private byte[] _utf8 = new byte[512];

    private Span<byte> ZeroTerminated(ReadOnlySpan<char> text)
    {
        var need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > _utf8.Length) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8.AsSpan(0, n + 1);
    }

    private static (float Roundness, int Segments) Rounding(UiRectangle rect, float radius)
    {
        var shortSide = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0f || shortSide <= 0f) return (0f, 0);
        var r = MathF.Min(radius, shortSide * 0.5f);
        return (r * 2f / shortSide, CornerSegments(r));
    }

    /// <summary>How far a corner's straight segments may stray inside its true arc, in pixels: less than a pixel centre can tell.</summary>
    public const float CornerTolerance = 0.25f;

    /// <summary>
    /// Segments for a quarter circle of <paramref name="radius"/> pixels, as few as keep every chord within
    /// <see cref="CornerTolerance"/> of the arc: on a software renderer every thin wedge of a corner is a
    /// triangle to set up and fill, so corners finer than a pixel can show cost frame time for nothing.
    /// Never under four, below which Raylib picks its own, coarser, count.
    /// </summary>
    public static int CornerSegments(float radius)
    {
        if (!(radius > CornerTolerance)) return 4;
        // A chord spanning an angle a strays r(1 - cos(a/2)) from the arc.
        var half = MathF.Acos(1f - CornerTolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 4f / half), 4, 32);
    }

    private static Rectangle ToRec(UiRectangle r) => new(r.X, r.Y, r.Width, r.Height);

    public static RColor ToRaylib(HColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
