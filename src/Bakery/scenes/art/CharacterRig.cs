using System.Numerics;
using Hearth.Rendering;

namespace Bakery.Art;

/// <summary>
/// A character in parts: a body (torso, head, hat) drawn at the root, and four limbs each drawn at its
/// pivot (shoulder or hip, in the root's space), hanging down from it so that a rotation about X swings it.
/// The character stands on y = 0 and faces +Z; its right side is +X. <see cref="CarryAnchor"/> is where
/// the bottom of a carried stack sits, just in front of the chest.
/// </summary>
public sealed record CharacterRig(
    CharacterKind Kind,
    Mesh Body,
    Mesh LeftArm,
    Mesh RightArm,
    Mesh LeftLeg,
    Mesh RightLeg,
    Vector3 LeftArmPivot,
    Vector3 RightArmPivot,
    Vector3 LeftLegPivot,
    Vector3 RightLegPivot,
    Vector3 CarryAnchor,
    float Height);
