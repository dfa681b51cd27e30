using System.Numerics;
using Hearth.Scenes;

namespace Hearth.Rendering;

/// <summary>A soft dark disc on the ground under its object (characters, carried stacks).</summary>
public sealed class BlobShadow : Behaviour
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>Darkness at the centre; the edge fades to nothing.</summary>
    public float Opacity { get; set; } = 0.35f;

    /// <summary>Height of the ground the shadow lies on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>The shadow shrinks and fades as its object rises this far above the ground.</summary>
    public float FadeHeight { get; set; } = 4f;

    /// <summary>Centre of the disc and its scale for this frame; scale 0 means nothing to draw.</summary>
    public (Vector3 Centre, float Radius, float Opacity) Resolve()
    {
        var p = Transform.Position;
        var lift = FadeHeight > 0 ? Math.Clamp((p.Y - GroundHeight) / FadeHeight, 0f, 1f) : 0f;
        var k = 1f - 0.5f * lift;
        // Just above the ground so it never fights the floor for depth.
        return (new Vector3(p.X, GroundHeight + 0.02f, p.Z), Radius * k, Opacity * k);
    }

    protected internal override void OnEnable() => RenderScene.Of(World).ShadowList.Add(this);
    protected internal override void OnDisable() => RenderScene.Of(World).ShadowList.Remove(this);
}
