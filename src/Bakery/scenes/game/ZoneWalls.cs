using Hearth.Scenes;

namespace Bakery.Scenes;

/// <summary>The wall between the two zones; the zone opener sinks it when zone 2 is bought.</summary>
public sealed class ZoneWalls : Behaviour
{
    public List<SceneObject> segments = new();
}
