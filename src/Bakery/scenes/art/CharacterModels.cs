using System.Numerics;
using Hearth;
using Hearth.Animation;
using Hearth.Mathematics;
using Hearth.Rendering;
using Hearth.Scenes;
using static Bakery.Art.ModelKit;

namespace Bakery.Art;

/// <summary>
/// Chunky toy-like people built from parts (see <see cref="CharacterRig"/>): the baker in a chef's hat,
/// customers in casual clothes, and helpers each with their own hat. Rigs are built once per kind and shared.
/// </summary>
public static class CharacterModels
{
    private static readonly Lock Gate = new();
    private static readonly CharacterRig?[] Cache = new CharacterRig?[11];

    public static readonly Vector3 ShoulderPivot = new(0.35f, 1.2f, 0);
    public static readonly Vector3 HipPivot = new(0.13f, 0.52f, 0);

    /// <summary>
    /// On-screen size under which a character's parts show their coarser stand-ins: the zoomed-out
    /// overview draws people about this small, the playing camera about twice as big.
    /// </summary>
    public const float LowDetailBelowPixels = 75f;

    /// <summary>
    /// Pixels a unit under which a part shows its far stand-in (the fewest facets round it), scaled by
    /// the part's own size: the overview at 1920x1080 draws 36 pixels a unit, the playing camera at
    /// 1280x720 about 56.
    /// </summary>
    public const float FarBelowPixelsPerUnit = 44f;

    // Fewer facets round each part but every ring kept, so hats and hair still cover the head.
    private static Mesh WithLowDetail(Mesh mesh, Func<Mesh> build)
    {
        var coarse = Facets.Coarse(build, 2f / 3f, keepAlong: 1f);
        var far = Facets.Coarse(build, 0.4f, keepAlong: 1f);
        var farBelow = 2f * mesh.Bounds.Extents.Length() * FarBelowPixelsPerUnit;
        if (coarse.TriangleCount >= mesh.TriangleCount) return mesh;
        if (far.TriangleCount < coarse.TriangleCount) coarse.SetLowDetail(far, farBelow);
        // A body turns far above the usual coarse size: its coarse level comes a little before.
        mesh.SetLowDetail(coarse, MathF.Max(LowDetailBelowPixels, farBelow + 2f));
        return mesh;
    }

    private readonly record struct Look(Color Skin, Color Shirt, Color Trousers, Color Hair, Color Shoe);

    /// <summary>The shared rig of <paramref name="kind"/>; do not edit its meshes.</summary>
    public static CharacterRig Rig(CharacterKind kind)
    {
        if ((uint)kind >= (uint)Cache.Length) throw new ArgumentOutOfRangeException(nameof(kind));
        lock (Gate) return Cache[(int)kind] ??= Build(kind);
    }

    /// <summary>
    /// Builds the object tree of a character under <paramref name="parent"/>: the root (with a blob shadow and
    /// a <see cref="CharacterVisual"/>), a "Body" child holding the arms, and the two legs. The visual reads the
    /// <see cref="Animator"/> on the root or above it; add one to drive the walk. Pass a shared
    /// <paramref name="material"/> so many characters draw together.
    /// </summary>
    public static SceneObject Create(World world, CharacterKind kind, Transform? parent = null, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var rig = Rig(kind);
        material ??= new Material { Name = "character" };
        var root = world.CreateObject(kind.ToString(), parent);
        root.AddComponent(new BlobShadow { Radius = 0.5f, Opacity = 0.4f });
        var body = world.CreateObject("Body", root);
        body.AddComponent(new MeshRenderer(rig.Body, material));
        var leftArm = Part(world, "Left Arm", body.Transform, rig.LeftArm, rig.LeftArmPivot, material);
        var rightArm = Part(world, "Right Arm", body.Transform, rig.RightArm, rig.RightArmPivot, material);
        var leftLeg = Part(world, "Left Leg", root.Transform, rig.LeftLeg, rig.LeftLegPivot, material);
        var rightLeg = Part(world, "Right Leg", root.Transform, rig.RightLeg, rig.RightLegPivot, material);
        root.AddComponent(new CharacterVisual
        {
            Body = body.Transform,
            LeftArm = leftArm,
            RightArm = rightArm,
            LeftLeg = leftLeg,
            RightLeg = rightLeg,
        });
        return root;
    }

    private static Transform Part(World world, string name, Transform parent, Mesh mesh, Vector3 pivot, Material material)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = pivot;
        o.AddComponent(new MeshRenderer(mesh, material));
        return o.Transform;
    }

    private static Look LookOf(CharacterKind kind) => kind switch
    {
        CharacterKind.Baker => new(Palette.Skin, Palette.BakerTop, Palette.Trousers, Color.FromHex("#8A5A44"), Palette.Shoe),
        CharacterKind.CustomerA => new(Palette.SkinTan, Color.FromHex("#5CC8C0"), Color.FromHex("#4F5D8C"), Color.FromHex("#4A3228"), Color.FromHex("#F4F4F4")),
        CharacterKind.CustomerB => new(Palette.Skin, Color.FromHex("#FFD25E"), Color.FromHex("#8C6BD1"), Color.FromHex("#E39A4C"), Color.FromHex("#D9534F")),
        CharacterKind.CustomerC => new(Palette.SkinDeep, Color.FromHex("#FF7F6B"), Color.FromHex("#3F7F72"), Color.FromHex("#2B2230"), Palette.Shoe),
        CharacterKind.CustomerD => new(Palette.SkinBrown, Color.FromHex("#A98BEF"), Color.FromHex("#F4E3C1"), Color.FromHex("#5A3A2E"), Color.FromHex("#6E8BD8")),
        CharacterKind.Farmer => new(Palette.SkinTan, Color.FromHex("#E5555B"), Color.FromHex("#4D7CC9"), Color.FromHex("#9A5E3A"), Palette.Shoe),
        CharacterKind.Cook => new(Palette.SkinBrown, Color.FromHex("#FF9F43"), Color.FromHex("#4A4A60"), Color.FromHex("#2B2230"), Palette.Shoe),
        CharacterKind.StandWorker => new(Palette.Skin, Color.FromHex("#4CC38A"), Color.FromHex("#58607A"), Color.FromHex("#C9783E"), Palette.Shoe),
        CharacterKind.Cashier => new(Palette.SkinTan, Color.FromHex("#C38BEA"), Color.FromHex("#3E4A6B"), Color.FromHex("#2E2230"), Palette.Shoe),
        CharacterKind.StandWorkerB => new(Palette.SkinDeep, Color.FromHex("#4FA3E8"), Color.FromHex("#5A4A3A"), Color.FromHex("#2B2230"), Palette.Shoe),
        CharacterKind.CookB => new(Palette.SkinTan, Color.FromHex("#E8576B"), Color.FromHex("#3F4F5F"), Color.FromHex("#D9A55B"), Palette.Shoe),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static CharacterRig Build(CharacterKind kind)
    {
        var look = LookOf(kind);
        var body = WithLowDetail(Body(kind, look), () => Body(kind, look));
        var arm = WithLowDetail(Arm(kind, look), () => Arm(kind, look));
        var leg = WithLowDetail(Leg(kind, look), () => Leg(kind, look));
        var rightShoulder = ShoulderPivot;
        var leftShoulder = new Vector3(-ShoulderPivot.X, ShoulderPivot.Y, ShoulderPivot.Z);
        var rightHip = HipPivot;
        var leftHip = new Vector3(-HipPivot.X, HipPivot.Y, HipPivot.Z);
        return new CharacterRig(kind, body, arm, arm, leg, leg, leftShoulder, rightShoulder, leftHip, rightHip,
            new Vector3(0, 0.85f, 0.42f), 2.1f);
    }

    // A character is a few dozen pixels tall from the game's camera and a dozen walk about at once:
    // round parts keep just the facets their outline needs, badges and straps are plain boxes.
    private static Mesh Body(CharacterKind kind, Look look)
    {
        var b = new MeshBuilder();
        // Hips, torso and neck.
        b.Put(Facets.Block(0.46f, 0.22f, 0.32f, 0.1f), look.Trousers, new Vector3(0, 0.56f, 0));
        b.Put(Facets.Capsule(0.28f, 0.78f, 12, 3), look.Shirt, new Vector3(0, 0.9f, 0), new Vector3(1f, 1f, 0.82f));
        b.Put(Facets.Cylinder(0.1f, 0.12f, 8), look.Skin, new Vector3(0, 1.28f, 0));
        // Head: big and round, with dot eyes, rosy cheeks and a button nose.
        var head = new Vector3(0, 1.58f, 0);
        b.Put(Facets.Sphere(0.3f, 12, 8), look.Skin, head);
        foreach (var x in new[] { -0.1f, 0.1f })
        {
            b.Put(Facets.Sphere(0.042f, 4, 3), Palette.Eye, head + new Vector3(x, 0.03f, 0.272f), new Vector3(1f, 1.25f, 0.6f));
            b.Put(Facets.Sphere(0.05f, 4, 3), Palette.Cheek, head + new Vector3(x * 1.75f, -0.07f, 0.235f), new Vector3(1f, 0.6f, 0.5f));
        }
        b.Put(Facets.Sphere(0.045f, 4, 3), Color.Lerp(look.Skin, Palette.Cheek, 0.5f), head + new Vector3(0, -0.04f, 0.3f));
        Hair(b, kind, look, head);
        Dress(b, kind, look, head);
        return b.Build($"character {kind}");
    }

    private static void Hair(MeshBuilder b, CharacterKind kind, Look look, Vector3 head)
    {
        // A cap of hair over the crown and the back of the head; each customer gets a style of their own.
        b.Put(Facets.Sphere(0.315f, 12, 6), look.Hair, head + new Vector3(0, 0.07f, -0.04f), new Vector3(1f, 0.78f, 1f));
        switch (kind)
        {
            case CharacterKind.CustomerB:
                b.Put(Facets.Sphere(0.14f, 8, 5), look.Hair, head + new Vector3(0, 0.3f, -0.12f));
                break;
            case CharacterKind.CustomerD:
                b.Put(Facets.Capsule(0.2f, 0.6f, 8, 2), look.Hair, head + new Vector3(0, -0.12f, -0.14f), new Vector3(1.4f, 1f, 0.8f));
                break;
            case CharacterKind.CustomerA:
                b.Put(Facets.Sphere(0.12f, 6, 4), look.Hair, head + new Vector3(0.12f, 0.27f, 0.14f), new Vector3(1.3f, 0.6f, 1f), new Vector3(0, 0, -20));
                break;
        }
    }

    private static void Dress(MeshBuilder b, CharacterKind kind, Look look, Vector3 head)
    {
        var front = new Vector3(0, 0, 0.215f);
        switch (kind)
        {
            case CharacterKind.Baker:
                Apron(b, front, Palette.ChefWhite);
                // Chef's hat: a band and a tall puffy crown.
                b.Put(Facets.Cylinder(0.26f, 0.2f, 12), Palette.ChefWhite, head + new Vector3(0, 0.3f, 0));
                b.Put(Facets.Sphere(0.3f, 10, 6), Palette.ChefWhite, head + new Vector3(0, 0.52f, 0), new Vector3(1.05f, 0.8f, 1.05f));
                b.Put(Facets.Sphere(0.17f, 8, 5), Palette.ChefWhite, head + new Vector3(0.14f, 0.6f, 0.06f));
                b.Put(Facets.Sphere(0.17f, 8, 5), Palette.ChefWhite, head + new Vector3(-0.14f, 0.6f, -0.04f));
                b.Put(Facets.Sphere(0.06f, 4, 3), Palette.Cherry, new Vector3(0, 1.2f, 0.22f), new Vector3(1.4f, 0.7f, 0.7f));
                break;
            case CharacterKind.Farmer:
                // Overall bib with buttons and a wide straw hat with a red band.
                b.Put(Facets.Block(0.34f, 0.34f, 0.06f, 0.05f), look.Trousers, new Vector3(0, 0.82f, 0.2f));
                foreach (var x in new[] { -0.12f, 0.12f })
                {
                    b.Put(MeshBuilder.Box(new Vector3(0.06f, 0.42f, 0.04f)), look.Trousers, new Vector3(x, 1.02f, 0.17f), Vector3.One, new Vector3(-12, 0, 0));
                    b.Put(Facets.Sphere(0.035f, 4, 3), Palette.Gold, new Vector3(x, 0.97f, 0.24f));
                }
                b.Put(Facets.Cylinder(0.44f, 0.04f, 12), Palette.Straw, head + new Vector3(0, 0.22f, 0));
                b.Put(Facets.Sphere(0.27f, 10, 5), Palette.Straw, head + new Vector3(0, 0.26f, 0), new Vector3(1f, 0.75f, 1f));
                b.Put(Facets.Cylinder(0.265f, 0.07f, 12), Palette.Cherry, head + new Vector3(0, 0.28f, 0));
                break;
            case CharacterKind.Cook or CharacterKind.CookB:
                Apron(b, front, Palette.ChefWhite);
                // A short white cook's cap.
                b.Put(Facets.Cylinder(0.29f, 0.2f, 12), Palette.ChefWhite, head + new Vector3(0, 0.24f, -0.02f), Vector3.One, new Vector3(-8, 0, 0));
                b.Put(Facets.Cylinder(0.3f, 0.05f, 12), Color.FromHex("#FF9F43"), head + new Vector3(0, 0.16f, -0.01f), Vector3.One, new Vector3(-8, 0, 0));
                break;
            case CharacterKind.StandWorker or CharacterKind.StandWorkerB:
                // A green cap with its peak forward and a name badge.
                var cap = Color.FromHex("#2FA86E");
                b.Put(Facets.Sphere(0.31f, 12, 6), cap, head + new Vector3(0, 0.1f, -0.01f), new Vector3(1.02f, 0.72f, 1.02f));
                b.Put(Facets.Cylinder(0.2f, 0.035f, 10), cap, head + new Vector3(0, 0.13f, 0.27f), new Vector3(1f, 1f, 0.8f));
                b.Put(Facets.Sphere(0.04f, 4, 3), Palette.White, head + new Vector3(0, 0.33f, 0));
                b.Put(MeshBuilder.Box(new Vector3(0.12f, 0.07f, 0.02f)), Palette.White, new Vector3(0.12f, 1.05f, 0.22f));
                break;
            case CharacterKind.Cashier:
                // A visor: a band round the head and a wide peak.
                var visor = Color.FromHex("#FF6FA8");
                b.Put(Facets.Cylinder(0.315f, 0.08f, 12), visor, head + new Vector3(0, 0.2f, 0));
                b.Put(Facets.Cylinder(0.24f, 0.035f, 10), visor, head + new Vector3(0, 0.19f, 0.3f), new Vector3(1.1f, 1f, 0.85f), new Vector3(8, 0, 0));
                b.Put(MeshBuilder.Box(new Vector3(0.14f, 0.08f, 0.02f)), Palette.Gold, new Vector3(-0.12f, 1.05f, 0.22f));
                break;
            case CharacterKind.CustomerC:
                // A backwards baseball cap.
                var c = Color.FromHex("#4C94EA");
                b.Put(Facets.Sphere(0.31f, 12, 6), c, head + new Vector3(0, 0.11f, 0), new Vector3(1.02f, 0.7f, 1.02f));
                b.Put(Facets.Cylinder(0.17f, 0.035f, 10), c, head + new Vector3(0, 0.13f, -0.28f), new Vector3(1f, 1f, 0.8f));
                break;
            case CharacterKind.CustomerB:
                // A little satchel strap across the chest.
                b.Put(MeshBuilder.Box(new Vector3(0.07f, 0.7f, 0.04f)), Palette.WoodDark, new Vector3(0, 0.95f, 0.22f), Vector3.One, new Vector3(0, 0, 40));
                break;
            case CharacterKind.CustomerD:
                b.Put(MeshBuilder.Box(new Vector3(0.3f, 0.06f, 0.04f)), Palette.White, new Vector3(0, 1.12f, 0.22f));
                break;
        }
    }

    private static void Apron(MeshBuilder b, Vector3 front, Color colour)
    {
        // A flattened capsule hugs the round torso, so the apron wraps it instead of standing off like a board.
        b.Put(Facets.Capsule(0.26f, 0.78f, 10, 3), colour, new Vector3(0, 0.84f, 0.1f), new Vector3(0.82f, 1f, 0.55f));
        b.Put(MeshBuilder.Box(new Vector3(0.18f, 0.1f, 0.03f)), Color.Lerp(colour, Palette.StoneDark, 0.35f), front + new Vector3(0, 0.7f, 0.0f));
    }

    // Limbs hang from their pivot at the origin.
    private static Mesh Arm(CharacterKind kind, Look look)
    {
        var b = new MeshBuilder();
        b.Put(Facets.Capsule(0.09f, 0.5f, 8, 2), look.Shirt, new Vector3(0, -0.2f, 0));
        b.Put(Facets.Sphere(0.095f, 6, 4), kind is CharacterKind.Cook or CharacterKind.CookB ? Palette.ChefWhite : look.Skin, new Vector3(0, -0.46f, 0.01f));
        return b.Build($"arm {kind}");
    }

    private static Mesh Leg(CharacterKind kind, Look look)
    {
        var b = new MeshBuilder();
        b.Put(Facets.Capsule(0.11f, 0.44f, 8, 2), look.Trousers, new Vector3(0, -0.2f, 0));
        // A shoe is a few pixels from the camera: a plain box, not a bevelled one.
        b.Put(MeshBuilder.Box(new Vector3(0.2f, 0.12f, 0.3f)), look.Shoe, new Vector3(0, -0.46f, 0.05f));
        return b.Build($"leg {kind}");
    }
}
