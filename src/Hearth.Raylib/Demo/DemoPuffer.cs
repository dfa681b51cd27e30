using Hearth.Particles;
using Hearth.Scenes;

namespace Hearth.Raylib.Demo;

/// <summary>Fires its object's particle burst every <see cref="Interval"/> seconds.</summary>
public sealed class DemoPuffer : Behaviour
{
    private float _next;

    public float Interval { get; set; } = 1.2f;

    protected override void Update()
    {
        _next -= World.Time.DeltaTime;
        if (_next > 0) return;
        _next = Interval;
        GetComponent<ParticleBurst>()?.Emit();
    }
}
