using System.Numerics;
using Hearth.Rendering;
using static Bakery.Art.ModelKit;

namespace Bakery.Art;

/// <summary>
/// Ground pads that are not for sale. Unlock pads are see-through white rings (<see cref="WorldModels.UnlockArea"/>);
/// these are solid and coloured, with their sign painted on, so nobody takes one for a locked thing.
/// </summary>
public static class PadModels
{
    /// <summary>Width of the rim around an upgrade pad's tile.</summary>
    public const float UpgradeRim = 0.12f;

    /// <summary>
    /// An upgrade pad <paramref name="size"/> across: a violet tile in a pale rim with two white chevrons
    /// pointing up, turned by <paramref name="iconYaw"/> degrees so that they point up the screen. Lies
    /// within the square, a few hundredths thick.
    /// </summary>
    public static Mesh UpgradePad(float size, float iconYaw)
    {
        var b = new MeshBuilder();
        var half = size * 0.5f;
        var corner = MathF.Min(0.4f, size * 0.2f);
        b.Append(FlatRoundedRing(half, half - UpgradeRim, corner, 0f), Matrix4x4.CreateTranslation(0, 0.02f, 0), Palette.UpgradeLight);
        b.Append(FlatRoundedRing(half - UpgradeRim + 0.01f, half - UpgradeRim, corner - UpgradeRim, 1f), Matrix4x4.CreateTranslation(0, 0.015f, 0), Palette.Upgrade);
        var icon = Matrix4x4.CreateRotationY(iconYaw * MathF.PI / 180f);
        // Two chevrons, the upper one a little smaller: "more, higher" at a glance.
        var scale = size / 1.5f;
        Chevron(b, icon, new Vector3(0, 0.02f, 0f), 0.5f * scale);
        Chevron(b, icon, new Vector3(0, 0.02f, 0.34f * scale), 0.42f * scale);
        return b.Build("upgrade pad");
    }

    /// <summary>One chevron of two arms meeting at its tip, pointing along +Z before <paramref name="turn"/>.</summary>
    private static void Chevron(MeshBuilder b, Matrix4x4 turn, Vector3 at, float armLength)
    {
        const float width = 0.13f;
        const float height = 0.05f;
        var arm = Block(armLength, height, width, 0.02f);
        var reach = armLength * 0.5f * MathF.Cos(MathF.PI / 4f);
        foreach (var side in new[] { -1f, 1f })
        {
            // Each arm runs from the tip back and out at 45 degrees.
            var middle = at + new Vector3(side * reach, height * 0.5f, -reach);
            var place = Trs(middle, Vector3.One, new Vector3(0, side * 45f, 0)) * turn;
            b.Append(arm, place, Palette.White);
        }
    }
}
