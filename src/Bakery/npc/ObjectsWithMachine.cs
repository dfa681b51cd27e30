using Hearth.Scenes;
using StackSystem;

namespace NPCSystem;

/// <summary>A stand customers may visit, and the object that shows it is open (visited only while that is active).</summary>
public readonly record struct ObjectsWithMachine(Stand takeObjects, SceneObject gObject);
