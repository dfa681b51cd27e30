namespace Hearth.Scenes;

/// <summary>
/// A named builder of an object tree. The builder creates the tree inactive and configures it;
/// <see cref="World.Instantiate(Prefab, Transform?, bool)"/> then places and activates it, so every
/// component wakes with its fields already set.
/// </summary>
public sealed class Prefab
{
    private readonly Func<World, SceneObject> _build;

    public Prefab(string name, Func<World, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build(World world)
    {
        var root = _build(world);
        if (root.Transform.Parent != null) throw new InvalidOperationException($"Prefab '{Name}' must return a root object.");
        return root;
    }

    public override string ToString() => $"Prefab '{Name}'";
}
