using System.Globalization;
using System.Numerics;
using Hearth.Diagnostics;
using Hearth.Mathematics;
using Hearth.Rendering;
using Hearth.Scenes;

namespace Hearth.Raylib.Tests;

/// <summary>
/// Copies of one box seen from straight above: three unlit ones tinted red, green and blue; two lit
/// white ones stretched unevenly (a parent scaled along x over a box tipped 45° about z, so its two
/// upper faces slope); and a third such box built as a mesh of its own, so it is drawn alone.
/// Run in a window child: prints the last frame's draw calls and where each sample point landed.
/// </summary>
public static class InstancingScene
{
    public static readonly (string Name, Vector3 Point)[] Samples =
    [
        ("red", new Vector3(-4f, 1f, 3f)), ("green", new Vector3(0f, 1f, 3f)), ("blue", new Vector3(4f, 1f, 3f)),
        // On the right and left upper faces of each stretched box.
        ("stretched right", new Vector3(-5f + 1f, 1f, -2f)), ("stretched left", new Vector3(-5f - 1f, 1f, -2f)),
        ("other stretched right", new Vector3(5f + 1f, 1f, -2f)),
        ("alone right", new Vector3(1f, 1f, -2f)), ("alone left", new Vector3(-1f, 1f, -2f)),
    ];

    /// <param name="handOff">Triangles between two hand-overs to the rasteriser; null leaves it to the host.</param>
    public static int Run(string screenshot, int? handOff = null)
    {
        using var world = new World();
        world.TargetFrameRate = 60;
        var settings = RenderSettings.Of(world);
        settings.AmbientSkyColor = Color.FromHex("#606060");
        settings.AmbientGroundColor = Color.FromHex("#101010");

        var sun = world.CreateObject("Sun");
        sun.Transform.Position = new Vector3(0, 10f, 0);
        sun.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        sun.AddComponent(new DirectionalLight { Intensity = 0.4f });

        var box = MeshBuilder.Box(Vector3.One);
        foreach (var (hex, x) in new[] { ("#FF0000", -4f), ("#00FF00", 0f), ("#0000FF", 4f) })
        {
            var tinted = world.CreateObject($"Box {hex}");
            tinted.Transform.Position = new Vector3(x, 0.5f, 3f);
            tinted.AddComponent(new MeshRenderer(box, new Material(Color.FromHex(hex)) { Unlit = true }));
        }

        var white = new Material { Name = "white" };
        Stretched(world, box, white, -5f);
        Stretched(world, box, white, 5f);
        Stretched(world, MeshBuilder.Box(Vector3.One), white, 0f);

        var camera = world.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 20f, 0);
        camera.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        var cam = camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 6f, NearClip = 0.5f, FarClip = 60f });

        var host = new RaylibHost { Title = "Hearth instancing", InstallDefaultInput = false };
        var report = host.Run(world, new RunOptions { QuitAfterFrames = 5, ScreenshotPath = screenshot, HandOffEveryTriangles = handOff });
        if (report.ScreenshotPath == null) { Console.Error.WriteLine("The screenshot was not written."); return 1; }
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"draw calls {FrameStats.Of(world).Last.DrawCalls.ToString(c)}");
        var size = Screen.Of(world).Size;
        foreach (var (name, point) in Samples)
        {
            var p = cam.WorldToScreen(point, size);
            Console.WriteLine($"at {name}: {((int)p.X).ToString(c)} {((int)p.Y).ToString(c)}");
        }
        return 0;
    }

    private static void Stretched(World world, Mesh mesh, Material material, float x)
    {
        var parent = world.CreateObject("Stretch");
        parent.Transform.Position = new Vector3(x, 0.3f, -2f);
        parent.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        var tipped = world.CreateObject("Tipped", parent);
        tipped.Transform.LocalEulerAngles = new Vector3(0, 0, 45f);
        tipped.AddComponent(new MeshRenderer(mesh, material));
    }
}
