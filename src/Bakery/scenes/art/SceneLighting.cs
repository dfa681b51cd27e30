using System.Numerics;
using Hearth;
using Hearth.Mathematics;
using Hearth.Rendering;

namespace Bakery.Art;

/// <summary>The daylight every bakery scene shares: sky-coloured clear, soft ambient and one warm sun.</summary>
public static class SceneLighting
{
    public static readonly Color AmbientSky = Color.FromHex("#A8ABC2");
    public static readonly Color AmbientGround = Color.FromHex("#96899A");
    public static readonly Color SunColor = Color.FromHex("#FFF1DC");
    public const float SunIntensity = 0.5f;
    public static readonly Vector3 SunAngles = new(55f, -35f, 0f);

    /// <summary>Sets the world's ambient and clear colours and adds the sun; returns the sun.</summary>
    public static DirectionalLight Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var settings = RenderSettings.Of(world);
        settings.ClearColor = Palette.Sky;
        settings.AmbientSkyColor = AmbientSky;
        settings.AmbientGroundColor = AmbientGround;
        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = SunAngles;
        return sun.AddComponent(new DirectionalLight { Color = SunColor, Intensity = SunIntensity });
    }
}
