using System.Numerics;
using Bakery.Art;
using Core;
using DataModels;
using Hearth;
using Hearth.Audio;
using Hearth.Mathematics;
using Hearth.Physics;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.UI;
using MoneySystem;
using ObjectPools;
using Tinlark.Scripts;

namespace Bakery.Scenes;

/// <summary>The money of the bakery: the wallet and its label, the pile beside the desk, the cash labels and the start bundles.</summary>
public static class MoneyBuilder
{
    public const int StartBundles = 12;
    public const int CashLabels = 8;

    /// <summary>Where the start bundles float: on the path west of the desk, clear of every other area.</summary>
    public static readonly Vector3 StartMoneyPlace = new(-16f, 0f, -1.5f);

    /// <summary>The pile's ground slots (2 across, 4 deep) and its collection area, on the desk's pile spot.</summary>
    public static MoneyAnimator Pile(World world, SceneObject spot)
    {
        var slots = world.CreateObject("Ground Slots", spot);
        for (var row = 0; row < 4; row++)
        for (var col = 0; col < 2; col++)
            // A slot's height sets the layer step: (y + 0.2) x 2 = one bundle's height.
            world.CreateObject($"Slot {row * 2 + col}", slots).Transform.LocalPosition = new Vector3(col == 0 ? -0.17f : 0.17f, -0.135f, -0.45f + row * 0.3f);
        var bundles = world.CreateObject("Bundles", spot);
        spot.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1f, 0), Size = new Vector3(1.5f, 2f, 1.5f) });
        spot.AddComponent(Tick(world, SoundNames.MoneyTick));
        var animator = spot.AddComponent(new MoneyAnimator());
        // The manager finds the slots and bundle holder through these names.
        _ = bundles;
        return animator;
    }

    /// <summary>An area's own tick sound: a source of the named sound of the bank that never plays by itself.</summary>
    public static AudioSource Tick(World world, string clip)
    {
        _ = world;
        return SoundBank.Source(clip);
    }

    /// <summary>The wallet, its label in the top corner, the cash labels and the start bundles; also the wallet's panel, which the rest of the HUD keeps clear of.</summary>
    public static (MoneyManager Money, UiRect Wallet) Build(World world, SceneObject managers, SceneObject root, MoneyAnimator pile, IReadOnlyDictionary<ItemType, Poolable> pools, GameData data)
    {
        var ui = new UiBuilder(world);
        var hud = ui.Canvas("Wallet UI", sortOrder: 5);
        var panel = ui.Panel(hud, "Wallet", UiRect.Anchors.TopLeft, new Vector2(28, 24), new Vector2(280, 84), Color.White.WithAlpha(0.94f), 42, 4, Palette.GoldDark);
        var walletRect = panel.SceneObject.GetComponent<UiRect>()!;
        walletRect.Pivot = Vector2.Zero;
        // World labels slide under the HUD rather than show half hidden behind it.
        UiSystem.Of(world).LabelFreeAreas.Add(walletRect);
        var coin = ui.Panel(panel.SceneObject, "Coin", UiRect.Anchors.Left, new Vector2(18, 0), new Vector2(58, 58), Palette.Gold, 29, 5, Palette.GoldDark);
        var mark = ui.Label(coin.SceneObject, "$", 34, Palette.GoldDark);
        mark.Bold = true;
        var holder = ui.Rect(panel.SceneObject, "Amount", UiRect.Anchors.Left, new Vector2(96, 0), new Vector2(170, 70));
        var amount = ui.Label(holder.SceneObject, "0", 50, Palette.Ink, UiHorizontalAlign.Left);
        amount.Bold = true;
        // A rich baker's wallet still fits its panel.
        amount.ShrinkToFit = true;
        amount.MinFontSize = 24;

        var labels = world.CreateObject("Cash Labels", hud).AddComponent<UiRect>();
        labels.Stretch();
        var cashPool = new CashUIPool { parent = labels.Transform, maxCount = CashLabels, poolObject = CashLabel(world) };
        world.CreateObject("CashUIPool", managers).AddComponent(cashPool);

        var spot = pile.SceneObject;
        var money = new MoneyManager
        {
            coinText = amount,
            coinIcon = coin.Transform,
            pool = (MoneyPool)pools[ItemType.Money],
            prnt = spot.Transform.Find("Ground Slots"),
            moneyParent = spot.Transform.Find("Bundles")?.SceneObject,
        };
        world.CreateObject("MoneyManager", managers).AddComponent(money);

        pile.moneys = pools[ItemType.Money];
        pile.cashUIPool = cashPool;
        pile.targetPos = coin.Transform;
        pile.analytics = world.Services.Get<IEventAnalyticsAdapter>();

        if (!StartGame.AlreadyCollected(data)) StartMoney(world, root, pile);
        return (money, walletRect);
    }

    private static Prefab CashLabel(World world) => new("Cash Label", w =>
    {
        var o = w.CreateObject("Cash Label", (SceneObject?)null, active: false);
        o.AddComponent(new UiRect { SizeDelta = new Vector2(64, 64) });
        var image = o.AddComponent(new UiImage { Color = Palette.Gold, CornerRadius = 32, OutlineWidth = 4, OutlineColor = Palette.GoldDark, RaycastTarget = false });
        _ = image;
        var ui = new UiBuilder(w);
        var label = ui.Label(o, "$", 36, Palette.GoldDark);
        label.Bold = true;
        return o;
    });

    private static void StartMoney(World world, SceneObject root, MoneyAnimator pile)
    {
        var start = world.CreateObject("Start Money", root);
        start.Transform.LocalPosition = StartMoneyPlace;
        var bundles = world.CreateObject("Bundles", start);
        var mesh = Art.ItemModels.Get(ItemType.Money);
        var material = SceneMaterials.Of(world).Plain;
        for (var i = 0; i < StartBundles; i++)
        {
            var b = world.CreateObject($"Bundle {i}", bundles);
            b.Transform.LocalPosition = new Vector3(-0.54f + (i % 4) * 0.36f, 0.9f, -0.36f + (i / 4) * 0.36f);
            b.Transform.LocalEulerAngles = new Vector3(0, i * 37f, 0);
            b.AddComponent(new MeshRenderer(mesh, material) { CastBlobShadow = false });
        }
        start.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1f, 0), Size = new Vector3(1.6f, 2f, 1.6f) });
        start.AddComponent(new StartGame { _parent = bundles.Transform, _moneyAnimator = pile });
    }
}
