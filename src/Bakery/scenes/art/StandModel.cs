using System.Numerics;
using Hearth.Rendering;

namespace Bakery.Art;

/// <summary>A display stand: its body, a white sign to tint by item kind and the local places of its slots on top.</summary>
public sealed record StandModel(Mesh Body, Mesh Band, Vector3[] Slots);
