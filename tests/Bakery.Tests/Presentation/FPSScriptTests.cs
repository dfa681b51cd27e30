using Hearth.UI;

namespace Bakery.Tests.Presentation;

public class FPSScriptTests
{
    [Theory]
    [InlineData(59.4f, 59)]
    [InlineData(60.5f, 60)] // halves to even
    [InlineData(61.5f, 62)]
    [InlineData(0f, 0)]
    public void The_number_is_rounded_halves_to_even(float fps, long shown) => Assert.Equal(shown, FPSScript.Rounded(fps));

    [Fact]
    public void It_smooths_the_real_frame_time_and_shows_the_rate_once_toggled()
    {
        using var t = new GameTestWorld();
        var toggle = false;
        var fps = t.World.CreateObject("FPS").AddComponent(new FPSScript { togglePressed = () => toggle });
        t.World.Time.TimeScale = 0.25f; // real frame time counts, not game time
        t.Host.StepFrames(120);
        Assert.InRange(fps.fps, 59.5f, 60.5f);

        var label = fps.label!;
        Assert.False(fps.Visible);
        Assert.False(label.SceneObject.ActiveInHierarchy);
        Assert.Equal(UiHorizontalAlign.Left, label.HorizontalAlign);
        Assert.Equal(UiVerticalAlign.Top, label.VerticalAlign);
        Assert.Equal(40f, label.FontSize);
        var rect = label.GetComponent<UiRect>()!;
        Assert.Equal(new System.Numerics.Vector2(10f, 10f), rect.AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(100f, 20f), rect.SizeDelta);

        toggle = true;
        t.Host.StepFrame();
        toggle = false;
        Assert.True(fps.Visible);
        Assert.True(label.SceneObject.ActiveInHierarchy);
        Assert.Equal("FPS: 60", label.Text);

        t.Host.FrameDelta = 1f / 30f;
        t.Host.StepFrames(120);
        Assert.Equal("FPS: 30", label.Text);

        fps.Toggle();
        Assert.False(label.SceneObject.ActiveInHierarchy);
    }
}
