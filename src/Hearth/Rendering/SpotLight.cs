using System.Numerics;
using Hearth.Mathematics;
using Hearth.Scenes;

namespace Hearth.Rendering;

/// <summary>A cone of light from its object's position along its forward axis.</summary>
public sealed class SpotLight : Behaviour
{
    /// <summary>The most spot lights the renderer's shader takes; further ones are not drawn.</summary>
    public const int MaxPerFrame = 8;

    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance at which the light has faded out.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full opening angle of the cone in degrees; the edge is softened.</summary>
    public float Angle { get; set; } = 45f;

    public Vector3 Position => Transform.Position;
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderScene.Of(World).SpotLightList.Add(this);
    protected internal override void OnDisable() => RenderScene.Of(World).SpotLightList.Remove(this);
}
