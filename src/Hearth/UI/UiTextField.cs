using Hearth.Input;

namespace Hearth.UI;

/// <summary>
/// A line of text the player types into while the field has the focus of the top focus group: typed
/// characters are added at the end, Backspace takes the last one off. While it has the focus it keeps
/// the keys that are also letters or a space (Q, E, P, Space) and Backspace to itself, so typing never
/// moves the focus or leaves the panel; Tab, the arrows, Enter and Escape still do. A masked field shows
/// one <see cref="MaskChar"/> per character (a password). The text changes only when a key is typed, so an
/// idle field costs nothing.
/// </summary>
public sealed class UiTextField : UiSelectable
{
    public const char MaskChar = '*';

    private static readonly Key[] TypingKeys = [Key.Q, Key.E, Key.P, Key.Space, Key.Backspace];
    private string _text = "";

    /// <summary>The most characters the field holds.</summary>
    public int MaxLength { get; set; } = 128;

    /// <summary>Shows <see cref="MaskChar"/> for each character instead of the text.</summary>
    public bool Masked { get; set; }

    /// <summary>Shows the text (or the placeholder while it is empty).</summary>
    public UiLabel? Label { get; set; }

    /// <summary>Shown, in <see cref="PlaceholderColor"/>, while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    public Mathematics.Color TextColor { get; set; } = Mathematics.Color.Black;
    public Mathematics.Color PlaceholderColor { get; set; } = Mathematics.Color.FromBytes(150, 150, 150);

    public string Text
    {
        get => _text;
        set
        {
            var next = value ?? "";
            if (next.Length > MaxLength) next = next[..MaxLength];
            if (string.Equals(next, _text, StringComparison.Ordinal)) return;
            _text = next;
            Show();
            Raise(TextChanged, _text);
        }
    }

    public event Action<string>? TextChanged;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    /// <summary>Takes this frame's typing; true when the field changed. Called by the UI for the focused field.</summary>
    internal bool TakeKeys(KeyboardState keys)
    {
        if (!IsInteractable) return false;
        var text = _text;
        var typed = keys.Typed;
        if (typed.Length > 0 && text.Length < MaxLength)
            text = string.Concat(text.AsSpan(), typed[..Math.Min(typed.Length, MaxLength - text.Length)]);
        if (keys.WasPressed(Key.Backspace) && text.Length > 0)
            text = text[..^1];
        keys.ClearTyped();
        UiNavigationKeys.Consume(keys, TypingKeys);
        if (ReferenceEquals(text, _text)) return false;
        Text = text;
        return true;
    }

    private void Show()
    {
        if (Label == null) return;
        var empty = _text.Length == 0;
        Label.Text = empty ? Placeholder : Masked ? new string(MaskChar, _text.Length) : _text;
        Label.Color = empty ? PlaceholderColor : TextColor;
    }
}
