/*
 * Checks the pairwise Overlaps test between spheres, capsules and boxes, including turned and
 * scaled ones. Each shape is given as a short text that Build turns into an object with one
 * collider in the test's world, and the colliders are then compared directly, without stepping the
 * host. Many cases come in pairs just inside and just outside the limit, so a small error in the
 * geometry flips one of them.
 */
using System.Numerics;
using Hearth.Physics;

namespace Hearth.Tests.Physics;

public sealed class ShapeOverlapTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    // Shapes are written "kind a b @ x y z [rot ex ey ez] [scale s]": sphere radius, capsule radius height,
    // box size x y z. Every case is checked both ways round.
    [Theory]
    [InlineData("sphere 0.5 @ 0 0 0", "sphere 0.5 @ 0.9 0 0", true)]
    [InlineData("sphere 0.5 @ 0 0 0", "sphere 0.5 @ 1.1 0 0", false)]
    [InlineData("sphere 0.5 @ 0 0 0 scale 2", "sphere 0.5 @ 1.4 0 0", true)]
    [InlineData("sphere 0.5 @ 1.4 0 0", "box 2 2 2 @ 0 0 0", true)]
    [InlineData("sphere 0.5 @ 1.6 0 0", "box 2 2 2 @ 0 0 0", false)]
    [InlineData("sphere 0.5 @ 1.3 0 1.3", "box 2 2 2 @ 0 0 0", true)]
    [InlineData("sphere 0.5 @ 1.4 0 1.4", "box 2 2 2 @ 0 0 0", false)]
    [InlineData("sphere 0.2 @ 1.5 0 0", "box 2 2 2 @ 0 0 0 rot 0 45 0", true)]
    [InlineData("sphere 0.2 @ 1.5 0 0", "box 2 2 2 @ 0 0 0", false)]
    [InlineData("sphere 0.1 @ 0 0 0", "box 2 2 2 @ 0 0 0", true)]
    [InlineData("box 1 1 1 @ 1.65 0 0", "box 2 2 2 @ 0 0 0 rot 0 45 0", true)]
    [InlineData("box 1 1 1 @ 1.65 0 0", "box 2 2 2 @ 0 0 0", false)]
    [InlineData("box 2 2 2 @ 1.5 0 1.5 rot 0 45 0", "box 2 2 2 @ 0 0 0 rot 0 45 0", false)]
    [InlineData("box 2 2 2 @ 1.3 0 1.3 rot 0 45 0", "box 2 2 2 @ 0 0 0 rot 0 45 0", true)]
    [InlineData("box 4 0.2 0.2 @ 0 0 0 rot 0 30 0", "box 0.2 0.2 4 @ 0 0 0", true)]
    [InlineData("box 1 1 1 @ 0 0 0 scale 3", "box 1 1 1 @ 1.9 0 0", true)]
    [InlineData("box 2 2 2 @ 0 0 0 rot 45 0 45", "box 2 2 2 @ 2.35 0 0", true)]
    [InlineData("box 2 2 2 @ 0 0 0 rot 45 0 45", "box 2 2 2 @ 2.45 0 0", false)]
    [InlineData("capsule 0.5 2 @ 1.4 0 0", "box 2 2 2 @ 0 0 0", true)]
    [InlineData("capsule 0.5 2 @ 1.6 0 0", "box 2 2 2 @ 0 0 0", false)]
    [InlineData("capsule 0.5 3 @ 0 1.4 0 rot 0 0 90", "box 2 2 2 @ 0 0 0", true)]
    [InlineData("capsule 0.5 3 @ 0 1.6 0 rot 0 0 90", "box 2 2 2 @ 0 0 0", false)]
    [InlineData("capsule 0.5 4 @ 2.2 0 0 rot 0 0 45", "box 2 2 2 @ 0 0 0", true)]
    [InlineData("capsule 0.5 2 @ 1.6 0 0", "box 2 2 2 @ 0 0 0 rot 0 45 0", true)]
    [InlineData("capsule 0.5 2 @ 0 0 0", "capsule 0.5 2 @ 0.9 0 0", true)]
    [InlineData("capsule 0.5 2 @ 0 0 0", "capsule 0.5 2 @ 1.1 0 0", false)]
    [InlineData("capsule 0.5 3 @ 0 0 0 rot 0 0 90", "capsule 0.5 3 @ 0 0.9 0 rot 90 0 0", true)]
    [InlineData("capsule 0.5 3 @ 0 0 0 rot 0 0 90", "capsule 0.5 3 @ 0 1.1 0 rot 90 0 0", false)]
    [InlineData("capsule 0.5 2 @ 0 0 0", "capsule 0.5 2 @ 0 1.9 0", true)]
    [InlineData("capsule 0.5 2 @ 0 0 0", "sphere 0.5 @ 0 1.4 0", true)]
    [InlineData("capsule 0.5 2 @ 0 0 0", "sphere 0.5 @ 0 1.6 0", false)]
    [InlineData("capsule 0.5 2 @ 0 0 0", "sphere 0.5 @ 0.9 0.3 0", true)]
    [InlineData("capsule 0.5 2 @ 0 0 0", "sphere 0.5 @ 1.1 0.3 0", false)]
    public void Shapes_overlap_as_expected(string a, string b, bool expected)
    {
        // Some cases catch tests that are too coarse. A sphere of 0.5 at (1.3, 1.3) is 0.3 * √2 =
        // 0.42 from the box's corner and overlaps, while at (1.4, 1.4) it is 0.57 away and does
        // not, though bounding boxes would still meet. Two boxes both turned 45 degrees and set
        // apart by (1.5, 1.5) are 2.12 apart along their own axis, more than the 2 they cover.
        var ca = Build(a);
        var cb = Build(b);
        Assert.Equal(expected, ca.Overlaps(cb));
        // The two shape kinds may be handled by different code depending on which is the receiver,
        // so the answer must be symmetric.
        Assert.Equal(expected, cb.Overlaps(ca));
    }

    [Fact]
    public void Shapes_that_only_touch_do_not_overlap()
    {
        // The reaches add up exactly to the distance, 1 + 1 = 2 and 0.5 + 1 = 1.5. These values
        // have exact float forms, so rounding in the inputs cannot decide the result.
        Assert.False(Build("box 2 2 2 @ 0 0 0").Overlaps(Build("box 2 2 2 @ 2 0 0")));
        Assert.False(Build("sphere 0.5 @ 0 0 0").Overlaps(Build("box 2 2 2 @ 1.5 0 0")));
    }

    /// <summary>
    /// Numbers are found relative to the markers, since the count of sizes differs by kind. In
    /// "capsule 0.5 3 @ 0 1.4 0 rot 0 0 90" the "@" is at index 3, so the position is read from 4
    /// to 6 and the angles from 8 to 10. An unknown kind throws with the whole text as its message.
    /// </summary>
    private Collider Build(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The invariant culture keeps "0.5" readable on machines that use a decimal comma.
        float F(int i) => float.Parse(parts[i], System.Globalization.CultureInfo.InvariantCulture);
        var at = Array.IndexOf(parts, "@");
        var o = _t.World.CreateObject(text);
        o.Transform.Position = new Vector3(F(at + 1), F(at + 2), F(at + 3));
        var rot = Array.IndexOf(parts, "rot");
        // IndexOf gives -1 for a missing marker, and index 0 holds the kind, so a value above 0
        // means the option is present.
        if (rot > 0) o.Transform.EulerAngles = new Vector3(F(rot + 1), F(rot + 2), F(rot + 3));
        var scale = Array.IndexOf(parts, "scale");
        if (scale > 0) o.Transform.LocalScale = new Vector3(F(scale + 1));
        return parts[0] switch
        {
            "sphere" => o.AddComponent(new SphereCollider { Radius = F(1) }),
            "capsule" => o.AddComponent(new CapsuleCollider { Radius = F(1), Height = F(2) }),
            "box" => o.AddComponent(new BoxCollider { Size = new Vector3(F(1), F(2), F(3)) }),
            _ => throw new ArgumentException(text),
        };
    }
}
