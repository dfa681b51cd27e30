using System.Numerics;
using Hearth.Scenes;

namespace Bakery.Scenes;

/// <summary>Bobs a marker up and down and keeps it turned towards the camera, so it cannot be missed.</summary>
public sealed class MarkerBob : Behaviour
{
    public float height = 0.5f;
    public float speed = 4f;
    public float faceYaw;
    public Transform? visual;

    private float _t;

    [PictureOnly]
    protected override void Update()
    {
        if (visual == null) return;
        _t += World.Time.DeltaTime * speed;
        var bob = (MathF.Sin(_t) * 0.5f + 0.5f) * height;
        visual.LocalPosition = new Vector3(0, 1.6f + bob, 0);
        var pulse = 1f + MathF.Sin(_t * 2f) * 0.06f;
        visual.LocalScale = new Vector3(pulse);
        visual.Rotation = Hearth.Scenes.EulerMath.FromEuler(0, faceYaw, 0);
    }
}
