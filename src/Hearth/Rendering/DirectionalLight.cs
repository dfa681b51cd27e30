using System.Numerics;
using Hearth.Mathematics;
using Hearth.Scenes;

namespace Hearth.Rendering;

/// <summary>The sun: light from far away along its object's forward axis.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>The way the light travels (its object's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderScene.Of(World).DirectionalLightList.Add(this);
    protected internal override void OnDisable() => RenderScene.Of(World).DirectionalLightList.Remove(this);
}
