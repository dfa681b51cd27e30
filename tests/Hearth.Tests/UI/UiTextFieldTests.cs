using Hearth.Input;
using Hearth.UI;

namespace Hearth.Tests.UI;

/// <summary>Typing into a field of a focus group: text in, Backspace out, keys that are letters stay text, a mask.</summary>
public class UiTextFieldTests
{
    private static readonly UiNavigationKeys Keys = new()
    {
        Next = [Key.Tab, Key.E], Previous = [Key.Q], Submit = [Key.Enter, Key.Space], Cancel = [Key.Escape, Key.Backspace],
    };

    [Fact]
    public void The_focused_field_takes_typing_and_keeps_letter_keys_from_moving_the_focus_while_tab_enter_and_escape_still_work()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var emailLabel = f.Box(canvas.SceneObject, "email text", 0, 0, 300, 40).SceneObject.AddComponent<UiLabel>();
        var email = f.Image(canvas.SceneObject, "email", 0, 0, 300, 40, Hearth.Mathematics.Color.White).SceneObject.AddComponent(new UiTextField { Label = emailLabel, Placeholder = "email", MaxLength = 12 });
        var passwordLabel = f.Box(canvas.SceneObject, "password text", 0, 50, 300, 40).SceneObject.AddComponent<UiLabel>();
        var password = f.Image(canvas.SceneObject, "password", 0, 50, 300, 40, Hearth.Mathematics.Color.White).SceneObject.AddComponent(new UiTextField { Label = passwordLabel, Masked = true });
        var button = f.Button(canvas.SceneObject, "link", 0, 100, 100, 40);
        var group = canvas.SceneObject.AddComponent(new UiFocusGroup { Keys = Keys });
        group.Add(email);
        group.Add(password);
        group.Add(button);
        var cancels = 0;
        var submits = new List<string>();
        group.Cancelled += () => cancels++;
        group.Submitted += c => submits.Add(c.Name);
        var changes = new List<string>();
        email.TextChanged += changes.Add;
        var keyboard = KeyboardState.Of(f.World);
        f.Step();
        Assert.Equal("email", emailLabel.Text); // the placeholder while empty

        // Q, E and the space bar move or press in this panel; in a field they are letters.
        keyboard.TypeText("queen bee");
        f.Step();
        Assert.Same(email, group.Focused);
        Assert.Equal("queen bee", email.Text);
        Assert.Empty(submits);
        // Backspace takes a letter off rather than leaving the panel.
        keyboard.Press(Key.Backspace);
        f.Step();
        Assert.Equal("queen be", email.Text);
        Assert.Equal(0, cancels);
        // No more than fits; what is shown follows.
        keyboard.TypeText("@example.org");
        f.Step();
        Assert.Equal("queen be@exa", email.Text);
        Assert.Equal("queen be@exa", emailLabel.Text);
        Assert.Equal(["queen bee", "queen be", "queen be@exa"], changes);
        // Nothing typed, nothing changes.
        f.Step(3);
        Assert.Equal(3, changes.Count);

        keyboard.Press(Key.Tab);
        f.Step();
        Assert.Same(password, group.Focused);
        keyboard.TypeText("s3cret pass");
        f.Step();
        Assert.Equal("s3cret pass", password.Text);
        Assert.Equal(new string(UiTextField.MaskChar, 11), passwordLabel.Text);
        Assert.Equal("queen be@exa", email.Text); // only the focused field types
        keyboard.Press(Key.Enter);
        f.Step();
        Assert.Equal(["password"], submits); // a field has no press of its own: the panel hears of it
        keyboard.Press(Key.Escape);
        f.Step();
        Assert.Equal(1, cancels);

        // Off the fields, Backspace and Space are the panel's again.
        keyboard.Press(Key.Tab);
        f.Step();
        keyboard.Press(Key.Backspace);
        keyboard.TypeText(" ");
        f.Step();
        Assert.Equal(2, cancels);
        Assert.Equal("s3cret pass", password.Text);
        Assert.Empty(f.Errors);
    }
}
