using System.Numerics;
using Hearth.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib.Rendering;

/// <summary>
/// Draws the 3D scene at the world's <see cref="RenderScale"/>: at full scale straight into the
/// window, below it into an offscreen target of that size, stretched over the window. The UI is
/// drawn afterwards at the window's own resolution either way. The target is made again only when
/// its size changes.
/// </summary>
/// <remarks>
/// The stretch is a copy of every window pixel, the largest fill of a scaled frame. When the window
/// is a whole multiple of the target (half size on a software renderer), each target pixel becomes a
/// block of window pixels: sampled nearest, that is the smaller picture exactly, and a software
/// renderer reads one texel a pixel instead of blending four. Other ratios are filtered bilinearly,
/// where nearest would draw uneven pixels. The copy's shader only reads the texel.
/// </remarks>
internal sealed class ScaledTarget : IDisposable
{
    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    private RenderTexture2D _target;
    private bool _hasTarget;
    private Shader _copy;
    private bool _hasCopy;

    /// <param name="replay">Draw the renderer's last frame again with the plain shader (the yardstick) instead of a new one.</param>
    public void Draw(World world, RaylibRenderer renderer, RenderScale scale, int width, int height, bool replay = false)
    {
        var (w, h) = scale.TargetSize(width, height);
        if (w >= width && h >= height)
        {
            if (replay) renderer.DrawReplay(world);
            else renderer.Draw(world, width, height);
            return;
        }
        if (!_hasTarget || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            Release();
            _target = RL.LoadRenderTexture(w, h);
            RL.SetTextureFilter(_target.Texture, RenderScale.IsWholeMultiple(w, h, width, height) ? TextureFilter.Point : TextureFilter.Bilinear);
            _hasTarget = true;
        }
        if (!_hasCopy)
        {
            _copy = RL.LoadShaderFromMemory(null, CopyFragment);
            _hasCopy = true;
        }
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(_target);
        if (replay) renderer.DrawReplay(world);
        else renderer.Draw(world, w, h);
        RL.EndTextureMode();
        // Copied without blending: see-through draws leave the target's alpha below one, and the
        // window behind it holds nothing to blend with. Render targets are stored bottom-up: a
        // negative source height turns the picture the right way up.
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(_copy);
        RL.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (!_hasTarget) return;
        RL.UnloadRenderTexture(_target);
        _hasTarget = false;
    }

    public void Dispose()
    {
        Release();
        if (_hasCopy) RL.UnloadShader(_copy);
        _hasCopy = false;
    }
}
