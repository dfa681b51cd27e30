/*
 * Tests the guidance and the camera visits in a small hand-built world, without the bakery scene.
 * Rig wires up a player, a joystick, two virtual cameras, a CamManager and a TutorialManager with
 * its marker and arrow, and Spot adds places to point at. Tests add targets or visits, step the
 * host by set times, and read which objects are active and where they stand. The step lengths
 * matter: they lie just before or after the delays being checked.
 */
using System.Numerics;
using Core;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.Scenes;

namespace Bakery.Tests.Tutorial;

/// <summary>Guidance targets, the marker and the arrow, and the camera visits they ask for.</summary>
public class GuidanceTests
{
    /// <summary>
    /// Marker, arrow and show camera start inactive, so finding one active later proves that the
    /// code under test switched it on.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            T = new GameTestWorld();
            Joystick = JoystickSystem.Of(T.World);
            Player = T.World.CreateObject("Player");
            T.World.CreateObject("GameManager").AddComponent(new GameManager { joystick = Joystick, playerTra = Player.Transform });
            T.World.CreateObject("Camera").AddComponent(new Camera { Orthographic = true, OrthographicSize = 10 });
            // Without a follow target a virtual camera is its own pose: high above, looking down at the origin.
            var mainObject = T.World.CreateObject("Main Cam");
            // From (0, 20, -20) towards the origin the view looks down at 45 degrees, with the
            // origin in the middle of the screen.
            mainObject.Transform.Position = new Vector3(0, 20, -20);
            mainObject.Transform.LookAt(Vector3.Zero);
            Main = mainObject.AddComponent(new VirtualCamera { Priority = 10, OrthographicSize = 10 });
            var showObject = T.World.CreateObject("Show Cam", (SceneObject?)null, active: false);
            // The show camera has the higher priority, 20 against 10, but plays no part while its
            // object is inactive.
            Show = showObject.AddComponent(new VirtualCamera { Priority = 20 });
            Cams = T.World.CreateObject("CamManager").AddComponent(new CamManager { mainCam = Main, showCam = Show });
            Marker = T.World.CreateObject("Marker", (SceneObject?)null, active: false);
            Arrow = T.World.CreateObject("Arrow", (SceneObject?)null, active: false);
            Tutorial = T.World.CreateObject("Tutorial").AddComponent(new TutorialManager { FTUEArrow = Marker, playerArrow = Arrow.Transform });
        }

        public GameTestWorld T { get; }
        public Joystick Joystick { get; }
        public SceneObject Player { get; }
        public VirtualCamera Main { get; }
        public VirtualCamera Show { get; }
        public CamManager Cams { get; }
        public SceneObject Marker { get; }
        public SceneObject Arrow { get; }
        public TutorialManager Tutorial { get; }

        public Transform Spot(string name, Vector3 at)
        {
            var o = T.World.CreateObject(name);
            o.Transform.Position = at;
            return o.Transform;
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The lower number is the more urgent: SpawnArea with 2 comes before OpenArea with 3, although
    /// it was added last.
    /// </summary>
    [Fact]
    public void The_most_urgent_target_is_shown_and_retiring_it_moves_on_after_a_quarter_second()
    {
        using var r = new Rig();
        var field = r.Spot("field", new Vector3(1, 0, 1));
        var stand = r.Spot("stand", new Vector3(-1, 0, 1));
        r.Tutorial.AddTarget(new FTUETarget(stand, "OpenArea", 3));
        // A second target with an id already present is not added, so three calls leave two
        // targets.
        r.Tutorial.AddTarget(new FTUETarget(stand, "OpenArea", 3));
        r.Tutorial.AddTarget(new FTUETarget(field, "SpawnArea", 2));
        Assert.Equal(2, r.Tutorial.targets.Count);
        r.T.Host.StepSeconds(0.3);
        Assert.Equal("SpawnArea", r.Tutorial.ActiveTarget?._id);
        Assert.True(r.Marker.ActiveSelf);
        Assert.Equal(field.Position, r.Marker.Transform.Position);

        r.Tutorial.EndFtue("SpawnArea");
        // After 0.2 s the retired target is still the active one; the further 0.1 s passes the
        // quarter second and the next takes over.
        r.T.Host.StepSeconds(0.2);
        Assert.Equal("SpawnArea", r.Tutorial.ActiveTarget?._id);
        r.T.Host.StepSeconds(0.1);
        Assert.Equal("OpenArea", r.Tutorial.ActiveTarget?._id);

        r.Tutorial.EndFtue("OpenArea");
        // With no target left the marker hides within the call itself, while the arrow is given
        // two frames to follow.
        Assert.False(r.Marker.ActiveSelf);
        r.T.Host.StepFrames(2);
        Assert.False(r.Arrow.ActiveSelf);
        var missing = Assert.Throws<ArgumentNullException>(() => r.Tutorial.EndFtue("OpenArea"));
        // The one-argument constructor of ArgumentNullException takes a parameter name, so the
        // text is found in ParamName.
        Assert.Equal(" Doesnt have any data with this OpenArea", missing.ParamName);
    }

    [Fact]
    public void The_player_arrow_shows_only_while_the_target_is_far()
    {
        using var r = new Rig();
        r.Tutorial.AddTarget(new FTUETarget(r.Spot("far", new Vector3(0, 0, 15)), "OpenArea", 3));
        r.T.Host.StepSeconds(0.4);
        Assert.True(r.Arrow.ActiveSelf);
        // Centred on the player (at the origin) and turned to the target; the scene lays the arrow out along the way.
        Assert.Equal(new Vector3(0f, TutorialManager.ArrowHeight, 0f), r.Arrow.Transform.Position);
        Assert.True(Vector3.Dot(r.Arrow.Transform.Forward, Vector3.UnitZ) > 0.999f);
        // Moving the player to z = 10 cuts the distance to the target from 15 to 5, which hides
        // the arrow but leaves the marker.
        r.Player.Transform.Position = new Vector3(0, 0, 10);
        r.T.Host.StepFrames(2);
        Assert.False(r.Arrow.ActiveSelf);
        Assert.True(r.Marker.ActiveSelf);
    }

    /// <summary>
    /// With a half height of 10 and a 45 degree view, z = 9.5 lies about 6.7 above the centre, or
    /// 0.84 of the screen height, past the 0.8 where the top fifth begins.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]     // in the middle of the view
    [InlineData(0f, 9.5f, true)]    // in the top fifth of the screen
    [InlineData(40f, 0f, true)]     // off to the side
    public void A_target_off_screen_or_in_the_top_fifth_gets_a_camera_visit(float x, float z, bool visit)
    {
        using var r = new Rig();
        r.T.Host.StepFrame(); // the brain puts the camera in place
        r.Tutorial.AddTarget(new FTUETarget(r.Spot("t", new Vector3(x, 0, z)), "OpenArea", 3));
        r.T.Host.StepSeconds(0.3);
        Assert.Equal(visit, r.Cams.isActive);
    }

    [Fact]
    public void Camera_visits_queue_up_and_the_joystick_comes_back_after_the_last()
    {
        using var r = new Rig();
        var a = r.Spot("a", new Vector3(5, 0, 5)).SceneObject;
        var b = r.Spot("b", new Vector3(-5, 0, 5)).SceneObject;
        r.Cams.AddTarget(a, 0.25f, 1f, 10f);
        r.Cams.AddTarget(b, 0.25f, 1f, 12f);
        r.T.Host.StepSeconds(0.1);
        // The joystick is already hidden during the first visit's 0.25 s, before the show camera
        // takes over.
        Assert.True(r.Cams.isActive);
        Assert.False(r.Joystick.IsVisible);
        r.T.Host.StepSeconds(0.3);
        Assert.Same(a.Transform, r.Show.Follow);
        Assert.True(r.Show.SceneObject.ActiveSelf);
        Assert.False(r.Main.SceneObject.ActiveSelf);
        // first: 0.25 + 1 + 0.7 x blend (1 s); then the second starts.
        r.T.Host.StepSeconds(1.8);
        // By now 0.1 + 0.3 + 1.8 = 2.2 s have passed, beyond the 1.95 s of the first visit. The
        // joystick must stay hidden between the two visits.
        Assert.Same(b.Transform, r.Show.Follow);
        Assert.Equal(12f, r.Show.OrthographicSize);
        Assert.False(r.Joystick.IsVisible);
        Assert.True(r.T.Host.RunUntil(() => !r.Cams.isActive, 5));
        Assert.True(r.Joystick.IsVisible);
        Assert.True(r.Main.SceneObject.ActiveSelf);
        Assert.False(r.Show.SceneObject.ActiveSelf);
        // Each visit logs the name of the object it shows.
        Assert.Contains("a", r.T.Log.Messages());
        Assert.Contains("b", r.T.Log.Messages());
    }
}
