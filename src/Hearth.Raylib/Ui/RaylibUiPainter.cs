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
    public RaylibUiPainter(RaylibUiFont font)
    {
        Font = font;
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(RaylibUiShader.Vertex, RaylibUiShader.Fragment);
        if (Raylib_cs.Raylib.IsShaderValid(shader)) _shader = shader;
    }

    public RaylibUiFont Font { get; }

    // Null when the shapes' shader did not compile: panels are then drawn as Raylib's fanned shapes.
    private readonly Shader? _shader;
    private bool _inPass, _shaping;

    /// <summary>Starts the UI pass: rounded shapes are drawn by their own shader from here on.</summary>
    public void Begin() => _inPass = true;

    /// <summary>Ends the UI pass; Raylib's own shader is back for whatever is drawn after.</summary>
    public void End()
    {
        _inPass = false;
        Unshape();
    }

    private bool Shaped => _inPass && _shader != null;

    /// <summary>
    /// The shapes' shader in use (Raylib starts a new batch at each change, as it does at a texture
    /// change: cheap next to what the shapes' pixels save).
    /// </summary>
    private void UseShapes()
    {
        if (_shaping) return;
        _shaping = true;
        Raylib_cs.Raylib.BeginShaderMode(_shader!.Value);
    }

    private void Unshape()
    {
        if (!_shaping) return;
        _shaping = false;
        Raylib_cs.Raylib.EndShaderMode();
    }

    /// <summary>Extra pixels between letters per pixel of font size.</summary>
    public float LetterSpacing { get; set; } = 0.02f;

    public void FillRect(UiRectangle rect, HColor color)
    {
        if (Shaped) Shape(rect, 0f, 0f, color);
        else Raylib_cs.Raylib.DrawRectangleRec(ToRec(rect), ToRaylib(color));
    }

    public void FillRoundedRect(UiRectangle rect, float radius, HColor color)
    {
        if (Shaped) { Shape(rect, radius, 0f, color); return; }
        var (roundness, segments) = Rounding(rect, radius);
        if (roundness <= 0f) Raylib_cs.Raylib.DrawRectangleRec(ToRec(rect), ToRaylib(color));
        else Raylib_cs.Raylib.DrawRectangleRounded(ToRec(rect), roundness, segments, ToRaylib(color));
    }

    public void StrokeRoundedRect(UiRectangle rect, float radius, float thickness, HColor color)
    {
        if (Shaped) { if (thickness > 0f) Shape(rect, radius, thickness, color); return; }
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
        Unshape();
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
        Unshape();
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

    /// <summary>
    /// A rounded rectangle, filled (<paramref name="outline"/> 0) or outlined, as the quads
    /// <see cref="RoundedTiles"/> cuts it into, in one run of the shapes' shader.
    /// </summary>
    private void Shape(UiRectangle rect, float radius, float outline, HColor color)
    {
        if (!(rect.Width > 0f && rect.Height > 0f)) return;
        var r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        Span<RoundedTile> tiles = stackalloc RoundedTile[RoundedTiles.Capacity];
        var n = RoundedTiles.Tile(rect, r, outline, tiles);
        BeginShape(r, outline, color);
        // A wholly covered tile carries the offset of a point well inside the shape (or the middle of
        // its outline) at all its corners, so the distance says "covered" all over it.
        var inside = r - MathF.Max(outline * 0.5f, 1f);
        for (var i = 0; i < n; i++)
        {
            if (tiles[i].Solid) Solid(tiles[i], inside);
            else Quad(tiles[i], rect, r);
        }
        EndShape();
    }

    /// <summary>
    /// Starts the quads of one shape: the colour, and the radius and outline width in the normal as
    /// (r, w, -1), a direction Raylib normalises without losing either. The shader reads no texture;
    /// the font's stays bound so that no texture change adds a batch of its own.
    /// </summary>
    private void BeginShape(float r, float outline, HColor color)
    {
        UseShapes();
        var c = ToRaylib(color);
        Rlgl.SetTexture(Font.Font.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(r, outline, -1f);
    }

    private static void EndShape()
    {
        // Text and images that follow get Raylib's own normal back.
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.End();
    }

    /// <summary>
    /// A tile of a rounded rectangle, lying within one quarter of it or along one side between its
    /// corners. Each corner of the quad carries the pixel's offset past the nearest corner circle's
    /// centre, per axis (see <see cref="CornerOffset"/>).
    /// </summary>
    private static void Quad(in RoundedTile t, UiRectangle rect, float r)
    {
        float u0 = CornerOffset(t.X0, t.X1, t.X0, rect.X, rect.Right, r), u1 = CornerOffset(t.X0, t.X1, t.X1, rect.X, rect.Right, r);
        float v0 = CornerOffset(t.Y0, t.Y1, t.Y0, rect.Y, rect.Bottom, r), v1 = CornerOffset(t.Y0, t.Y1, t.Y1, rect.Y, rect.Bottom, r);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(t.X0, t.Y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(t.X0, t.Y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(t.X1, t.Y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(t.X1, t.Y0);
    }

    private static void Solid(in RoundedTile t, float inside)
    {
        Rlgl.TexCoord2f(-1e4f, inside);
        Rlgl.Vertex2f(t.X0, t.Y0);
        Rlgl.Vertex2f(t.X0, t.Y1);
        Rlgl.Vertex2f(t.X1, t.Y1);
        Rlgl.Vertex2f(t.X1, t.Y0);
    }

    /// <summary>
    /// Along one axis, how far <paramref name="at"/> lies outside the straight part of the edge it is
    /// nearest, in pixels past the corner circles' centres (negative inside). A quad that spans the
    /// middle of a side away from the corners (<paramref name="from"/> to <paramref name="to"/> well
    /// inside) gets the value at its inner end all along: there the other axis decides the distance.
    /// </summary>
    internal static float CornerOffset(float from, float to, float at, float min, float max, float r)
    {
        var mid = (min + max) * 0.5f;
        if (to <= mid + 0.001f) return min + r - at;
        if (from >= mid - 0.001f) return at - (max - r);
        // Straddles the middle: a strip along a side; the axis across it decides.
        return MathF.Max(min + r - from, to - (max - r));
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
        if (_shader is { } shader && Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.UnloadShader(shader);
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
