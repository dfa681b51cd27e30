/*
 * Lays out the static scenery: ground, paths, fences, shop entrance, trees, flowers and bushes,
 * plus the unseen walls around the play area. Build does it in one pass, and everything it makes
 * hangs under a single "Environment" object below the given root, so all positions here are local
 * to that root. Ground, Path and Prop each turn one mesh into one placed object, while Boundary
 * hands its walls to the shared Solids. The fences are only meshes; what blocks the player is
 * Boundary, so the two must be moved together.
 */
using System.Numerics;
using Bakery.Art;
using Bakery.Layout;
using Hearth;
using Hearth.Rendering;
using Hearth.Scenes;

namespace Bakery.Scenes;

/// <summary>The ground, the paths, the fences and the greenery around the bakery.</summary>
public static class EnvironmentBuilder
{
    public static void Build(World world, SceneObject root, Solids solids)
    {
        var m = SceneMaterials.Of(world);
        var env = world.CreateObject("Environment", root);

        Ground(world, env, "Ground Zone 1", GameLayout.Zone1, m.Ground);
        Ground(world, env, "Ground Zone 2", GameLayout.Zone2, m.GroundZone2);
        // A wide margin of grass beyond the fences, so the edge of the world never shows. It goes
        // round the zones rather than under them: on a software renderer every covered pixel counts.
        var (minX, minZ, maxX, maxZ) = (GameLayout.Zone1.MinX, GameLayout.Zone1.MinZ, GameLayout.Zone2.MaxX, GameLayout.Zone1.MaxZ);
        const float margin = 45f;
        // The north and south strips run the full width plus both margins and so fill the corners;
        // west and east span only the zones' depth, which keeps the four from overlapping.
        Ground(world, env, "Meadow North", (minX - margin, maxZ, maxX + margin, maxZ + margin), m.Ground);
        Ground(world, env, "Meadow South", (minX - margin, minZ - margin, maxX + margin, minZ), m.Ground);
        Ground(world, env, "Meadow West", (minX - margin, minZ, minX, maxZ), m.Ground);
        Ground(world, env, "Meadow East", (maxX, minZ, maxX + margin, maxZ), m.Ground);

        // The shop floor in front of the desk and the stands, and the walks behind them.
        Path(world, env, new Vector3(5f, 0, -9.3f), new Vector3(44f, 1, 5.4f));
        Path(world, env, new Vector3(-15.5f, 0, -11f), new Vector3(3f, 1, 2f));
        Path(world, env, new Vector3(9f, 0, -1.85f), new Vector3(50f, 1, 1.4f));
        Path(world, env, new Vector3(9f, 0, 5.2f), new Vector3(50f, 1, 1.1f));
        // Spans z = -1.9 to 6.1, joining the west ends of the two long walks at z = -1.85 and z =
        // 5.2.
        Path(world, env, new Vector3(-16f, 0, 2.1f), new Vector3(1.1f, 1, 8f));

        var plain = m.Plain;
        var fence = SharedModels.Fence(3f);
        // Panels are placed by their centres, half a panel in and then every 3 units. A side that
        // isn't a multiple of 3 won't end flush: 31 units get ten panels and a gap of 1, 32 get
        // eleven and overshoot by 1.
        for (var x = GameLayout.Zone1.MinX + 1.5f; x < GameLayout.Zone2.MaxX; x += 3f)
        {
            Prop(world, env, "Fence", fence, plain, new Vector3(x, 0, GameLayout.Zone1.MaxZ), 0f);
            // The south side has panels only from beyond the door; the open stretch is still
            // closed by Boundary.
            if (x > GameLayout.ShopDoor.X + 3f) Prop(world, env, "Fence", fence, plain, new Vector3(x, 0, GameLayout.Zone1.MinZ), 0f);
        }
        for (var z = GameLayout.Zone1.MinZ + 1.5f; z < GameLayout.Zone1.MaxZ; z += 3f)
        {
            // Leaves the southern end of the west side without panels.
            if (z > -8f) Prop(world, env, "Fence", fence, plain, new Vector3(GameLayout.Zone1.MinX, 0, z), 90f);
            Prop(world, env, "Fence", fence, plain, new Vector3(GameLayout.Zone2.MaxX, 0, z), 90f);
        }
        Boundary(world, env, solids);

        Prop(world, env, "Shop Door", SharedModels.ShopEntrance(3.4f), plain, GameLayout.ShopDoor, 90f);

        // Greenery outside the fences, scattered but repeatable.
        var rng = new Random(11);
        var trees = new[] { SharedModels.Tree(0), SharedModels.Tree(1), SharedModels.Tree(2) };
        var bushes = new[] { SharedModels.Bush(0), SharedModels.Bush(1) };
        var flowers = new[] { SharedModels.FlowerPatch(0), SharedModels.FlowerPatch(1), SharedModels.FlowerPatch(2) };
        // Trees take the four sides in turn: north, east, west, south. Each stands 2.5 to 8.5
        // units outside the fence line. All draws share one seeded sequence, so adding, removing
        // or reordering a draw moves every later tree and flower.
        for (var i = 0; i < 46; i++)
        {
            var side = i % 4;
            var t = (float)rng.NextDouble();
            var d = 2.5f + (float)rng.NextDouble() * 6f;
            var p = side switch
            {
                0 => new Vector3(Lerp(GameLayout.Zone1.MinX, GameLayout.Zone2.MaxX, t), 0, GameLayout.Zone1.MaxZ + d),
                1 => new Vector3(GameLayout.Zone2.MaxX + d, 0, Lerp(GameLayout.Zone1.MinZ, GameLayout.Zone1.MaxZ, t)),
                2 => new Vector3(GameLayout.Zone1.MinX - d, 0, Lerp(-6f, GameLayout.Zone1.MaxZ, t)),
                _ => new Vector3(Lerp(-6f, GameLayout.Zone2.MaxX, t), 0, GameLayout.Zone1.MinZ - d),
            };
            var o = Prop(world, env, "Tree", trees[rng.Next(trees.Length)], plain, p, (float)rng.NextDouble() * 360f);
            o.Transform.LocalScale = new Vector3(0.9f + (float)rng.NextDouble() * 0.5f);
            o.GetComponent<MeshRenderer>()!.CastBlobShadow = true;
        }
        // Even turns go along the north fence and odd ones along the west, both 0.9 inside the
        // line.
        for (var i = 0; i < 24; i++)
        {
            var inside = i % 2 == 0;
            var p = inside
                ? new Vector3(Lerp(GameLayout.Zone1.MinX + 1, GameLayout.Zone2.MaxX - 1, (float)rng.NextDouble()), 0, GameLayout.Zone1.MaxZ - 0.9f)
                : new Vector3(GameLayout.Zone1.MinX + 0.9f, 0, Lerp(-6f, GameLayout.Zone1.MaxZ - 1, (float)rng.NextDouble()));
            Prop(world, env, "Flowers", flowers[rng.Next(flowers.Length)], plain, p, (float)rng.NextDouble() * 360f);
        }
        // Placed by hand without random draws: the whole part of X picks the mesh (-16.5 gives 0,
        // 25 gives 1) and Z sets the turn.
        foreach (var p in new[] { new Vector3(-16.5f, 0, -7f), new Vector3(-16.5f, 0, -3f), new Vector3(-3f, 0, 12.8f), new Vector3(25f, 0, 12.8f), new Vector3(33f, 0, -12.5f) })
            Prop(world, env, "Bush", bushes[(int)p.X & 1], plain, p, p.Z * 20f);
    }

    /// <summary>Invisible walls along the fences (and across the door) keep the player inside the bakery.</summary>
    private static void Boundary(World world, SceneObject env, Solids solids)
    {
        var (minX, minZ, _, maxZ) = GameLayout.Zone1;
        var maxX = GameLayout.Zone2.MaxX;
        var cx = (minX + maxX) * 0.5f;
        var o = world.CreateObject("Boundary", env);
        // Each wall is 1 thick and centred 0.5 outside the edge, so its inner face lies on the
        // zone's edge. The extra 2 in length carries it 1 past each corner, closing the joint with
        // its neighbour.
        solids.Add(o, new Vector3(cx, 1, maxZ + 0.5f), new Vector3(maxX - minX + 2, 2, 1));
        solids.Add(o, new Vector3(cx, 1, minZ - 0.5f), new Vector3(maxX - minX + 2, 2, 1));
        // The side walls are centred on z = 0, so they rely on Zone1 reaching about equally far
        // north and south of it.
        solids.Add(o, new Vector3(maxX + 0.5f, 1, 0), new Vector3(1, 2, maxZ - minZ + 2));
        solids.Add(o, new Vector3(minX - 0.5f, 1, 0), new Vector3(1, 2, maxZ - minZ + 2));
    }

    private static void Ground(World world, SceneObject parent, string name, (float MinX, float MinZ, float MaxX, float MaxZ) r, Material material)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3((r.MinX + r.MaxX) * 0.5f, 0f, (r.MinZ + r.MaxZ) * 0.5f);
        // Midpoint as position and extent as scale work because the patch mesh is taken as one
        // unit square around its origin.
        o.Transform.LocalScale = new Vector3(r.MaxX - r.MinX, 1f, r.MaxZ - r.MinZ);
        o.AddComponent(new MeshRenderer(SharedModels.GroundPatch(), material));
    }

    private static void Path(World world, SceneObject parent, Vector3 center, Vector3 size)
    {
        var o = world.CreateObject("Path", parent);
        // Just above the grass and below the blob shadows (drawn at 0.02 in the world), so neither flickers.
        o.Transform.LocalPosition = center + new Vector3(0, 0.004f, 0);
        // Only X and Z of the size count; its Y is ignored.
        o.Transform.LocalScale = new Vector3(size.X, 1f, size.Z);
        o.AddComponent(new MeshRenderer(SharedModels.GroundPatch(), SceneMaterials.Of(world).Path));
    }

    /// <summary>
    /// Yaw is in degrees. The object is returned so that a caller can adjust it further, as the
    /// trees do with scale and shadow.
    /// </summary>
    public static SceneObject Prop(World world, SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, float yaw)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        o.AddComponent(new MeshRenderer(mesh, material));
        return o;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
