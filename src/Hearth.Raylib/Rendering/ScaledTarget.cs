using System.Numerics;
using Hearth.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib.Rendering;

/// <summary>
/// Draws the 3D scene at the world's <see cref="RenderScale"/>: at full scale straight into the
/// window, below it into an offscreen target of that size, stretched over the window with bilinear
/// filtering. The UI is drawn afterwards at the window's own resolution either way. The target is
/// made again only when its size changes.
/// </summary>
internal sealed class ScaledTarget : IDisposable
{
    private RenderTexture2D _target;
    private bool _hasTarget;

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
            RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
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
        RL.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (!_hasTarget) return;
        RL.UnloadRenderTexture(_target);
        _hasTarget = false;
    }

    public void Dispose() => Release();
}
