using System.Globalization;
using System.Numerics;
using Bakery.Art;
using Core;
using Hearth;
using Hearth.Mathematics;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.UI;

namespace Bakery.Scenes;

/// <summary>
/// The ground pad where a locked object is bought, with its price floating above it. Starts
/// inactive; the object's unlock shows it while the object is next in line.
/// </summary>
public sealed class UnlockPad : Behaviour
{
    public int id;
    public UiLabel? priceLabel;

    private int _shown = -1;

    /// <summary>Where the price comes from when it is not the object's first price (a field's next plot).</summary>
    public Func<int>? priceSource;

    /// <summary>What is still owed on the object (its first price until payment starts).</summary>
    public int Price
    {
        get
        {
            if (priceSource != null) return priceSource();
            var record = SaveManager.Instance.gameData!.ObjectDatas[id];
            var full = record.openAmounts is { Length: > 0 } a ? a[0] : 0;
            return record.remainingValue > 0 ? (int)MathF.Ceiling(record.remainingValue) : full;
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var price = Price;
        if (price == _shown || priceLabel == null) return;
        _shown = price;
        priceLabel.Text = price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Builds an inactive pad under <paramref name="parent"/> at a local offset, with its floating price.</summary>
    public static SceneObject Build(World world, SceneObject parent, int id, Vector3 localPosition, float size, SceneObject worldCanvas)
    {
        var pad = world.CreateObject("Unlock Area", parent, active: false);
        pad.Transform.LocalPosition = localPosition + new Vector3(0, 0.03f, 0);
        pad.AddComponent(new MeshRenderer(WorldModels.UnlockArea(size), SceneMaterials.Of(world).UnlockArea));

        var ui = new UiBuilder(world);
        // The bubble follows the pad, so it shows exactly while the pad does.
        var bubble = ui.Panel(worldCanvas, $"Price {id}", UiRect.Anchors.TopLeft, Vector2.Zero, new Vector2(150, 64), Color.White, 32, 4, Palette.Gold);
        bubble.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        bubble.SceneObject.AddComponent(new WorldAnchor { Target = pad.Transform, WorldOffset = new Vector3(0, 0.2f, 0) });
        var label = ui.Label(bubble.SceneObject, "", 40, Palette.Ink);
        pad.AddComponent(new UnlockPad { id = id, priceLabel = label });
        return pad;
    }
}
