/*
 * Checks the meshes MeshBuilder makes and the rules Mesh enforces on its arrays. Primitives are
 * named by strings that Make turns into meshes, so one theory can cover the whole list.
 * AssertFacesOutward is the shared test of winding against normals, used on primitives as well as
 * on appended, mirrored and flattened meshes.
 */
using System.Numerics;
using Hearth.Mathematics;
using Hearth.Rendering;

namespace Hearth.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each name needs an arm in Make, otherwise its case fails with ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Primitives => new() { "box", "rounded", "cylinder", "cone", "tapered", "sphere", "flat sphere", "capsule", "torus", "plane", "disc", "soft disc" };

    /// <summary>
    /// The sizes here are tied to the expected sizes in the bounds test; change both together.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(1, 2, 3)),
        "rounded" => MeshBuilder.RoundedBox(new Vector3(1, 2, 3), 0.3f, 2),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f),
        "cone" => MeshBuilder.Cone(0.5f, 2f),
        "tapered" => MeshBuilder.TaperedCylinder(0.3f, 0.6f, 1f, 9, smooth: false),
        "sphere" => MeshBuilder.Sphere(1f),
        "flat sphere" => MeshBuilder.Sphere(1f, 8, 5, smooth: false),
        "capsule" => MeshBuilder.Capsule(0.4f, 2f),
        "torus" => MeshBuilder.Torus(1f, 0.3f),
        "plane" => MeshBuilder.Plane(2f, 3f, 2, 3),
        "disc" => MeshBuilder.Disc(1f, 16, Color.White, Color.Clear),
        "soft disc" => MeshBuilder.SoftDisc(1f, 0.5f, 16, Color.Black),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    // Front faces wind clockwise seen from outside: the right-handed cross product points inwards.
    private static void AssertFacesOutward(Mesh mesh)
    {
        // Without this an empty mesh would pass, since the loop below would not run.
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var cross = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // On smooth meshes the corner normals differ, so their sum stands for the face's
            // outward side. For corners (0,0,0), (1,0,0), (0,0,1) with normals up, the cross
            // product is (0,-1,0) and the dot product is negative, as required. A triangle without
            // area gives 0 and fails.
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(cross, normal) < 0, $"{mesh.Name}: triangle {t / 3} faces inwards");
        }
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_have_unit_normals_and_outward_faces(string name)
    {
        var mesh = Make(name);
        AssertFacesOutward(mesh);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
    }

    /// <summary>
    /// Radii appear doubled: a cylinder of radius 0.5 is 1 wide and a capsule of radius 0.4 is 0.8
    /// wide. The capsule's height of 2 includes its caps.
    /// </summary>
    [Theory]
    [InlineData("box", 1f, 2f, 3f)]
    [InlineData("rounded", 1f, 2f, 3f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    [InlineData("sphere", 2f, 2f, 2f)]
    [InlineData("capsule", 0.8f, 2f, 0.8f)]
    [InlineData("plane", 2f, 0f, 3f)]
    public void Primitives_are_centred_with_the_asked_size(string name, float x, float y, float z)
    {
        var bounds = Make(name).Bounds;
        // Compares the lengths of the diagonals, for the box sqrt(1 + 4 + 9), about 3.74.
        Assert.Equal(new Vector3(x, y, z).Length(), bounds.Size.Length(), 2);
        Assert.True(bounds.Center.Length() < 1e-3f, $"centre {bounds.Center}");
    }

    [Fact]
    public void Append_moves_recolours_and_keeps_each_part()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var red = Color.FromHex("#FF0000");
        var mesh = new MeshBuilder()
            .Append(box, new Vector3(0, 0.5f, 0), red)
            .Append(box, new Vector3(3, 0, 0), Quaternion.Identity, new Vector3(2f))
            .Build("pair");

        Assert.Equal(box.VertexCount * 2, mesh.VertexCount);
        Assert.Equal(box.TriangleCount * 2, mesh.TriangleCount);
        // The raised unit box spans -0.5 to 0.5 in X and 0 to 1 in Y. The doubled one spans 2 to 4
        // in X and -1 to 1 in Y and Z. The corners of the joint bounds therefore come from
        // different parts.
        Assert.Equal(new Vector3(-0.5f, -1f, -1f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(4f, 1f, 1f), mesh.Bounds.Max);
        Assert.NotNull(mesh.Colors);
        Assert.All(mesh.Colors!.Take(box.VertexCount), c => Assert.Equal(red, c));
        // Vertices keep the order of the Append calls. The second box was given no colour and is
        // filled with white, because the mesh holds a colour for each vertex once a part has one.
        Assert.All(mesh.Colors!.Skip(box.VertexCount), c => Assert.Equal(Color.White, c));
        AssertFacesOutward(mesh);
    }

    [Fact]
    public void A_mirroring_transform_keeps_faces_outward_and_normals_right()
    {
        // The negative X scale mirrors the mesh, which reverses the winding, and the uneven Z
        // scale would bend and stretch plain-transformed normals. Append has to make up for both.
        var mesh = new MeshBuilder().Append(MeshBuilder.Cone(0.5f, 1f), Matrix4x4.CreateScale(-1f, 1f, 2f)).Build();
        AssertFacesOutward(mesh);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void Flatten_gives_each_triangle_its_face_normal()
    {
        var flat = MeshBuilder.Flatten(MeshBuilder.Sphere(1f, 6, 4));
        AssertFacesOutward(flat);
        for (var t = 0; t < flat.Indices.Length; t += 3)
        {
            // Normals are read by corner position, not through Indices, which relies on Flatten
            // giving each triangle three vertices of its own, in order.
            Assert.Equal(flat.Normals[t], flat.Normals[t + 1]);
            Assert.Equal(flat.Normals[t], flat.Normals[t + 2]);
        }
    }

    [Fact]
    public void Mesh_rejects_inconsistent_arrays()
    {
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        // Three broken rules in turn: index 3 with only three vertices, two indices that make no
        // whole triangle, and two normals for three positions.
        Assert.Throws<ArgumentException>(() => new Mesh(p, n, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new Mesh(p, n, [0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh(p, n[..2], [0, 1, 2]));
    }

    [Fact]
    public void MarkChanged_bumps_the_version_and_refreshes_bounds()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        mesh.Positions[0] = new Vector3(5, 0, 0);
        // The vertex was written straight into the array, so this call is what recomputes the
        // bounds, from a Max.X of 0.5 to 5, and raises the version from 0 to 1.
        mesh.MarkChanged();
        Assert.Equal(1, mesh.Version);
        Assert.Equal(5f, mesh.Bounds.Max.X);
    }
}
