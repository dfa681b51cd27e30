/*
 * Builds triangle meshes in code, either from formulas for basic shapes or by merging finished
 * meshes. An instance holds parallel vertex lists and an index list; Append and the private
 * Vertex, Triangle and Quad grow them, and Build copies them into a Mesh, whose constructor checks
 * lengths and index ranges. Each shape factory that uses a builder makes its own, and some lay out
 * rows of vertices for GridQuads to stitch, so vertices must exist before the triangles that name
 * them. Hull and Flatten instead rewrite the arrays of a finished mesh.
 */
using System.Numerics;
using Hearth.Mathematics;

namespace Hearth.Rendering;

/// <summary>
/// Low-poly primitives and a composer that appends transformed, recoloured meshes into one, so that
/// a procedural model (a character, a machine) is a single mesh drawn with a single material.
/// Primitives are centred on the origin (the plane and the disc lie in y = 0, facing up); round
/// shapes have smooth normals unless asked for flat facets. Triangle winding is settled here
/// once: each triangle is turned to face the way its vertex normals point.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Entry i of the positions, normals, colours and UVs describes vertex i, so code that adds to
    /// one of these four lists must add to all four.
    /// </summary>
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();
    /// <summary>
    /// Colours and UVs are stored for every vertex, with white and zero as fillers; these flags
    /// decide whether Build hands the lists over or passes null.
    /// </summary>
    private bool _hasColors;
    private bool _hasUvs;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>
    /// Appends <paramref name="mesh"/> moved by <paramref name="transform"/>; with <paramref name="color"/>
    /// every appended vertex takes that colour, otherwise the mesh's own vertex colours (white if none).
    /// </summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // A matrix that cannot be inverted, such as one with a zero scale, gives NaN here; the
        // length test in the loop is then false and the normal falls back to straight up.
        Matrix4x4.Invert(transform, out var inverse);
        // Normals need the inverse transpose to stay perpendicular under uneven scale: stretching
        // a slope along X must tilt its normal away from X, not towards it.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // The determinant is negative when an odd number of axes is flipped: scale (-1, 1, 1)
        // gives -1, while (-1, -1, 1) gives 1 and is only a rotation.
        var mirrored = transform.GetDeterminant() < 0;
        // Taken before any vertex is added, because the mesh's own indices count from zero: with
        // 24 vertices already here, its index 3 becomes 27.
        var start = _positions.Count;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            _positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _colors.Add(color ?? mesh.Colors?[i] ?? Color.White);
            _uvs.Add(mesh.Uvs?[i] ?? Vector2.Zero);
        }
        // Once one part brings colours, the whole result has them, and parts without any show the
        // white stored for them. The UV flag works the same way with zero.
        _hasColors |= color != null || mesh.Colors != null;
        _hasUvs |= mesh.Uvs != null;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            // A mirroring transform turns the faces inside out; swapping two corners turns them back.
            _indices.Add(start + idx[t]);
            _indices.Add(start + (mirrored ? idx[t + 2] : idx[t + 1]));
            _indices.Add(start + (mirrored ? idx[t + 1] : idx[t + 2]));
        }
        return this;
    }

    public MeshBuilder Append(Mesh mesh, Vector3 position, Color? color = null) =>
        Append(mesh, Matrix4x4.CreateTranslation(position), color);

    /// <summary>
    /// With row vectors the leftmost matrix acts first, so the mesh is scaled, then rotated, then
    /// moved. A negative scale on one axis mirrors it, which the matrix overload corrects for.
    /// </summary>
    public MeshBuilder Append(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? color = null) =>
        Append(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    public Mesh Build(string name = "")
    {
        // 65536 vertices make 65535 the highest index, the largest that fits in 16 bits.
        if (_positions.Count > ushort.MaxValue + 1)
            throw new InvalidOperationException($"A mesh holds at most {ushort.MaxValue + 1} vertices; '{name}' has {_positions.Count}.");
        // ToArray copies, so the mesh does not change when the builder is appended to afterwards.
        return new Mesh(
            _positions.ToArray(),
            _normals.ToArray(),
            _indices.ToArray(),
            _hasColors ? _colors.ToArray() : null,
            _hasUvs ? _uvs.ToArray() : null,
            name);
    }

    // ---- raw geometry, used by the primitives ----

    private int Vertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        _positions.Add(position);
        _normals.Add(normal);
        // White is only a filler that keeps the lists in step; it does not raise _hasColors, so a
        // shape that wants colours sets the flag and overwrites this entry.
        _colors.Add(Color.White);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle facing the way its vertex normals point; degenerate ones are dropped.</summary>
    private void Triangle(int a, int b, int c)
    {
        // The cross product gives the winding and the summed normals the wanted side. For (0,0,0),
        // (1,0,0), (0,0,1) with normals up, the cross is (0,-1,0): its dot with up is negative, so
        // the order stands; listed the other way round, two corners are swapped.
        var pa = _positions[a];
        var cross = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        // The cross product's length is twice the area, so this drops triangles below about 5e-8
        // square units. Shapes rely on it where a row of vertices collapses to a point; the
        // vertices themselves stay.
        if (cross.LengthSquared() < 1e-14f) return;
        var facing = _normals[a] + _normals[b] + _normals[c];
        // Front faces have their (right-handed) cross product pointing inwards.
        if (Vector3.Dot(cross, facing) > 0) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    private void Quad(int a, int b, int c, int d)
    {
        // The corners must run around the outline, in either direction. Each half settles its own
        // winding and may be dropped alone, so a quad with two coinciding neighbours still leaves
        // one triangle.
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private Mesh BuildWithUvs(string name)
    {
        _hasUvs = true;
        return Build(name);
    }

    // ---- primitives ----

    /// <summary>
    /// An outline for <paramref name="source"/>: a copy grown about its centre by <paramref name="scale"/>,
    /// in one colour, its triangles turned inside out. Drawn with the source (back faces culled), only
    /// the rim that shows around the source's silhouette is seen.
    /// </summary>
    public static Mesh Hull(Mesh source, float scale, Color color)
    {
        ArgumentNullException.ThrowIfNull(source);
        var centre = source.Bounds.Center;
        var n = source.VertexCount;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var colors = new Color[n];
        for (var i = 0; i < n; i++)
        {
            // Growth is measured from the centre of the bounds: with scale 1.05 a vertex 2 units
            // away moves to 2.1, so far parts get a thicker rim than near ones.
            positions[i] = centre + (source.Positions[i] - centre) * scale;
            normals[i] = -source.Normals[i];
            colors[i] = color;
        }
        var indices = new int[source.Indices.Length];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            // Swapping the last two corners reverses the winding. The normals are negated to
            // match, which keeps the rule that the cross product points against the normals.
            indices[t] = source.Indices[t];
            indices[t + 1] = source.Indices[t + 2];
            indices[t + 2] = source.Indices[t + 1];
        }
        return new Mesh(positions, normals, indices, colors, name: source.Name + " outline");
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Any axis not parallel to n will do for u; the cross product then gives the other
            // direction of the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var hu = u * h;
            var hv = v * h;
            // Each face gets four vertices of its own, 24 in all, because a shared corner could
            // hold only one normal and the edges would look smooth.
            var v0 = b.Vertex(c - hu - hv, n, new Vector2(0, 0));
            var v1 = b.Vertex(c + hu - hv, n, new Vector2(1, 0));
            var v2 = b.Vertex(c + hu + hv, n, new Vector2(1, 1));
            var v3 = b.Vertex(c - hu + hv, n, new Vector2(0, 1));
            b.Quad(v0, v1, v2, v3);
        }
        return b.BuildWithUvs("box");
    }

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/> (soft, toy-like).</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int bevelSegments = 2)
    {
        var h = size * 0.5f;
        // The radius cannot pass half the shortest side, or the inner box would turn inside out.
        // At that limit a cube becomes a sphere.
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        // A radius of zero would leave points on the surface with no offset from the inner box,
        // and so no direction to normalise.
        if (radius <= 1e-5f) return Box(size);
        bevelSegments = Math.Max(1, bevelSegments);
        var inner = h - new Vector3(radius);
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // The cross product can point down an axis; without Abs the half extents taken from it
            // below would be negative.
            u = Vector3.Abs(u);
            v = Vector3.Abs(v);
            var hu = Vector3.Dot(h, u);
            var hv = Vector3.Dot(h, v);
            var cu = BevelCoords(hu, radius, bevelSegments);
            var cv = BevelCoords(hv, radius, bevelSegments);
            var start = b.VertexCount;
            foreach (var y in cv)
                foreach (var x in cu)
                {
                    // Walk the flat cube grid, then pull each point onto the rounded surface.
                    var p = n * h + u * x + v * y;
                    // The nearest point of the inner box is the centre of the rounding. With half
                    // size 1 and radius 0.25, (1, 1, 0) has core (0.75, 0.75, 0) and lands at
                    // about (0.93, 0.93, 0). Neighbouring faces compute the same point and normal
                    // along their shared edge, so no seam shows.
                    var core = Vector3.Clamp(p, -inner, inner);
                    var dir = Vector3.Normalize(p - core);
                    b.Vertex(core + dir * radius, dir, new Vector2((x / hu + 1) * 0.5f, (y / hv + 1) * 0.5f));
                }
            var w = cu.Length;
            for (var j = 0; j < cv.Length - 1; j++)
                for (var i = 0; i < w - 1; i++)
                {
                    var a = start + j * w + i;
                    b.Quad(a, a + 1, a + w + 1, a + w);
                }
        }
        return b.BuildWithUvs("rounded box");
    }

    private static float[] BevelCoords(float half, float radius, int segments)
    {
        // Grid lines crowd into the two bevels and leave one wide cell between. Half 1, radius
        // 0.25 and 2 segments give -1, -0.875, -0.75, 0.75, 0.875, 1.
        var list = new float[2 * segments + 2];
        var k = 0;
        for (var i = 0; i <= segments; i++) list[k++] = -half + radius * i / segments;
        for (var i = 0; i <= segments; i++) list[k++] = half - radius + radius * i / segments;
        return list;
    }

    public static Mesh Cylinder(float radius, float height, int segments = 12, bool smooth = true) =>
        TaperedCylinder(radius, radius, height, segments, smooth);

    public static Mesh Cone(float radius, float height, int segments = 12, bool smooth = true) =>
        TaperedCylinder(radius, 0f, height, segments, smooth);

    /// <summary>A cylinder from radius <paramref name="bottomRadius"/> at -height/2 to <paramref name="topRadius"/> at +height/2, capped.</summary>
    public static Mesh TaperedCylinder(float bottomRadius, float topRadius, float height, int segments = 12, bool smooth = true)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var y0 = -height * 0.5f;
        var y1 = height * 0.5f;
        // How far the side normal tilts up: bottom 1, top 0 and height 2 give 0.5. The floor on
        // the height avoids division by zero.
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        var ring = b.VertexCount;
        // The loop runs one step past the last segment, repeating the first position so that U can
        // reach 1 there instead of running back to 0 across the last quad.
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var (s, c) = MathF.SinCos(a);
            var n = Vector3.Normalize(new Vector3(c, slope, s));
            b.Vertex(new Vector3(c * bottomRadius, y0, s * bottomRadius), n, new Vector2((float)i / segments, 0));
            b.Vertex(new Vector3(c * topRadius, y1, s * topRadius), n, new Vector2((float)i / segments, 1));
        }
        for (var i = 0; i < segments; i++)
        {
            var a = ring + i * 2;
            // Vertices alternate bottom and top, so a + 2 and a + 3 are the next pair. On a cone
            // the two top ones coincide, and the second triangle of the quad is dropped.
            b.Quad(a, a + 2, a + 3, a + 1);
        }
        // An end with no radius is a point and needs no cap.
        if (bottomRadius > 1e-6f) b.Cap(bottomRadius, y0, -1, segments);
        if (topRadius > 1e-6f) b.Cap(topRadius, y1, 1, segments);
        var mesh = b.BuildWithUvs(topRadius <= 1e-6f ? "cone" : "cylinder");
        return smooth ? mesh : Flatten(mesh);
    }

    private void Cap(float radius, float y, float up, int segments)
    {
        var n = new Vector3(0, up, 0);
        // The cap has its own rim vertices, since the side's normals point outwards and sharing
        // them would round off the edge.
        var centre = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var first = VertexCount;
        for (var i = 0; i < segments; i++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * i / segments);
            Vertex(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        // The remainder closes the fan: with 12 segments the last triangle joins rim vertices 11
        // and 0.
        for (var i = 0; i < segments; i++) Triangle(centre, first + i, first + (i + 1) % segments);
    }

    public static Mesh Sphere(float radius, int segments = 12, int rings = 8, bool smooth = true)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (var j = 0; j <= rings; j++)
        {
            // Rows run from the top pole to the bottom one. The first row is a single point
            // repeated, so each quad below it leaves one triangle.
            var (st, ct) = MathF.SinCos(MathF.PI * j / rings);
            for (var i = 0; i <= segments; i++)
            {
                var (sp, cp) = MathF.SinCos(MathF.Tau * i / segments);
                var n = new Vector3(st * cp, ct, st * sp);
                b.Vertex(n * radius, n, new Vector2((float)i / segments, 1f - (float)j / rings));
            }
        }
        b.GridQuads(0, segments + 1, rings);
        var mesh = b.BuildWithUvs("sphere");
        return smooth ? mesh : Flatten(mesh);
    }

    /// <summary>A capsule standing on Y, <paramref name="height"/> tall from end to end.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 12, int capRings = 4)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        // Half the length of the straight part: radius 0.5 and height 2 give 0.5. When the height
        // is no more than twice the radius it is 0, and the shape is a sphere of that radius.
        var half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        var rows = 0;
        for (var cap = 0; cap < 2; cap++)
        {
            var offset = cap == 0 ? half : -half;
            for (var j = 0; j <= capRings; j++)
            {
                // The first pass covers the angles from the pole to the equator, the second from
                // the equator to the other pole. Both include the equator, and the two rows there,
                // set apart by the offsets, form the straight wall.
                var theta = MathF.PI * 0.5f * (cap + (float)j / capRings);
                var (st, ct) = MathF.SinCos(theta);
                for (var i = 0; i <= segments; i++)
                {
                    var (sp, cp) = MathF.SinCos(MathF.Tau * i / segments);
                    var n = new Vector3(st * cp, ct, st * sp);
                    b.Vertex(n * radius + new Vector3(0, offset, 0), n);
                }
                rows++;
            }
        }
        // Ten rows with the default capRings make nine strips.
        b.GridQuads(0, segments + 1, rows - 1);
        return b.Build("capsule");
    }

    public static Mesh Torus(float majorRadius, float minorRadius, int segments = 16, int sides = 8, bool smooth = true)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        // Both loops repeat their first position at the end, so the ring and the tube each close
        // with UVs running from 0 to 1.
        for (var j = 0; j <= segments; j++)
        {
            var (sa, ca) = MathF.SinCos(MathF.Tau * j / segments);
            var centre = new Vector3(ca * majorRadius, 0, sa * majorRadius);
            var outward = new Vector3(ca, 0, sa);
            for (var i = 0; i <= sides; i++)
            {
                var (sb, cb) = MathF.SinCos(MathF.Tau * i / sides);
                var n = outward * cb + Vector3.UnitY * sb;
                b.Vertex(centre + n * minorRadius, n, new Vector2((float)j / segments, (float)i / sides));
            }
        }
        b.GridQuads(0, sides + 1, segments);
        var mesh = b.BuildWithUvs("torus");
        return smooth ? mesh : Flatten(mesh);
    }

    /// <summary>A flat rectangle in y = 0 facing up.</summary>
    public static Mesh Plane(float width, float depth, int subdivisionsX = 1, int subdivisionsZ = 1)
    {
        subdivisionsX = Math.Max(1, subdivisionsX);
        subdivisionsZ = Math.Max(1, subdivisionsZ);
        // The grid has (X + 1) * (Z + 1) vertices, so 255 by 255 subdivisions just fit the limit
        // in Build and 256 by 256 make it throw.
        var b = new MeshBuilder();
        for (var j = 0; j <= subdivisionsZ; j++)
            for (var i = 0; i <= subdivisionsX; i++)
            {
                var u = (float)i / subdivisionsX;
                var v = (float)j / subdivisionsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        b.GridQuads(0, subdivisionsX + 1, subdivisionsZ);
        return b.BuildWithUvs("plane");
    }

    /// <summary>A flat disc in y = 0 facing up, shaded from <paramref name="centre"/> to <paramref name="edge"/> (soft shadows, glows).</summary>
    public static Mesh Disc(float radius, int segments, Color centre, Color edge)
    {
        segments = Math.Max(3, segments);
        // Set by hand because the colours are written straight into the list below.
        var b = new MeshBuilder { _hasColors = true };
        var c = b.Vertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        b._colors[c] = centre;
        for (var i = 0; i < segments; i++)
        {
            var (s, co) = MathF.SinCos(MathF.Tau * i / segments);
            var v = b.Vertex(new Vector3(co * radius, 0, s * radius), Vector3.UnitY, new Vector2(0.5f + co * 0.5f, 0.5f + s * 0.5f));
            b._colors[v] = edge;
        }
        for (var i = 0; i < segments; i++) b.Triangle(c, 1 + i, 1 + (i + 1) % segments);
        return b.Build("disc");
    }

    /// <summary>
    /// A flat disc in y = 0 facing up that is solid <paramref name="color"/> out to
    /// <paramref name="solidFraction"/> of its radius and fades to clear at the rim (blob shadows).
    /// </summary>
    public static Mesh SoftDisc(float radius, float solidFraction, int segments, Color color)
    {
        segments = Math.Max(3, segments);
        // At fraction 0 the inner ring falls on the centre and its fan is dropped, leaving only
        // the fade; at 1 the fading band has no width and is dropped instead.
        var inner = Math.Clamp(solidFraction, 0f, 1f) * radius;
        var b = new MeshBuilder { _hasColors = true };
        var c = b.Vertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        b._colors[c] = color;
        for (var i = 0; i < segments; i++)
        {
            var (s, co) = MathF.SinCos(MathF.Tau * i / segments);
            var v = b.Vertex(new Vector3(co * inner, 0, s * inner), Vector3.UnitY);
            b._colors[v] = color;
            var o = b.Vertex(new Vector3(co * radius, 0, s * radius), Vector3.UnitY);
            b._colors[o] = color.WithAlpha(0f);
        }
        for (var i = 0; i < segments; i++)
        {
            // Inner and outer vertices alternate after the centre, so inner ones have odd indices
            // and the outer one follows. The remainder is taken before doubling: with 12 segments
            // the last step joins 23 to 1.
            var v0 = 1 + i * 2;
            var v1 = 1 + (i + 1) % segments * 2;
            b.Triangle(c, v0, v1);
            b.Quad(v0, v0 + 1, v1 + 1, v1);
        }
        return b.Build("soft disc");
    }

    /// <summary>The same surface with one normal per face, for a faceted look.</summary>
    public static Mesh Flatten(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // Every corner becomes a vertex of its own, as a shared one could not hold a normal for
        // each face: a 12-segment cylinder of 48 triangles grows from 52 vertices to 144.
        var n = mesh.Indices.Length;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var colors = mesh.Colors != null ? new Color[n] : null;
        var uvs = mesh.Uvs != null ? new Vector2[n] : null;
        var indices = new int[n];
        for (var t = 0; t < n; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var bb = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // Front faces wind so that the right-handed cross product points inwards.
            var normal = -Vector3.Normalize(Vector3.Cross(bb - a, c - a));
            for (var k = 0; k < 3; k++)
            {
                var src = mesh.Indices[t + k];
                positions[t + k] = mesh.Positions[src];
                normals[t + k] = normal;
                if (colors != null) colors[t + k] = mesh.Colors![src];
                if (uvs != null) uvs[t + k] = mesh.Uvs![src];
                indices[t + k] = t + k;
            }
        }
        return new Mesh(positions, normals, indices, colors, uvs, mesh.Name);
    }

    private void GridQuads(int start, int rowLength, int rows)
    {
        // Expects rows + 1 rows of rowLength vertices each, stored one after another from start.
        // It does not wrap round, so closed shapes must repeat their first column at the end of
        // each row.
        for (var j = 0; j < rows; j++)
            for (var i = 0; i < rowLength - 1; i++)
            {
                var a = start + j * rowLength + i;
                Quad(a, a + 1, a + rowLength + 1, a + rowLength);
            }
    }
}
