/*
 * Fills a world with lights, props, a character, a particle source and cameras, then adds the UI
 * and returns the player object. Build runs once from top to bottom; the character comes before
 * the follow camera, which needs its transform. Meshes come from MeshBuilder and DemoModels, and
 * repeated props reuse one mesh and one material. After that the scene moves through its
 * components: DemoWalker drives the character and DemoPuffer fires the particles.
 */
using System.Numerics;
using Hearth.Mathematics;
using Hearth.Particles;
using Hearth.Rendering;
using Hearth.Scenes;

namespace Hearth.Raylib.Demo;

/// <summary>
/// A small lit scene that exercises the renderer: pastel ground, coloured boxes, a machine under
/// a spot light, a row of instanced crates, a see-through locked preview, a walking character with
/// a blob shadow followed by an orthographic camera, and a particle puff. Runs headless too.
/// </summary>
public static class TestScene
{
    /// <summary>Builds the scene into the world's active scene and returns the player.</summary>
    public static SceneObject Build(World world)
    {
        var settings = RenderSettings.Of(world);
        settings.ClearColor = Color.FromHex("#BFE3F2");
        settings.AmbientSkyColor = Color.FromHex("#A3A6BD");
        settings.AmbientGroundColor = Color.FromHex("#918496");

        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
        sun.AddComponent(new DirectionalLight { Color = Color.FromHex("#FFF1DC"), Intensity = 0.5f });

        var ground = world.CreateObject("Ground");
        ground.AddComponent(new MeshRenderer(MeshBuilder.Plane(40f, 40f), new Material(Color.FromHex("#BDE8B5")) { Name = "grass" }));
        var path = world.CreateObject("Path");
        // Lifted slightly above the ground, since two planes at the same height would flicker
        // against each other.
        path.Transform.Position = new Vector3(0, 0.005f, 2f);
        path.AddComponent(new MeshRenderer(MeshBuilder.Plane(4f, 16f), new Material(Color.FromHex("#F6E3C6")) { Name = "path" }));

        // One unit-sized mesh serves all the boxes; scale sets the size, and each box has its own
        // material only for its colour.
        var boxMesh = MeshBuilder.RoundedBox(Vector3.One, 0.15f, 2);
        var boxes = new (string Hex, Vector3 Position, float Size)[]
        {
            ("#FF9AA2", new Vector3(-4f, 0, -3f), 1.2f),
            ("#FFE27A", new Vector3(-5.5f, 0, 0.5f), 0.9f),
            ("#A0E7E5", new Vector3(4.5f, 0, 3.5f), 1.0f),
            ("#C3B1E1", new Vector3(-3f, 0, 4.5f), 1.4f),
            ("#FFB480", new Vector3(5.5f, 0, -1f), 0.8f),
        };
        foreach (var (hex, position, size) in boxes)
        {
            var box = world.CreateObject($"Box {hex}");
            // The mesh is centred on its origin, so it is raised by half its size to rest on the
            // ground: a 1.2 box has its centre at 0.6.
            box.Transform.Position = position + new Vector3(0, size * 0.5f, 0);
            box.Transform.LocalScale = new Vector3(size);
            // The yaw derives from the position to vary the boxes without randomness: x = -4 gives
            // -36 degrees.
            box.Transform.EulerAngles = new Vector3(0, position.X * 9f, 0);
            box.AddComponent(new MeshRenderer(boxMesh, new Material(Color.FromHex(hex))) { CastBlobShadow = true });
        }

        var machine = world.CreateObject("Machine");
        machine.Transform.Position = new Vector3(1.5f, 0, -5f);
        machine.AddComponent(new MeshRenderer(DemoModels.Machine(Color.FromHex("#FF8FA3")), new Material()) { CastBlobShadow = true });
        var spot = world.CreateObject("Machine Spot");
        spot.Transform.Position = new Vector3(1.5f, 6f, -3.5f);
        // Aim only after placing the light, because the direction depends on its position. The
        // target is about 6.2 away, well within the range of 12.
        spot.Transform.LookAt(new Vector3(1.5f, 0f, -5f));
        spot.AddComponent(new SpotLight { Color = Color.FromHex("#FFD59A"), Intensity = 0.45f, Range = 12f, Angle = 55f });

        // Repeated items share a mesh and a material, so they go out in one instanced draw.
        var crate = DemoModels.Crate();
        var wood = new Material { Name = "crate" };
        var loaf = DemoModels.Loaf();
        var bread = new Material { Name = "loaf" };
        for (var i = 0; i < 6; i++)
        {
            var c = world.CreateObject($"Crate {i}");
            // Centres run from x = -7.5 to -2.5; with rims 0.84 wide, neighbours are 0.16 apart.
            c.Transform.Position = new Vector3(-7.5f + i * 1.0f, 0, -7f);
            c.AddComponent(new MeshRenderer(crate, wood));
            // The loaf is a child of its crate, so its local height of 0.6 is the crate's top and
            // it follows the crate if that moves.
            var l = world.CreateObject($"Loaf {i}", c);
            l.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
            l.Transform.LocalEulerAngles = new Vector3(0, 20f * i, 0);
            l.AddComponent(new MeshRenderer(loaf, bread));
        }

        var tree = DemoModels.Tree();
        var leaves = new Material { Name = "tree" };
        foreach (var p in new[] { new Vector3(8f, 0, -6f), new Vector3(-9f, 0, 6f), new Vector3(9f, 0, 7f), new Vector3(-8.5f, 0, -2.5f) })
        {
            var t = world.CreateObject("Tree");
            t.Transform.Position = p;
            t.AddComponent(new MeshRenderer(tree, leaves) { CastBlobShadow = true });
        }

        // A locked stand: a see-through preview over its unlock area.
        var preview = world.CreateObject("Locked Preview");
        // Half the box's height of 1.2, so it stands on the ground.
        preview.Transform.Position = new Vector3(5f, 0.6f, -5f);
        preview.AddComponent(new MeshRenderer(MeshBuilder.RoundedBox(new Vector3(1.8f, 1.2f, 1.2f), 0.2f, 2), new Material(Color.FromHex("#FFFFFF").WithAlpha(0.45f), transparent: true)));
        var area = world.CreateObject("Unlock Area");
        // The disc lies just above the ground and reaches back to z = -3.9, short of the preview's
        // front at -4.4.
        area.Transform.Position = new Vector3(5f, 0.03f, -2.8f);
        area.AddComponent(new MeshRenderer(MeshBuilder.Disc(1.1f, 32, Color.White, Color.White), new Material(Color.FromHex("#FFFFFF").WithAlpha(0.6f), transparent: true) { Unlit = true }));

        var player = BuildCharacter(world);

        var puff = world.CreateObject("Puff");
        // This is the mouth of the machine's funnel: machine x 1.5 plus 0.3, and funnel centre 1.9
        // plus half its height of 0.6. Move it along with the machine.
        puff.Transform.Position = new Vector3(1.8f, 2.2f, -5f);
        puff.AddComponent(new ParticleBurst { Count = 14, Speed = 3f, Color = Color.FromHex("#FFE27A"), Size = 0.16f, Lifetime = 1.1f, Gravity = 5f });
        // DemoPuffer looks for the ParticleBurst on its own object, so both belong here. Its
        // default interval of 1.2 s outlasts the 1.1 s particle lifetime, so one puff fades before
        // the next.
        puff.AddComponent(new DemoPuffer());

        var camera = world.CreateObject("Main Camera");
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 7f, NearClip = 0.5f, FarClip = 120f });
        var follow = world.CreateObject("Follow Camera");
        // DemoWalker reads the active virtual camera's yaw, so turning this camera also turns the
        // walking directions.
        follow.AddComponent(new VirtualCamera { Follow = player.Transform, Offset = new Vector3(0, 0.8f, 0), OrthographicSize = 7f, Distance = 40f, Damping = 0.2f });
        TestSceneUi.Build(world);
        return player;
    }

    /// <summary>
    /// The root stays on the ground and carries the shadow and the walker; body and legs are
    /// children, so they can bob and swing without moving either.
    /// </summary>
    private static SceneObject BuildCharacter(World world)
    {
        var player = world.CreateObject("Player");
        player.Transform.Position = new Vector3(0, 0, 0.5f);
        player.Transform.EulerAngles = new Vector3(0, 200f, 0);
        player.AddComponent(new BlobShadow { Radius = 0.55f, Opacity = 0.4f });
        var look = new Material { Name = "character" };
        var body = world.CreateObject("Body", player);
        // DemoWalker overwrites this height each frame from its own 0.5, so change both together.
        body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        body.AddComponent(new MeshRenderer(DemoModels.CharacterBody(), look));
        var leg = DemoModels.Leg();
        var left = world.CreateObject("Left Leg", player);
        // Hip height: the leg mesh reaches 0.48 below its origin, which leaves the sole 0.02 above
        // the ground.
        left.Transform.LocalPosition = new Vector3(-0.14f, 0.5f, 0);
        left.AddComponent(new MeshRenderer(leg, look));
        var right = world.CreateObject("Right Leg", player);
        right.Transform.LocalPosition = new Vector3(0.14f, 0.5f, 0);
        right.AddComponent(new MeshRenderer(leg, look));
        // Added last because it needs the transforms of all three parts.
        player.AddComponent(new DemoWalker { Body = body.Transform, LeftLeg = left.Transform, RightLeg = right.Transform });
        return player;
    }
}
