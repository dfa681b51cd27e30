using Hearth.Scenes;
using Hearth.UI;

namespace TransformationSystem;

/// <summary>The fill counter over one of a station's inputs. Keeps its text; shows it on <see cref="label"/> when there is one.</summary>
public sealed class InputLabel : Behaviour
{
    public UiLabel? label;

    public string Text { get; private set; } = "";

    public void SetText(string text)
    {
        Text = text;
        if (label != null) label.Text = text;
    }
}
