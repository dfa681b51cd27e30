using System.Numerics;
using Hearth.Mathematics;

namespace Hearth.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, optional vertex colours and UVs, and indices (three per
/// triangle). Front faces wind clockwise when seen from outside, as the renderer's left-handed view
/// expects (cross(b - a, c - a) points into the mesh); <see cref="MeshBuilder"/> takes care of that.
/// Backends upload a mesh once and keep it until its <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public Mesh(Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null, string name = "")
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length) throw new ArgumentException("One normal per position is needed.", nameof(normals));
        if (colors != null && colors.Length != positions.Length) throw new ArgumentException("One colour per position is needed.", nameof(colors));
        if (uvs != null && uvs.Length != positions.Length) throw new ArgumentException("One UV per position is needed.", nameof(uvs));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Index {i} is out of range.", nameof(indices));
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Uvs = uvs;
        Name = name;
        RecalculateBounds();
    }

    public string Name { get; set; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color[]? Colors { get; }
    public Vector2[]? Uvs { get; }
    public int[] Indices { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    public Bounds Bounds { get; private set; }

    /// <summary>A coarser stand-in drawn instead while this mesh spans fewer than <see cref="LowDetailBelowPixels"/> on screen.</summary>
    public Mesh? LowDetail { get; private set; }

    /// <summary>On-screen size (the bounding sphere's diameter in pixels) under which <see cref="LowDetail"/> is drawn.</summary>
    public float LowDetailBelowPixels { get; private set; }

    /// <summary>
    /// Gives this mesh a coarser stand-in for when it spans fewer than <paramref name="belowPixels"/>
    /// on screen; the stand-in may have its own, for a chain of ever smaller sizes.
    /// </summary>
    public void SetLowDetail(Mesh coarse, float belowPixels)
    {
        ArgumentNullException.ThrowIfNull(coarse);
        for (var m = coarse; m != null; m = m.LowDetail)
            if (ReferenceEquals(m, this)) throw new ArgumentException("A mesh cannot stand in for itself.", nameof(coarse));
        if (!(belowPixels > 0f)) throw new ArgumentOutOfRangeException(nameof(belowPixels), "The size must be above zero.");
        LowDetail = coarse;
        LowDetailBelowPixels = belowPixels;
    }

    /// <summary>The mesh to draw when this one's bounding sphere spans <paramref name="pixels"/> on screen.</summary>
    public Mesh ForScreenSize(float pixels)
    {
        var m = this;
        while (m.LowDetail != null && pixels < m.LowDetailBelowPixels) m = m.LowDetail;
        return m;
    }

    /// <summary>Bumped by <see cref="MarkChanged"/> so that backends upload the geometry again.</summary>
    public int Version { get; private set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds() => Bounds = Bounds.FromPoints(Positions);

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
