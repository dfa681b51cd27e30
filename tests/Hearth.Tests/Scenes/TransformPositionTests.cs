/*
 * Compares a transform that is turned or scaled again and again with a newly made one given the
 * same parent and local values. Both must report the same world position down to the last bit, so
 * any shortcut taken after a turn cannot drift from the full calculation. A second test checks the
 * other side of that shortcut: children of a turned parent must still move.
 */
using System.Numerics;

namespace Hearth.Tests.Scenes;

/// <summary>A transform that only turned (or was scaled) gives its world position without a new matrix: it must be the very one a new matrix gives.</summary>
public class TransformPositionTests
{
    public static TheoryData<string> Cases => new() { "root", "under a turned, scaled parent", "at minus zero", "parent moved after the turn", "scaled" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_turned_transform_is_where_a_freshly_built_one_would_be_to_the_bit(string kind)
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(3.25f, -0.5f, 7.125f);
        parent.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.1f, -0.2f);
        parent.Transform.LocalScale = new Vector3(1.5f, 0.75f, 2f);
        var walker = t.World.CreateObject("walker", kind == "root" || kind == "at minus zero" || kind == "scaled" ? null : parent.Transform);
        // Minus zero is its own case because adding 0 to -0 gives +0, so a shortcut that copies
        // the local position can differ from a matrix result in the sign bit alone.
        walker.Transform.LocalPosition = kind == "at minus zero" ? new Vector3(-0f, -0f, 1.1f) : new Vector3(0.3f, 0f, -2.9f);
        // Has the world position worked out once before the loop, so the later reads start from a
        // transform that already has one.
        _ = walker.Transform.Position;

        for (var i = 0; i < 7; i++)
        {
            if (kind == "scaled") walker.Transform.LocalScale = new Vector3(1 + i * 0.3f, 2 - i * 0.1f, -1 - i);
            else walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 1.37f - 2f);
            if (kind == "parent moved after the turn") parent.Transform.LocalPosition += new Vector3(0.01f * i, 0, -0.02f);

            // The fresh object has never been read or turned before, so nothing earlier can be
            // reused for it. Local values are copied because setting world ones would bring in
            // extra rounding under the scaled parent.
            var fresh = t.World.CreateObject("fresh", walker.Transform.Parent);
            fresh.Transform.LocalPosition = walker.Transform.LocalPosition;
            fresh.Transform.LocalRotation = walker.Transform.LocalRotation;
            fresh.Transform.LocalScale = walker.Transform.LocalScale;
            Assert.Equal(Bits(fresh.Transform.Position), Bits(walker.Transform.Position));
            Assert.Equal(fresh.Transform.LocalToWorld, walker.Transform.LocalToWorld);
        }
    }

    [Fact]
    public void A_child_of_a_turned_transform_moves_with_it()
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("parent");
        var child = t.World.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        Assert.Equal(new Vector3(0, 0, 2), child.Transform.Position);

        // A quarter turn about Y carries the child's offset from (0, 0, 2) to (2, 0, 0), while the
        // parent itself must stay at exactly zero.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        Assert.Equal(Vector3.Zero, parent.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), child.Transform.Position) < 1e-5f, child.Transform.Position.ToString());
    }

    /// <summary>
    /// Gives the raw bits of the three floats, since 0 and -0 compare equal as floats but not as
    /// bits.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
