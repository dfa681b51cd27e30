using System.Numerics;
using Hearth.Mathematics;
using Hearth.Rendering;
using Hearth.Scenes;

namespace Hearth.Particles;

/// <summary>
/// A puff of small CPU particles (coins, crumbs, sparkles) thrown out from the object's position
/// by <see cref="Emit()"/>. Stepped in Update on game time; the renderer draws them as little
/// cubes that shrink away. The particle buffer grows once and is reused.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    private Particle[] _particles = new Particle[32];
    private int _count;

    public int Count { get; set; } = 16;

    /// <summary>Initial speed in units per second (each particle gets 60–100% of it).</summary>
    public float Speed { get; set; } = 4f;

    public float Lifetime { get; set; } = 0.8f;
    public float Gravity { get; set; } = 9.81f;
    public Color Color { get; set; } = Color.White;
    public float Size { get; set; } = 0.15f;

    /// <summary>Cone half-angle in degrees around straight up that the particles leave in.</summary>
    public float Spread { get; set; } = 60f;

    public int AliveCount => _count;
    public ReadOnlySpan<Particle> Alive => _particles.AsSpan(0, _count);

    public void Emit() => Emit(Count);

    public void Emit(int count) => Emit(Transform.Position, count);

    /// <summary>
    /// Throws <see cref="Count"/> particles out from <paramref name="origin"/> (world space) rather than from
    /// the object, so one burst can serve many places; particles already flying stay where they are.
    /// </summary>
    public void EmitAt(Vector3 origin) => Emit(origin, Count);

    public void Emit(Vector3 origin, int count)
    {
        if (count <= 0) return;
        if (!World.FramesDrawn)
        {
            // Nobody sees them and nothing steps them, so none are kept; the world's random source
            // still moves on as it would, so a headless game plays the game a window would.
            for (var i = 0; i < count * 4; i++) World.Random.NextDouble();
            return;
        }
        if (_count + count > _particles.Length) Array.Resize(ref _particles, Math.Max(_particles.Length * 2, _count + count));
        var random = World.Random;
        var spread = Spread * MathF.PI / 180f;
        for (var i = 0; i < count; i++)
        {
            var yaw = (float)random.NextDouble() * MathF.Tau;
            var tilt = (float)random.NextDouble() * spread;
            var (sy, cy) = MathF.SinCos(yaw);
            var (st, ct) = MathF.SinCos(tilt);
            var dir = new Vector3(st * cy, ct, st * sy);
            var speed = Speed * (0.6f + 0.4f * (float)random.NextDouble());
            _particles[_count++] = new Particle(origin, dir * speed, 0f, Lifetime * (0.75f + 0.25f * (float)random.NextDouble()));
        }
    }

    public void Clear() => _count = 0;

    [PictureOnly]
    protected internal override void Update() => Step(World.Time.DeltaTime);

    internal void Step(float dt)
    {
        var gravity = new Vector3(0, -Gravity * dt, 0);
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }
        _count = w;
    }

    protected internal override void OnEnable() => RenderScene.Of(World).BurstList.Add(this);

    protected internal override void OnDisable()
    {
        RenderScene.Of(World).BurstList.Remove(this);
        _count = 0;
    }

    public struct Particle
    {
        public Particle(Vector3 position, Vector3 velocity, float age, float life)
        {
            Position = position;
            Velocity = velocity;
            Age = age;
            Life = life;
        }

        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;

        /// <summary>0 when born, 1 when gone.</summary>
        public readonly float Progress => Life > 0 ? Age / Life : 1f;
    }
}
