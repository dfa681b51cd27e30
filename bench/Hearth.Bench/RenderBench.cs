using System.Diagnostics;
using System.Numerics;
using Hearth;
using Hearth.Diagnostics;
using Hearth.Mathematics;
using Hearth.Raylib;
using Hearth.Rendering;
using Hearth.Scenes;

/// <summary>
/// Frame time of the window renderer with a given number of drawn items (five kinds of repeated
/// item, so they go out instanced, a tenth of them spinning), vsync off, the frame rate uncapped,
/// multisampling chosen as the game does (off on a software renderer; HEARTH_BENCH_MSAA=0 or 1
/// forces it). Prints the host's own frame-time percentiles. Run under xvfb-run for the
/// software-rendered figure.
/// </summary>
public static class RenderBench
{
    public static void Run(IReadOnlyList<int> itemCounts, int frames = 600)
    {
        bool? msaa = Environment.GetEnvironmentVariable("HEARTH_BENCH_MSAA") switch { "0" => false, "1" => true, _ => null };
        foreach (var items in itemCounts) Run(items, frames, msaa);
    }

    public static void Run(int itemCount, int frames, bool? antialiasing)
    {
        const int warmup = 60;
        using var world = new World(new WorldOptions { RandomSeed = 7 });
        world.TargetFrameRate = 0;
        var triangles = Build(world, itemCount);

        var host = new RaylibHost { Title = "Hearth render bench", InstallDefaultInput = false };
        var frame = 0;
        host.Run(world, new RunOptions
        {
            QuitAfterFrames = frames, VSync = false, Antialiasing = antialiasing,
            MeasureFrame = _ => frame++ >= warmup,
        });

        var stats = FrameStats.Of(world);
        var run = stats.Run();
        if (run.Frames == 0) { Console.WriteLine("render: too few frames to measure"); return; }
        var last = stats.Last;
        var mean = stats.RunMeanMs;
        Console.WriteLine($"render: {last.DrawnItems} items ({triangles} triangles, {last.Triangles} drawn) in {last.DrawCalls} draw calls, msaa {(host.Antialiased ? "4x" : "off")}: mean {mean:0.00} ms, {run}");
    }

    private static int Build(World world, int limit)
    {
        var triangles = 0;
        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
        sun.AddComponent(new DirectionalLight { Color = Color.FromHex("#FFF1DC"), Intensity = 0.5f });
        // HEARTH_BENCH_SPOTS=0 draws without the four spot lights (the lit shader's plain variant).
        var spots = Environment.GetEnvironmentVariable("HEARTH_BENCH_SPOTS") == "0" ? 0 : 4;
        for (var i = 0; i < spots; i++)
        {
            var s = world.CreateObject("Spot");
            s.Transform.Position = new Vector3(-15 + i * 10, 6, 0);
            s.Transform.LookAt(new Vector3(-15 + i * 10, 0, 0));
            s.AddComponent(new SpotLight { Color = Color.FromHex("#FFD59A"), Intensity = 0.5f, Range = 12f, Angle = 60f });
        }
        var ground = world.CreateObject("Ground");
        ground.AddComponent(new MeshRenderer(MeshBuilder.Plane(60, 60), new Material(Color.FromHex("#BDE8B5"))));

        var kinds = new (Mesh Mesh, Material Material)[]
        {
            // Item-sized low-poly meshes, 12 to 48 triangles each, as the game's carried goods are.
            (MeshBuilder.Box(new Vector3(0.6f)), new Material(Color.FromHex("#FF9AA2"))),
            (MeshBuilder.Sphere(0.3f, 8, 4), new Material(Color.FromHex("#FFE27A"))),
            (MeshBuilder.Cone(0.3f, 0.6f, 8), new Material(Color.FromHex("#C3B1E1"))),
            (MeshBuilder.Capsule(0.18f, 0.7f, 8, 1), new Material(Color.FromHex("#F2B55E"))),
            (MeshBuilder.Cylinder(0.3f, 0.4f, 8), new Material(Color.FromHex("#A0E7E5"))),
        };
        var side = (int)MathF.Ceiling(MathF.Sqrt(limit));
        var count = 0;
        for (var z = 0; z < side && count < limit; z++)
            for (var x = 0; x < side && count < limit; x++, count++)
            {
                var (mesh, material) = kinds[count % kinds.Length];
                var o = world.CreateObject("Item");
                o.Transform.Position = new Vector3((x - side / 2f) * 1.1f, 0.4f, (z - side / 2f) * 1.1f);
                o.AddComponent(new MeshRenderer(mesh, material));
                triangles += mesh.TriangleCount;
                if (count % 10 == 0) o.AddComponent(new Spinner());
            }

        var camera = world.CreateObject("Camera");
        camera.Transform.EulerAngles = new Vector3(50f, 45f, 0f);
        camera.Transform.Position = -camera.Transform.Forward * 60f;
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = MathF.Max(22f, side * 0.49f), NearClip = 1f, FarClip = 200f });
        return triangles;
    }

    private sealed class Spinner : Behaviour
    {
        protected override void Update() =>
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, World.Time.DeltaTime * 2f);
    }
}
