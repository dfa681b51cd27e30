using Hearth.Mathematics;
using System.Numerics;
using Hearth.Scenes;

namespace Hearth.Rendering;

/// <summary>
/// Looks along its object's forward axis with its up axis up. The view is left-handed like the
/// scene (+X appears to the right when looking along +Z); matrices follow System.Numerics'
/// row-vector convention (p * View * Projection) and clip depth in [-1, 1] as OpenGL expects.
/// </summary>
public sealed class Camera : Behaviour
{
    public bool Orthographic { get; set; } = true;

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 8f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 40f;

    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;

    public Matrix4x4 ViewMatrix => BuildView(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix(float aspect) => Orthographic
        ? BuildOrthographic(OrthographicSize, aspect, NearClip, FarClip)
        : BuildPerspective(FieldOfView, aspect, NearClip, FarClip);

    /// <summary>Screen pixels one world unit spans at <paramref name="depth"/> in front of the camera, on a screen that tall.</summary>
    public float PixelsPerUnit(float depth, float screenHeight) => Orthographic
        ? screenHeight / (2f * MathF.Max(OrthographicSize, 1e-6f))
        : screenHeight / (2f * MathF.Max(depth, NearClip) * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f));

    /// <summary>
    /// Pixel position of a world point (x right, y down from the top-left corner) and, in Z, its
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 point, Vector2 screenSize)
    {
        var aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        var clip = Vector4.Transform(new Vector4(point, 1f), ViewMatrix * ProjectionMatrix(aspect));
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        var depth = Vector3.Dot(point - Transform.Position, Transform.Forward);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y, depth);
    }

    /// <summary>The ray from the camera through a pixel (x right, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screenPosition, Vector2 screenSize)
    {
        var aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        var x = screenSize.X > 0 ? screenPosition.X / screenSize.X * 2f - 1f : 0f;
        var y = screenSize.Y > 0 ? 1f - screenPosition.Y / screenSize.Y * 2f : 0f;
        var rot = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        if (Orthographic)
        {
            var origin = Transform.Position + right * (x * OrthographicSize * aspect) + up * (y * OrthographicSize);
            return new Ray(origin, forward);
        }
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(forward + right * (x * tan * aspect) + up * (y * tan));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>World to view space: right is +X, up is +Y, forward is -Z.</summary>
    public static Matrix4x4 BuildView(Vector3 position, Quaternion rotation)
    {
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(position, r), -Vector3.Dot(position, u), Vector3.Dot(position, f), 1);
    }

    public static Matrix4x4 BuildOrthographic(float halfHeight, float aspect, float near, float far)
    {
        var hh = MathF.Max(halfHeight, 1e-4f);
        var hw = hh * aspect;
        var m = Matrix4x4.Identity;
        m.M11 = 1f / hw;
        m.M22 = 1f / hh;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    public static Matrix4x4 BuildPerspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    protected internal override void OnEnable() => RenderScene.Of(World).CameraList.Add(this);
    protected internal override void OnDisable() => RenderScene.Of(World).CameraList.Remove(this);
}
