/*
 * Checks how SpotLightSetter raises and lowers its lamps and shows or hides their parent. Rig
 * builds one lamp with a target of 1.5 under an inactive parent and steps a frame before handing
 * everything over. The tests then call SetLights with a duration, a delay and a direction, and
 * step game time to look at the ramp before, during and after it.
 */
using Hearth.Rendering;
using Hearth.Scenes;

namespace Bakery.Tests.DayNight;

public class SpotLightSetterTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, which each test does through its
    /// using variable.
    /// </summary>
    private static (GameTestWorld T, SpotLightSetter Setter, SceneObject Parent, SpotLight Light) Rig()
    {
        var t = new GameTestWorld();
        var holder = t.World.CreateObject("Lamps");
        var parent = t.World.CreateObject("Lights", holder, active: false);
        var light = t.World.CreateObject("Lamp", parent).AddComponent(new SpotLight { Intensity = 0f });
        var setter = holder.AddComponent(new SpotLightSetter { lightParent = parent });
        setter.lights.Add(new SpotLightSetter.SpotLight { spotLight = light, targetIntensify = 1.5f });
        t.Host.StepFrame();
        return (t, setter, parent, light);
    }

    [Fact]
    public void Opening_waits_its_delay_shows_the_lights_and_ramps_from_zero_and_closing_hides_them_again()
    {
        var (t, setter, parent, light) = Rig();
        using var _ = t;
        light.Intensity = 0.9f;
        setter.SetLights(2f, 1f, true);
        // Just short of the one-second delay. A lamp under an inactive parent is also missing from
        // the render scene's list.
        t.Host.StepSeconds(0.95);
        Assert.False(parent.ActiveSelf);
        Assert.Empty(RenderScene.Of(t.World).SpotLights);
        t.Host.StepSeconds(0.1);
        Assert.True(parent.ActiveSelf);
        Assert.InRange(light.Intensity, 0f, 0.1f); // from 0, not from where it was
        // Now 1.05 seconds into the two-second ramp: 1.05 / 2 × 1.5 is about 0.79, inside the
        // tolerance around 0.75.
        t.Host.StepSeconds(1);
        Assert.Equal(0.75f, light.Intensity, 0.05f);
        t.Host.StepSeconds(1.05);
        Assert.Equal(1.5f, light.Intensity);
        Assert.False(setter.IsRamping);

        setter.SetLights(0.5f, 0f, false);
        t.Host.StepSeconds(0.25);
        Assert.Equal(0.75f, light.Intensity, 0.08f); // its first step comes at once, a frame ahead
        t.Host.StepSeconds(0.3);
        Assert.Equal(0f, light.Intensity);
        Assert.False(parent.ActiveSelf);
        Assert.Empty(RenderScene.Of(t.World).SpotLights);
    }

    [Fact]
    public void A_new_request_replaces_a_ramp_still_waiting_so_the_lamps_stay_out()
    {
        var (t, setter, parent, light) = Rig();
        using var _ = t;
        setter.SetLights(1f, 5f, true);
        t.Host.StepSeconds(2);
        setter.SetLights(0.5f, 0f, false);
        // The first request would have lit the lamps from 5 to 6 seconds. Stepping to 12 proves
        // that it was dropped and not merely postponed.
        t.Host.StepSeconds(10);
        Assert.False(parent.ActiveSelf);
        Assert.Equal(0f, light.Intensity);
    }

    [Fact]
    public void SetLightIntensity_sets_every_light_at_once_and_leaves_the_parent_alone()
    {
        var (t, setter, parent, light) = Rig();
        using var _ = t;
        setter.SetLightIntensity(0.4f);
        // The value is taken as an absolute intensity, not as a share of the lamp's 1.5 target,
        // which would give 0.6.
        Assert.Equal(0.4f, light.Intensity);
        Assert.False(parent.ActiveSelf);
    }
}
