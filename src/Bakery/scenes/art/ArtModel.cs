using Hearth.Rendering;

namespace Bakery.Art;

/// <summary>
/// A composed model: the body in its own vertex colours, and an optional band in white that a
/// material tints (a station's colour band, a stand's sign, a hiring pad), so one body mesh serves every colour.
/// </summary>
public sealed record ArtModel(Mesh Body, Mesh? Band = null);
