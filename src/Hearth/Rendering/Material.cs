using Hearth.Mathematics;
using Hearth.Tweening;

namespace Hearth.Rendering;

/// <summary>
/// How a surface is shaded: a colour (multiplied with the mesh's vertex colours), whether it is
/// see-through, an optional texture and whether it ignores the lights. Share one material between
/// renderers that look alike: the renderer batches by mesh and material.
/// </summary>
public sealed class Material : IColorTarget, IAlphaTarget
{
    public Material() { }

    public Material(Color color, bool transparent = false)
    {
        Color = color;
        Transparent = transparent;
    }

    public string Name { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn after the opaque pass, blended, back to front, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>A texture the backend knows by this id (see the renderer's texture table); null for none.</summary>
    public string? TextureId { get; set; }

    /// <summary>Shows the colour as it is, without lights or fog (glows, previews, shadows).</summary>
    public bool Unlit { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>A copy that can be tinted without touching the shared original.</summary>
    public Material Clone() => new() { Name = Name, Color = Color, Transparent = Transparent, TextureId = TextureId, Unlit = Unlit };

    public override string ToString() => $"Material '{Name}' {Color}";
}
