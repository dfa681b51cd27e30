using System.Numerics;

namespace Hearth.Rendering;

/// <summary>
/// Puts the world's camera where the live virtual camera says: the enabled one with the highest
/// priority (the most recently enabled wins a tie). When the live one changes, the camera blends
/// from where it was over <see cref="DefaultBlendTime"/> seconds of game time, easing in and out,
/// in position, rotation, orthographic size and field of view. Runs in the camera phase, after
/// LateUpdate, so it sees where everything ended up this frame.
/// </summary>
public sealed class CameraBrain : IFrameSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private long _enableCounter;
    private Pose _blendFrom;
    private float _blendElapsed;
    private float _blendDuration;

    public float DefaultBlendTime { get; set; } = 1f;

    /// <summary>The camera to drive; null drives the render scene's main camera.</summary>
    public Camera? OutputCamera { get; set; }

    public VirtualCamera? ActiveVirtualCamera { get; private set; }
    public bool IsBlending => ActiveVirtualCamera != null && _blendElapsed < _blendDuration;
    public IReadOnlyList<VirtualCamera> VirtualCameras => _cameras;

    /// <summary>Raised with the previous and the new live camera.</summary>
    public event Action<VirtualCamera?, VirtualCamera>? CameraActivated;

    internal void Register(VirtualCamera camera)
    {
        camera.EnableOrder = ++_enableCounter;
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    public void Run(World world, float deltaTime)
    {
        for (var i = 0; i < _cameras.Count; i++) _cameras[i].StepPose(deltaTime);

        VirtualCamera? live = null;
        foreach (var c in _cameras)
            if (live == null || c.Priority > live.Priority || (c.Priority == live.Priority && c.EnableOrder > live.EnableOrder))
                live = c;

        var output = OutputCamera ?? RenderScene.Of(world).MainCamera;
        if (live == null) { ActiveVirtualCamera = null; return; }

        if (live != ActiveVirtualCamera)
        {
            var previous = ActiveVirtualCamera;
            ActiveVirtualCamera = live;
            if (previous != null && output != null && DefaultBlendTime > 0f)
            {
                _blendFrom = new Pose(output.Transform.Position, output.Transform.Rotation, output.OrthographicSize, output.FieldOfView);
                _blendElapsed = 0f;
                _blendDuration = DefaultBlendTime;
            }
            else
            {
                _blendElapsed = _blendDuration = 0f;
            }
            CameraActivated?.Invoke(previous, live);
        }
        else if (_blendElapsed < _blendDuration)
        {
            _blendElapsed += deltaTime;
        }

        if (output == null) return;
        var pose = new Pose(live.Position, live.Rotation, live.OrthographicSize, live.FieldOfView);
        if (_blendElapsed < _blendDuration)
            pose = Pose.Lerp(_blendFrom, pose, EaseInOut(_blendElapsed / _blendDuration));
        output.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        output.OrthographicSize = pose.OrthographicSize;
        output.FieldOfView = pose.FieldOfView;
    }

    private static float EaseInOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) * 0.5f;
    }

    /// <summary>The world's brain, created and hooked into the camera phase on first use.</summary>
    public static CameraBrain Of(World world) => world.GetOrAddSystem(FramePhase.Camera, static _ => new CameraBrain());

    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, float OrthographicSize, float FieldOfView)
    {
        public static Pose Lerp(Pose a, Pose b, float t) => new(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Slerp(a.Rotation, b.Rotation, t),
            a.OrthographicSize + (b.OrthographicSize - a.OrthographicSize) * t,
            a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
    }
}
