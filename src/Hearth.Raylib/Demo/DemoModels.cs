/*
 * Builds the demo's meshes by appending primitives, each with an offset or matrix and a colour, to
 * a fresh MeshBuilder and baking the result into one mesh. The methods share nothing but the
 * colour table and build anew on each call, so a caller that wants instances to share a mesh must
 * keep the result. Origins matter to callers: props rest on y = 0, while the leg hangs from its
 * hip.
 */
using System.Numerics;
using Hearth.Mathematics;
using Hearth.Rendering;

namespace Hearth.Raylib.Demo;

/// <summary>Procedural low-poly models of the test scene, each one composed mesh in vertex colours.</summary>
public static class DemoModels
{
    public static readonly Color Skin = Color.FromHex("#FFD7B5");
    public static readonly Color Shirt = Color.FromHex("#FF8FA3");
    public static readonly Color Apron = Color.FromHex("#FFF8F0");
    public static readonly Color Trousers = Color.FromHex("#6C7BD9");
    public static readonly Color Hair = Color.FromHex("#8A5A44");
    /// <summary>
    /// Also colours the shoes in Leg.
    /// </summary>
    public static readonly Color Eye = Color.FromHex("#3B2F4A");
    public static readonly Color Wood = Color.FromHex("#D9A066");
    public static readonly Color WoodDark = Color.FromHex("#B97A45");

    /// <summary>Head, torso, apron, arms and chef's hat, standing on y = 0 (legs are separate so they can swing).</summary>
    public static Mesh CharacterBody()
    {
        var b = new MeshBuilder();
        b.Append(MeshBuilder.Capsule(0.32f, 0.9f, 12, 3), new Vector3(0, 0.85f, 0), Shirt);
        b.Append(MeshBuilder.RoundedBox(new Vector3(0.5f, 0.5f, 0.08f), 0.04f, 1), new Vector3(0, 0.72f, 0.29f), Apron);
        b.Append(MeshBuilder.Sphere(0.3f, 12, 8), new Vector3(0, 1.52f, 0), Skin);
        // The squash comes before the move, so the centre stays at 1.62. At radius 0.31 the hair
        // is wider than the head, but its front ends at z = 0.28, behind the face at 0.3.
        b.Append(MeshBuilder.Sphere(0.31f, 12, 8), Matrix4x4.CreateScale(1f, 0.6f, 1f) * Matrix4x4.CreateTranslation(0, 1.62f, -0.03f), Hair);
        b.Append(MeshBuilder.Sphere(0.045f, 6, 4), new Vector3(-0.11f, 1.55f, 0.27f), Eye);
        b.Append(MeshBuilder.Sphere(0.045f, 6, 4), new Vector3(0.11f, 1.55f, 0.27f), Eye);
        b.Append(MeshBuilder.Sphere(0.05f, 6, 4), new Vector3(0, 1.47f, 0.3f), Color.FromHex("#FFB08F"));
        // Chef's hat: a band and a puffy top.
        b.Append(MeshBuilder.Cylinder(0.24f, 0.22f, 12), new Vector3(0, 1.86f, 0), Apron);
        // Squashed to a half-height of 0.21, the puff starts at y = 1.84, inside the band that
        // ends at 1.97, so no gap shows.
        b.Append(MeshBuilder.Sphere(0.3f, 10, 6), Matrix4x4.CreateScale(1f, 0.7f, 1f) * Matrix4x4.CreateTranslation(0, 2.05f, 0), Apron);
        foreach (var side in new[] { -1f, 1f })
        {
            // Rotating before translating tilts the arm about its own middle. The lower end, 0.3
            // down, moves outward by 0.3 * sin(0.25), about 0.07, to x = 0.47, where the hand
            // sphere is placed; change the angle and the hand must move too.
            var arm = Matrix4x4.CreateRotationZ(side * 0.25f) * Matrix4x4.CreateTranslation(side * 0.4f, 0.9f, 0);
            b.Append(MeshBuilder.Capsule(0.1f, 0.6f, 8, 2), arm, Shirt);
            b.Append(MeshBuilder.Sphere(0.1f, 8, 5), new Vector3(side * 0.47f, 0.62f, 0), Skin);
        }
        return b.Build("demo character");
    }

    /// <summary>
    /// The origin is the hip, so rotating the object swings the leg from its top. The shoe's sole
    /// lies at -0.48, which suits a hip height of 0.5.
    /// </summary>
    public static Mesh Leg()
    {
        var b = new MeshBuilder();
        b.Append(MeshBuilder.Capsule(0.11f, 0.5f, 8, 2), new Vector3(0, -0.2f, 0), Trousers);
        b.Append(MeshBuilder.RoundedBox(new Vector3(0.2f, 0.12f, 0.3f), 0.05f, 1), new Vector3(0, -0.42f, 0.05f), Eye);
        return b.Build("demo leg");
    }

    /// <summary>A white machine with a coloured band and a funnel on top.</summary>
    public static Mesh Machine(Color band)
    {
        var b = new MeshBuilder();
        b.Append(MeshBuilder.RoundedBox(new Vector3(2f, 1.6f, 1.6f), 0.25f, 2), new Vector3(0, 0.8f, 0), Color.FromHex("#FAFAFF"));
        // The band is 0.06 larger than the body in width and depth, so it stands out 0.03 on each
        // side instead of sharing its faces.
        b.Append(MeshBuilder.RoundedBox(new Vector3(2.06f, 0.3f, 1.66f), 0.12f, 2), new Vector3(0, 0.95f, 0), band);
        b.Append(MeshBuilder.TaperedCylinder(0.25f, 0.55f, 0.6f, 12), new Vector3(0.3f, 1.9f, 0), Color.FromHex("#E8E8F4"));
        b.Append(MeshBuilder.Cylinder(0.12f, 0.5f, 8), new Vector3(-0.55f, 1.8f, -0.3f), Color.FromHex("#C9C9DA"));
        b.Append(MeshBuilder.Sphere(0.14f, 8, 5), new Vector3(-0.6f, 1.1f, 0.83f), Color.FromHex("#FF6F7D"));
        return b.Build("demo machine");
    }

    public static Mesh Crate()
    {
        var b = new MeshBuilder();
        b.Append(MeshBuilder.RoundedBox(new Vector3(0.8f, 0.6f, 0.8f), 0.08f, 1), new Vector3(0, 0.3f, 0), Wood);
        // A rim from y = 0.45 to 0.55; the crate's top stays at 0.6, where TestScene puts the
        // loaf.
        b.Append(MeshBuilder.RoundedBox(new Vector3(0.84f, 0.1f, 0.84f), 0.04f, 1), new Vector3(0, 0.5f, 0), WoodDark);
        return b.Build("demo crate");
    }

    public static Mesh Loaf()
    {
        var b = new MeshBuilder();
        // The scale acts before the rotation, so it shortens the capsule's length from 0.7 to
        // 0.56; the quarter turn then lays that length along Z.
        b.Append(MeshBuilder.Capsule(0.2f, 0.7f, 10, 3), Matrix4x4.CreateScale(1f, 0.8f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.17f, 0), Color.FromHex("#F2B55E"));
        return b.Build("demo loaf");
    }

    public static Mesh Tree()
    {
        var b = new MeshBuilder();
        b.Append(MeshBuilder.Cylinder(0.15f, 0.8f, 8), new Vector3(0, 0.4f, 0), WoodDark);
        // The crown begins at y = 0.55, below the trunk's top at 0.8, and so hides the joint.
        b.Append(MeshBuilder.Sphere(0.75f, 8, 6, smooth: false), new Vector3(0, 1.3f, 0), Color.FromHex("#7FD18B"));
        b.Append(MeshBuilder.Sphere(0.5f, 8, 5, smooth: false), new Vector3(0.35f, 1.75f, 0.1f), Color.FromHex("#93DE9C"));
        return b.Build("demo tree");
    }
}
