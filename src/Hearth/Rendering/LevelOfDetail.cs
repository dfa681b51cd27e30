using System.Numerics;

namespace Hearth.Rendering;

/// <summary>
/// How big a mesh is on screen, and so which of its levels of detail (<see cref="Mesh.LowDetail"/>)
/// is drawn: one rule for the renderer and for anyone who asks what it will draw.
/// </summary>
public static class LevelOfDetail
{
    /// <summary>
    /// Pixels the mesh's bounding sphere spans (its diameter) drawn with <paramref name="world"/> under
    /// <paramref name="camera"/>, which stands at <paramref name="cameraPosition"/> looking along
    /// <paramref name="cameraForward"/>, on a screen <paramref name="screenHeight"/> pixels high.
    /// </summary>
    public static float ScreenSize(Mesh mesh, in Matrix4x4 world, Vector3 lossyScale, Camera camera, Vector3 cameraPosition, Vector3 cameraForward, int screenHeight)
    {
        var b = mesh.Bounds;
        var s = MathF.Max(MathF.Abs(lossyScale.X), MathF.Max(MathF.Abs(lossyScale.Y), MathF.Abs(lossyScale.Z)));
        var depth = Vector3.Dot(Vector3.Transform(b.Center, world) - cameraPosition, cameraForward);
        return 2f * b.Extents.Length() * s * camera.PixelsPerUnit(depth, screenHeight);
    }

    /// <summary>The level of <paramref name="renderer"/>'s mesh that <paramref name="camera"/> draws on a screen <paramref name="screenHeight"/> pixels high.</summary>
    public static Mesh? Drawn(MeshRenderer renderer, Camera camera, int screenHeight)
    {
        var mesh = renderer.Mesh;
        if (mesh?.LowDetail == null) return mesh;
        var t = renderer.Transform;
        return mesh.ForScreenSize(ScreenSize(mesh, t.LocalToWorld, t.LossyScale, camera, camera.Transform.Position, camera.Transform.Forward, screenHeight));
    }
}
