using Hearth.Scenes;

namespace Hearth.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Puts a soft dark disc on the ground under the mesh, sized from its bounds.</summary>
    public bool CastBlobShadow { get; set; }

    /// <summary>Hides the mesh without disabling the component (blinking, previews).</summary>
    public bool Visible { get; set; } = true;

    protected internal override void OnEnable() => RenderScene.Of(World).RendererList.Add(this);
    protected internal override void OnDisable() => RenderScene.Of(World).RendererList.Remove(this);
}
