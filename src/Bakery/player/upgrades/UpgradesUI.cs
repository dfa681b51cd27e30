using System.Globalization;
using DataModels;
using Hearth.Mathematics;
using Hearth.Scenes;
using Hearth.Tweening;
using Hearth.UI;

/// <summary>A character's upgrade panel: a speed row and a capacity row, each with its level and the price of the next.</summary>
public sealed class UpgradesUI : Behaviour
{
    public const string SpeedName = "Speed";
    public const string StackName = "Stack";
    public const string MaxedText = "Maxed";
    public const float FlashInSeconds = 0.05f;
    public const float FlashOutSeconds = 0.25f;
    public static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>One row: what it raises, its price and its buy button.</summary>
    public sealed class UpgradesRowData
    {
        public UiLabel PurposeText = null!;
        public UiLabel AmountText = null!;
        public UiButton BuyButton = null!;
        public UiImage BuyButtonImage = null!;
        public UiImage IconOnTheButton = null!;

        // The level the purpose text was made for: stepping onto the pad again makes no new text.
        internal int ShownLevel = -1;
    }

    /// <summary>Set by the character's upgrade component at start-up.</summary>
    public CharacterData characterData = null!;

    /// <summary>Set in the scene: the two rows.</summary>
    public UpgradesRowData stackData = null!;
    public UpgradesRowData speedData = null!;

    /// <summary>Set in the scene: the tick shown on a maxed row's button (none: the icon hides) and that button's face.</summary>
    public UiTexture? ticIcon;
    public Color grayButton = new(0.7f, 0.7f, 0.72f, 1f);

    /// <summary>Set in the scene: the window the pad shows and hides.</summary>
    public SceneObject? panel;

    private Tween _flash;

    protected override void Start() => SetDatas();

    /// <summary>Whether the panel shows (the player stands on the character's pad).</summary>
    public bool IsShown => panel is { ActiveSelf: true };

    public void Show(bool show)
    {
        if (panel == null) return;
        if (show) SetDatas();
        panel.SetActive(show);
    }

    public void SetDatas()
    {
        if (characterData == null) return;
        var d = characterData;
        Fill(speedData, "Speed - Level {0}", d.SpeedLevel, d.SpeedCosts, d.SpeedAmounts.Length);
        Fill(stackData, "Stack - Level {0}", d.StackLevel, d.StackCosts, d.StackAmounts.Length);
    }

    /// <summary>Whether a track has no next level; judged on the shorter of its price and value tables.</summary>
    public static bool IsMaxed(int level, int costs, int amounts) => level + 1 >= Math.Min(costs, amounts);

    private void Fill(UpgradesRowData? row, string format, int level, int[] costs, int amounts)
    {
        if (row == null) return;
        if (row.ShownLevel != level || row.PurposeText.Text.Length == 0)
        {
            row.PurposeText.Text = string.Format(CultureInfo.InvariantCulture, format, level + 1);
            row.ShownLevel = level;
        }
        if (IsMaxed(level, costs.Length, amounts))
        {
            row.BuyButton.Interactable = false;
            row.AmountText.Text = MaxedText;
            row.BuyButtonImage.Color = grayButton;
            row.IconOnTheButton.Texture = ticIcon;
            row.IconOnTheButton.Enabled = ticIcon != null;
            if (ticIcon != null) row.IconOnTheButton.SceneObject.GetComponent<UiRect>()!.SizeDelta = new System.Numerics.Vector2(ticIcon.Width, ticIcon.Height);
        }
        else
        {
            row.AmountText.Text = Hearth.Platform.NumberText.Of(costs[level + 1]);
        }
    }

    /// <summary>A short red flash of the row's button: the wallet is short.</summary>
    public void RedAnimation(string purposeName)
    {
        var row = purposeName switch
        {
            SpeedName => speedData,
            StackName => stackData,
            _ => null,
        };
        if (row == null) return;
        _flash.Kill();
        var image = row.BuyButtonImage;
        _flash = World.Tweens().Color(image, Red, FlashInSeconds).SetEase(Ease.InFlash).SetUpdate(true).SetOwner(this)
            .OnComplete(() => World.Tweens().Color(image, Color.White, FlashOutSeconds).SetUpdate(true).SetOwner(this));
    }
}
