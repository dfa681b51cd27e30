namespace Hearth.Rendering;

/// <summary>
/// What there is to draw in a world: renderers, lights, cameras, shadows and particle bursts
/// register themselves here while they are enabled, so a backend walks flat lists each frame
/// instead of searching the scene.
/// </summary>
public sealed class RenderScene
{
    internal readonly List<MeshRenderer> RendererList = new();
    internal readonly List<DirectionalLight> DirectionalLightList = new();
    internal readonly List<SpotLight> SpotLightList = new();
    internal readonly List<Camera> CameraList = new();
    internal readonly List<BlobShadow> ShadowList = new();
    internal readonly List<Particles.ParticleBurst> BurstList = new();

    public IReadOnlyList<MeshRenderer> Renderers => RendererList;
    public IReadOnlyList<DirectionalLight> DirectionalLights => DirectionalLightList;
    public IReadOnlyList<SpotLight> SpotLights => SpotLightList;
    public IReadOnlyList<Camera> Cameras => CameraList;
    public IReadOnlyList<BlobShadow> BlobShadows => ShadowList;
    public IReadOnlyList<Particles.ParticleBurst> ParticleBursts => BurstList;

    /// <summary>The camera that draws the frame: the first enabled one.</summary>
    public Camera? MainCamera => CameraList.Count > 0 ? CameraList[0] : null;

    /// <summary>The light that counts as the sun: the first enabled one.</summary>
    public DirectionalLight? Sun => DirectionalLightList.Count > 0 ? DirectionalLightList[0] : null;

    public static RenderScene Of(World world) => world.GetOrAdd(static _ => new RenderScene());
}
