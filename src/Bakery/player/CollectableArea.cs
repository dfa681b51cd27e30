using Hearth.Scenes;

namespace StackSystem;

/// <summary>A trigger volume where the player collects items.</summary>
public sealed class CollectableArea : Behaviour, ICollectableArea
{
}
