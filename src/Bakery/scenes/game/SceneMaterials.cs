using Bakery.Art;
using Hearth;
using Hearth.Mathematics;
using Hearth.Rendering;

namespace Bakery.Scenes;

/// <summary>
/// The materials the bakery shares. Models carry their colours in their vertices, so most things
/// draw with <see cref="Plain"/>; sharing materials lets repeated items go out in one instanced draw.
/// </summary>
public sealed class SceneMaterials
{
    private readonly Dictionary<Color, Material> _bands = new();

    public Material Plain { get; } = new() { Name = "art" };
    /// <summary>Locked objects: a cool, see-through ghost of the real thing.</summary>
    public Material Preview { get; } = new(new Color(0.78f, 0.9f, 1f, 0.38f), transparent: true) { Name = "preview" };
    public Material UnlockArea { get; } = new(Palette.UnlockArea, transparent: true) { Name = "unlock area", Unlit = true };
    public Material Ground { get; } = new(Palette.Ground) { Name = "ground" };
    public Material GroundZone2 { get; } = new(Palette.GroundDark) { Name = "ground zone 2" };
    public Material Path { get; } = new(Palette.Path) { Name = "path" };
    public Material Guide { get; } = new(Palette.Guide) { Name = "guide", Unlit = true };

    /// <summary>A tint for white band meshes, one material per colour.</summary>
    public Material Band(Color color)
    {
        if (!_bands.TryGetValue(color, out var m)) _bands[color] = m = new Material(color) { Name = "band" };
        return m;
    }

    public static SceneMaterials Of(World world) => world.GetOrAdd(static _ => new SceneMaterials());
}
