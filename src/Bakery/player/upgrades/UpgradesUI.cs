using System.Globalization;
using DataModels;
using Hearth.Mathematics;
using Hearth.Scenes;
using Hearth.Tweening;
using Hearth.UI;

/// <summary>
/// A character's upgrade panel: a speed row and a capacity row, each with its level, what the next
/// level gives and the price of it. A price the wallet cannot pay shows greyed (it still takes the
/// press, which flashes red), and follows the wallet while the panel is up.
/// </summary>
public sealed class UpgradesUI : Behaviour
{
    public const string SpeedName = "Speed";
    public const string StackName = "Stack";
    public const string MaxedText = "Maxed";
    public const float FlashInSeconds = 0.05f;
    public const float FlashOutSeconds = 0.25f;
    public static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>From now to the next level; the bundled font has no arrow, its guillemet reads as one.</summary>
    public const string Arrow = "»";

    /// <summary>One row: what it raises, its price and its buy button.</summary>
    public sealed class UpgradesRowData
    {
        public UiLabel PurposeText = null!;
        public UiLabel AmountText = null!;
        public UiButton BuyButton = null!;
        public UiImage BuyButtonImage = null!;
        public UiImage IconOnTheButton = null!;

        /// <summary>What the next level gives ("Stack 3 » 4"); the value reached on a maxed row.</summary>
        public UiLabel? GainText;

        // What the texts were made for: stepping onto the pad again makes no new text.
        internal int ShownLevel = -1;
        internal int ShownAfford = -1;
        internal Color PriceColor;
        internal Color CoinColor;
        internal UiTexture? CoinTexture;
        internal System.Numerics.Vector2 CoinSize;
        internal bool Captured;
    }

    /// <summary>Set by the character's upgrade component at start-up.</summary>
    public CharacterData characterData = null!;

    /// <summary>Set in the scene: the two rows.</summary>
    public UpgradesRowData stackData = null!;
    public UpgradesRowData speedData = null!;

    /// <summary>Set in the scene: the tick shown on a maxed row's button (none: the icon hides) and that button's face.</summary>
    public UiTexture? ticIcon;
    public Color grayButton = new(0.7f, 0.7f, 0.72f, 1f);

    /// <summary>Set in the scene: the colour of a price and of its coin the wallet cannot pay for.</summary>
    public Color shortColor = new(0.6f, 0.58f, 0.62f, 1f);

    /// <summary>Set in the scene: the window the pad shows and hides.</summary>
    public SceneObject? panel;

    private Sequence _flash;
    private UiImage? _flashed;

    protected override void Start() => SetDatas();

    /// <summary>Whether the panel shows (the player stands on the character's pad).</summary>
    public bool IsShown => panel is { ActiveSelf: true };

    public void Show(bool show)
    {
        if (panel == null) return;
        if (show) SetDatas();
        panel.SetActive(show);
    }

    protected override void Update()
    {
        // The wallet moves while the player stands here (a helper's sale, the money pile): prices follow.
        if (IsShown && characterData != null) ShowAffordable();
    }

    public void SetDatas()
    {
        if (characterData == null) return;
        var d = characterData;
        Fill(speedData, "Speed - Level {0}", d.SpeedLevel, d.SpeedCosts, d.SpeedAmounts.Length, SpeedGain(d));
        Fill(stackData, "Stack - Level {0}", d.StackLevel, d.StackCosts, d.StackAmounts.Length, StackGain(d));
        ShowAffordable();
    }

    /// <summary>Whether a track has no next level; judged on the shorter of its price and value tables.</summary>
    public static bool IsMaxed(int level, int costs, int amounts) => level + 1 >= Math.Min(costs, amounts);

    /// <summary>
    /// Speed as a share of the character's first level, the same scale for the baker (whose table holds
    /// a physics factor) and the helpers (whose table holds metres a second): "Speed 100% » 110%".
    /// </summary>
    public static string SpeedGain(CharacterData d)
    {
        var amounts = d.SpeedAmounts;
        var max = IsMaxed(d.SpeedLevel, d.SpeedCosts.Length, amounts.Length);
        var now = Percent(amounts[d.SpeedLevel], amounts[0]);
        return max
            ? string.Create(CultureInfo.InvariantCulture, $"{SpeedName} {now}%")
            : string.Create(CultureInfo.InvariantCulture, $"{SpeedName} {now}% {Arrow} {Percent(amounts[d.SpeedLevel + 1], amounts[0])}%");
    }

    /// <summary>How many items the character carries now and at the next level: "Stack 3 » 4".</summary>
    public static string StackGain(CharacterData d)
    {
        var amounts = d.StackAmounts;
        var max = IsMaxed(d.StackLevel, d.StackCosts.Length, amounts.Length);
        return max
            ? string.Create(CultureInfo.InvariantCulture, $"{StackName} {amounts[d.StackLevel]}")
            : string.Create(CultureInfo.InvariantCulture, $"{StackName} {amounts[d.StackLevel]} {Arrow} {amounts[d.StackLevel + 1]}");
    }

    private static int Percent(float value, float first) => first > 0f ? (int)MathF.Round(value / first * 100f) : 0;

    private void Fill(UpgradesRowData? row, string format, int level, int[] costs, int amounts, string gain)
    {
        if (row == null) return;
        Capture(row);
        if (row.ShownLevel != level || row.PurposeText.Text.Length == 0)
        {
            row.PurposeText.Text = string.Format(CultureInfo.InvariantCulture, format, level + 1);
            if (row.GainText != null) row.GainText.Text = gain;
            row.ShownLevel = level;
        }
        if (IsMaxed(level, costs.Length, amounts))
        {
            row.BuyButton.Interactable = false;
            row.BuyButton.LooksDisabled = false;
            row.AmountText.Text = MaxedText;
            row.AmountText.Color = row.PriceColor;
            row.BuyButtonImage.Color = grayButton;
            row.IconOnTheButton.Texture = ticIcon;
            row.IconOnTheButton.Color = Color.White;
            row.IconOnTheButton.OutlineWidth = 0f;
            row.IconOnTheButton.Enabled = ticIcon != null;
            if (ticIcon != null) row.IconOnTheButton.SceneObject.GetComponent<UiRect>()!.SizeDelta = new System.Numerics.Vector2(ticIcon.Width, ticIcon.Height);
        }
        else
        {
            row.AmountText.Text = Hearth.Platform.NumberText.Of(costs[level + 1]);
            row.ShownAfford = -1;
        }
    }

    // The looks the scene gave the row, to come back to from the greyed ones.
    private static void Capture(UpgradesRowData row)
    {
        if (row.Captured) return;
        row.Captured = true;
        row.PriceColor = row.AmountText.Color;
        row.CoinColor = row.IconOnTheButton.Color;
    }

    private void ShowAffordable()
    {
        var coins = MoneySystem.MoneyManager.coin;
        var d = characterData;
        Afford(speedData, d.SpeedLevel, d.SpeedCosts, d.SpeedAmounts.Length, coins);
        Afford(stackData, d.StackLevel, d.StackCosts, d.StackAmounts.Length, coins);
    }

    // Touches the row only when the answer changes, so a steady frame does nothing.
    private void Afford(UpgradesRowData? row, int level, int[] costs, int amounts, double coins)
    {
        if (row == null || IsMaxed(level, costs.Length, amounts)) return;
        var can = coins >= costs[level + 1] ? 1 : 0;
        if (row.ShownAfford == can) return;
        row.ShownAfford = can;
        row.BuyButton.LooksDisabled = can == 0;
        row.AmountText.Color = can == 1 ? row.PriceColor : shortColor;
        row.IconOnTheButton.Color = can == 1 ? row.CoinColor : shortColor;
    }

    /// <summary>Whether a row's price shows as one the wallet can pay.</summary>
    public static bool LooksAffordable(UpgradesRowData row) => !row.BuyButton.LooksDisabled && row.BuyButton.Interactable;

    /// <summary>
    /// A short red flash of the row's button: the wallet is short. A press during a flash starts it
    /// again from the red, and it always ends white.
    /// </summary>
    public void RedAnimation(string purposeName)
    {
        var row = purposeName switch
        {
            SpeedName => speedData,
            StackName => stackData,
            _ => null,
        };
        if (row == null) return;
        var image = row.BuyButtonImage;
        if (_flash.IsActive)
        {
            _flash.Kill();
            // The other row's flash, cut short, does not stay red.
            if (_flashed != null && !ReferenceEquals(_flashed, image)) _flashed.Color = Color.White;
        }
        _flashed = image;
        var tweens = World.Tweens();
        _flash = tweens.Sequence()
            .Append(tweens.Color(image, Red, FlashInSeconds).SetEase(Ease.InFlash))
            .Append(tweens.Color(image, Color.White, FlashOutSeconds))
            .SetUpdate(true).SetOwner(this);
    }
}
