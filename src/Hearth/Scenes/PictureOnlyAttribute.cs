namespace Hearth.Scenes;

/// <summary>
/// Marks a behaviour's <c>Update</c> or <c>LateUpdate</c> override as work that only feeds the picture
/// (a bob, a spin, limbs, a label kept facing the camera): in frames nobody draws
/// (<see cref="World.FramesDrawn"/> false) the frame loop does not call it at all. Drawn frames call
/// it in its usual place. Nothing the game decides may depend on what such a hook does.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class PictureOnlyAttribute : Attribute;
