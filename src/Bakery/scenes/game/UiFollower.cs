using Hearth.Scenes;

namespace Bakery.Scenes;

/// <summary>Shows a piece of screen UI (a bubble over a 3D point) only while this object is active.</summary>
public sealed class UiFollower : Behaviour
{
    public SceneObject? ui;

    protected override void OnEnable() => ui?.SetActive(true);

    protected override void OnDisable()
    {
        if (ui is { IsDestroyed: false }) ui.SetActive(false);
    }
}
