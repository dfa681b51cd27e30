using System.Numerics;

namespace Hearth.Rendering;

/// <summary>The size of the drawn frame in pixels; the window host keeps it current.</summary>
public sealed class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public Vector2 Size => new(Width, Height);
    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    public static Screen Of(World world) => world.GetOrAdd(static _ => new Screen());
}
