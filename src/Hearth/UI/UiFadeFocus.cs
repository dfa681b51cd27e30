using Hearth.Scenes;

namespace Hearth.UI;

/// <summary>
/// A thing of the world that world-anchored labels step out of the way of: from <see cref="Target"/>'s position up
/// to <paramref name="Height"/> above it, and across <paramref name="Radius"/> around it on the ground (a flat arrow).
/// Only while its object is active.
/// </summary>
public readonly record struct UiFadeFocus(Transform Target, float Height, float Radius = 0f);
