using System.Numerics;
using Hearth.Rendering;
using static Bakery.Art.ModelKit;

namespace Bakery.Art;

/// <summary>Guidance markers: bright, simple and readable over everything else.</summary>
public static class MarkerModels
{
    /// <summary>
    /// The arrow that bobs over the next thing to do: an orange shaft and head pointing down, its
    /// tip at the origin, about 1.4 units tall. Bounce it with a tween on its object.
    /// </summary>
    public static Mesh GuidanceArrow()
    {
        var b = new MeshBuilder();
        b.Put(MeshBuilder.Cone(0.5f, 0.7f, 16), Palette.Guide, new Vector3(0, 0.35f, 0), Vector3.One, new Vector3(180, 0, 0));
        b.Put(MeshBuilder.Torus(0.48f, 0.06f, 18, 6), Palette.GuideLight, new Vector3(0, 0.7f, 0));
        b.Put(MeshBuilder.Cylinder(0.22f, 0.65f, 14), Palette.Guide, new Vector3(0, 1.02f, 0));
        b.Put(MeshBuilder.Cylinder(0.23f, 0.1f, 14), Palette.GuideLight, new Vector3(0, 1.35f, 0));
        return b.Build("guidance arrow");
    }

    /// <summary>A flat chevron lying on the ground pointing along +Z, about a unit wide, centred on the origin.</summary>
    public static Mesh DirectionArrow()
    {
        var b = new MeshBuilder();
        var arm = Block(0.62f, 0.04f, 0.2f, 0.02f);
        b.Put(arm, Palette.GuideLight, new Vector3(-0.2f, 0.02f, 0.05f), Vector3.One, new Vector3(0, -40, 0));
        b.Put(arm, Palette.GuideLight, new Vector3(0.2f, 0.02f, 0.05f), Vector3.One, new Vector3(0, 40, 0));
        b.Put(MeshBuilder.Cylinder(0.1f, 0.04f, 10), Palette.GuideLight, new Vector3(0, 0.02f, 0.24f));
        return b.Build("direction arrow");
    }
}
