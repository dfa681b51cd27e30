using Hearth.Mathematics;

namespace Hearth.Rendering;

/// <summary>World-wide look of the frame: the sky's ambient light, the clear colour and fog.</summary>
public sealed class RenderSettings
{
    /// <summary>Ambient light from above; surfaces facing down get <see cref="AmbientGroundColor"/>.</summary>
    public Color AmbientSkyColor { get; set; } = Color.FromHex("#9EA3B8");

    public Color AmbientGroundColor { get; set; } = Color.FromHex("#8C8090");
    public Color ClearColor { get; set; } = Color.FromHex("#BFE3F2");

    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; } = Color.FromHex("#BFE3F2");

    /// <summary>Distances from the camera where fog starts and where it is full.</summary>
    public float FogStart { get; set; } = 30f;

    public float FogEnd { get; set; } = 80f;

    /// <summary>Darkness of blob shadows at their centre.</summary>
    public float BlobShadowOpacity { get; set; } = 0.35f;

    public static RenderSettings Of(World world) => world.GetOrAdd(static _ => new RenderSettings());
}
