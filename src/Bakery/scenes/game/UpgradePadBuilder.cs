using System.Numerics;
using Bakery.Art;
using Core;
using Hearth;
using Hearth.Mathematics;
using Hearth.Physics;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.UI;

namespace Bakery.Scenes;

/// <summary>
/// The ground pad of a character's upgrade corner: a violet tile with up chevrons and a small
/// "Upgrades" sign at its front edge, its trigger the whole tile. Nothing about it looks like an
/// unlock pad (white, see-through, with a price).
/// </summary>
public static class UpgradePadBuilder
{
    public const float PadSize = 1.5f;
    public const string SignText = "Upgrades";
    public static readonly Vector2 SignSize = new(148, 40);

    /// <summary>The pad at <paramref name="padLocal"/> under <paramref name="padParent"/>, with its trigger relay and sign.</summary>
    public static SceneObject Build(World world, SceneObject worldCanvas, SceneObject padParent, Vector3 padLocal, string title)
    {
        var pad = world.CreateObject(title + " Upgrade Pad", padParent);
        pad.Transform.LocalPosition = padLocal + new Vector3(0, 0.03f, 0);
        // The chevrons point up the screen, whichever way the camera is turned.
        pad.AddComponent(new MeshRenderer(SharedModels.UpgradePad(PadSize, GameSceneBuilder.CameraYaw), SceneMaterials.Of(world).Plain));
        pad.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1f, 0), Size = new Vector3(PadSize, 2f, PadSize) });
        pad.AddComponent<TriggerHandler>();

        // The sign hangs from the pad's corner nearest the camera, below the tile on screen, clear of
        // the panel that opens to the pad's right; it shows exactly while the pad does.
        var corner = world.CreateObject("Sign Point", pad);
        var toCamera = -Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(0, GameSceneBuilder.CameraYaw, 0));
        corner.Transform.LocalPosition = toCamera * (PadSize * 0.5f);
        var ui = new UiBuilder(world);
        var sign = ui.Panel(worldCanvas, title + " Upgrades Sign", UiRect.Anchors.TopLeft, Vector2.Zero, SignSize, Palette.Upgrade, SignSize.Y * 0.5f, 3, Palette.White);
        sign.RaycastTarget = false;
        sign.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        sign.SceneObject.AddComponent(new WorldAnchor { Target = corner.Transform, ScreenOffset = new Vector2(0, 2) });
        var label = ui.Label(sign.SceneObject, SignText, 26, Palette.White);
        label.Bold = true;
        return pad;
    }
}
