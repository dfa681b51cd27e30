using System.Numerics;
using Hearth.Scenes;

namespace Hearth.UI;

/// <summary>
/// The root of a screen UI. Everything below it is laid out in canvas units: the screen divided
/// by <see cref="ScaleFactor"/>. With <see cref="ScaleWithScreenSize"/> the factor blends the width
/// and height ratios to <see cref="ReferenceResolution"/> in log space, weighted by
/// <see cref="MatchWidthOrHeight"/> (0 width, 1 height), so a layout made for the reference size
/// keeps its proportions on other screens. Canvases draw in <see cref="SortOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public bool ScaleWithScreenSize { get; set; } = true;

    /// <summary>Used when <see cref="ScaleWithScreenSize"/> is off.</summary>
    public float ConstantScale { get; set; } = 1f;

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas size in canvas units, from the last layout.</summary>
    public Vector2 Size { get; private set; }

    internal int RegistrationOrder { get; set; }

    protected internal override void OnEnable() => UiSystem.Of(World).Register(this);

    protected internal override void OnDisable() => UiSystem.Of(World).Unregister(this);

    /// <summary>Scale for a screen of the given size.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (!ScaleWithScreenSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return ConstantScale;
        if (screen.X <= 0f || screen.Y <= 0f) return 1f;
        var logW = MathF.Log2(screen.X / ReferenceResolution.X);
        var logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    internal void ApplyScreen(Vector2 screen, float multiplier = 1f)
    {
        ScaleFactor = ComputeScale(screen) * multiplier;
        Size = ScaleFactor > 0f ? screen / ScaleFactor : Vector2.Zero;
    }
}
