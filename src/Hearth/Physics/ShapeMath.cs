/*
 * Answers whether two world shapes touch, which way and how far to push them apart, and where a
 * ray meets one. Contact picks a routine by whether each shape is round or a box, and Raycast does
 * the same for one shape. Round shapes reduce to a nearest-point search on a segment compared with
 * a radius, while box work happens in the box's own frame or on separating axes. The class holds
 * no state, so results depend only on the arguments. Ray directions must be unit length, because
 * hit parameters are returned directly as distances.
 */
using Hearth.Mathematics;
using System.Numerics;

namespace Hearth.Physics;

/// <summary>Narrow-phase tests between world shapes: overlap, penetration and ray hits.</summary>
internal static class ShapeMath
{
    /// <summary>Shapes closer than this count as merely touching, so resting against a wall is not an overlap.</summary>
    public const float TouchSlop = 1e-4f;

    /// <summary>
    /// The bounds test rejects most far pairs before the costlier contact test. Contact reports any
    /// positive depth, so the slop is applied here: a pair 0.00005 deep is a contact but not an
    /// overlap.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b) =>
        a.BoundsOverlap(b) && Contact(a, b, out _, out var depth) && depth > TouchSlop;

    /// <summary>
    /// Whether <paramref name="a"/> and <paramref name="b"/> intersect; if so, the unit direction that
    /// pushes <paramref name="a"/> out of <paramref name="b"/> and how far it must go.
    /// </summary>
    public static bool Contact(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (a.IsRound && b.IsRound) return RoundRound(a, b, out normal, out depth);
        if (a.IsRound) return RoundBox(a, b, out normal, out depth);
        if (b.IsRound)
        {
            // RoundBox wants the round shape first, so the arguments are swapped. Its normal then
            // pushes b out of a, and negating it restores the promise that the normal moves a.
            var hit = RoundBox(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth);
    }

    private static bool RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // Two swept segments meet exactly when their nearest axis points are closer than the
        // summed radii. Radii of 0.5 and 0.5 with points 0.8 apart give a depth of 0.2; at exactly
        // 1.0 apart there is no contact.
        ClosestPointsOnSegments(a.P0, a.P1, b.P0, b.P1, out var pa, out var pb);
        var d = pa - pb;
        var dist2 = d.LengthSquared();
        var r = a.Radius + b.Radius;
        if (dist2 >= r * r)
        {
            normal = default;
            depth = 0;
            return false;
        }
        var dist = MathF.Sqrt(dist2);
        // When the axes cross or coincide there is no direction between the nearest points, and
        // dividing by the tiny distance would give garbage, so the line between centres is used
        // instead.
        normal = dist > 1e-6f ? d / dist : Fallback(a.Center - b.Center);
        depth = r - dist;
        return true;
    }

    /// <summary>
    /// Finds the point of the round shape's segment with the lowest signed distance to the box,
    /// then compares that distance with the radius. All of it runs in the box's frame, where the
    /// box is centred on zero and spans -h to h.
    /// </summary>
    private static bool RoundBox(in WorldShape a, in WorldShape box, out Vector3 normal, out float depth)
    {
        var l0 = box.ToLocal(a.P0);
        var l1 = box.ToLocal(a.P1);
        var h = box.Half;
        var q = l0;
        var seg = l1 - l0;
        // A sphere takes this branch too: its zero-length segment counts as parallel to axis 0,
        // and the clamp then leaves q where it was. For a segment running from 2 to 5 along the
        // axis the clamp picks 2; from -1 to 3 it picks 0.
        var axisParallel = AlongOneAxis(seg, out var k);
        if (axisParallel)
        {
            // A segment along a box axis (an upright capsule by a turned wall): the distance only
            // grows with |q_k|, so the nearest point is where q_k is closest to zero.
            q[k] = Math.Clamp(0f, MathF.Min(l0[k], l1[k]), MathF.Max(l0[k], l1[k]));
        }
        else if (seg.LengthSquared() > 1e-12f)
        {
            // The signed distance to a box is convex, so along the segment it has one minimum.
            float lo = 0f, hi = 1f;
            const float g = 0.618034f;
            var x1 = hi - g * (hi - lo);
            var x2 = lo + g * (hi - lo);
            var f1 = SignedDistance(Vector3.Lerp(l0, l1, x1), h);
            var f2 = SignedDistance(Vector3.Lerp(l0, l1, x2), h);
            // Each pass keeps 0.618 of the interval and reuses one of the two earlier samples, so
            // it costs one new evaluation. After 28 passes the interval is about 1.4e-6 of the
            // segment.
            for (var i = 0; i < 28; i++)
            {
                if (f1 <= f2)
                {
                    hi = x2; x2 = x1; f2 = f1;
                    x1 = hi - g * (hi - lo);
                    f1 = SignedDistance(Vector3.Lerp(l0, l1, x1), h);
                }
                else
                {
                    lo = x1; x1 = x2; f1 = f2;
                    x2 = lo + g * (hi - lo);
                    f2 = SignedDistance(Vector3.Lerp(l0, l1, x2), h);
                }
            }
            var t = (lo + hi) * 0.5f;
            // The ends are candidates too: golden section never evaluates them exactly.
            var ft = SignedDistance(Vector3.Lerp(l0, l1, t), h);
            var fa = SignedDistance(l0, h);
            var fb = SignedDistance(l1, h);
            // ft is lowered here so that the far end has to beat the near end as well as the
            // interior point.
            if (fa < ft) { t = 0; ft = fa; }
            if (fb < ft) t = 1;
            q = Vector3.Lerp(l0, l1, t);
        }

        // At most one of the two parts is nonzero: outside is the distance to the surface, inside
        // is minus the distance to the nearest face. With h of 1 on each axis and a radius of 0.5,
        // q = (1.3, 0, 0) gives sd 0.3 and depth 0.2, while q = (0.9, 0, 0) gives sd -0.1 and
        // depth 0.6.
        var dq = Vector3.Abs(q) - h;
        var outside = Vector3.Max(dq, Vector3.Zero).Length();
        var inside = MathF.Min(MathF.Max(dq.X, MathF.Max(dq.Y, dq.Z)), 0f);
        var sd = outside + inside;
        if (sd >= a.Radius)
        {
            normal = default;
            depth = 0;
            return false;
        }
        Vector3 local;
        if (outside > 1e-7f)
        {
            // The clamp yields the nearest box point, and the offset from it to q has length
            // outside, so the division makes it a unit vector.
            local = (q - Vector3.Clamp(q, -h, h)) / outside;
        }
        else
        {
            // Inside: leave through the nearest face.
            if (dq.X >= dq.Y && dq.X >= dq.Z) local = new Vector3(q.X < 0 ? -1 : 1, 0, 0);
            else if (dq.Z >= dq.Y) local = new Vector3(0, 0, q.Z < 0 ? -1 : 1);
            else local = new Vector3(0, q.Y < 0 ? -1 : 1, 0);
        }
        // Only a direction is turned back to world space, so the box's centre plays no part. The
        // depth exceeds the radius when q is inside the box, since sd is negative there.
        normal = box.DirToWorld(local);
        depth = a.Radius - sd;
        return true;
    }

    /// <summary>
    /// Tests whether d has practically one nonzero component and returns the index of the largest.
    /// The tolerance scales with the size of d, so long and short segments are judged alike. A zero
    /// vector passes, with axis 0.
    /// </summary>
    private static bool AlongOneAxis(Vector3 d, out int axis)
    {
        var a = Vector3.Abs(d);
        var eps = 1e-6f * (a.X + a.Y + a.Z);
        axis = a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
        var others = a.X + a.Y + a.Z - a[axis];
        return others <= eps;
    }

    /// <summary>
    /// Distance from q to a box centred on zero: positive outside, negative inside. With h of 1 on
    /// each axis, (4, 5, 0) gives 5 and (0, 0, 0.75) gives -0.25.
    /// </summary>
    private static float SignedDistance(Vector3 q, Vector3 h)
    {
        var d = Vector3.Abs(q) - h;
        return Vector3.Max(d, Vector3.Zero).Length() + MathF.Min(MathF.Max(d.X, MathF.Max(d.Y, d.Z)), 0f);
    }

    // Separating axes: the 3 face axes of each box and the 9 edge cross products.
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // best and bestAxis carry the shallowest overlap found so far through the calls below. One
        // axis without overlap proves the boxes apart and ends the test, leaving normal and depth
        // at zero. Equal overlaps keep the earlier axis, so a face axis wins an exact tie with an
        // edge axis.
        var t = b.Center - a.Center;
        var best = float.MaxValue;
        var bestAxis = Vector3.UnitX;
        normal = default;
        depth = 0;
        if (!Axis(a.AxisX, a, b, t, ref best, ref bestAxis)) return false;
        if (!Axis(a.AxisY, a, b, t, ref best, ref bestAxis)) return false;
        if (!Axis(a.AxisZ, a, b, t, ref best, ref bestAxis)) return false;
        if (!Axis(b.AxisX, a, b, t, ref best, ref bestAxis)) return false;
        if (!Axis(b.AxisY, a, b, t, ref best, ref bestAxis)) return false;
        if (!Axis(b.AxisZ, a, b, t, ref best, ref bestAxis)) return false;
        if (!Cross(a.AxisX, b.AxisX, a, b, t, ref best, ref bestAxis)) return false;
        if (!Cross(a.AxisX, b.AxisY, a, b, t, ref best, ref bestAxis)) return false;
        if (!Cross(a.AxisX, b.AxisZ, a, b, t, ref best, ref bestAxis)) return false;
        if (!Cross(a.AxisY, b.AxisX, a, b, t, ref best, ref bestAxis)) return false;
        if (!Cross(a.AxisY, b.AxisY, a, b, t, ref best, ref bestAxis)) return false;
        if (!Cross(a.AxisY, b.AxisZ, a, b, t, ref best, ref bestAxis)) return false;
        if (!Cross(a.AxisZ, b.AxisX, a, b, t, ref best, ref bestAxis)) return false;
        if (!Cross(a.AxisZ, b.AxisY, a, b, t, ref best, ref bestAxis)) return false;
        if (!Cross(a.AxisZ, b.AxisZ, a, b, t, ref best, ref bestAxis)) return false;
        normal = bestAxis;
        depth = best;
        return true;
    }

    /// <summary>
    /// Tests the axis perpendicular to one edge of each box. The cross product must be normalized
    /// first, or its overlap would be scaled by its length and could not be compared with best.
    /// Returning true means only that this axis does not separate the boxes.
    /// </summary>
    private static bool Cross(Vector3 u, Vector3 v, in WorldShape a, in WorldShape b, Vector3 t, ref float best, ref Vector3 bestAxis)
    {
        var c = Vector3.Cross(u, v);
        var len = c.Length();
        // Parallel edges give no new axis; the face axes already cover that case.
        if (len < 1e-5f) return true;
        return Axis(c / len, a, b, t, ref best, ref bestAxis);
    }

    /// <summary>
    /// Projects both boxes onto the unit axis l and compares their half-widths with the distance
    /// between centres. Two cubes with half extents 0.5 and centres 0.8 apart along X overlap by
    /// 0.5 + 0.5 - 0.8 = 0.2. Boxes that just touch count as separated.
    /// </summary>
    private static bool Axis(Vector3 l, in WorldShape a, in WorldShape b, Vector3 t, ref float best, ref Vector3 bestAxis)
    {
        var ra = MathF.Abs(Vector3.Dot(a.AxisX, l)) * a.Half.X + MathF.Abs(Vector3.Dot(a.AxisY, l)) * a.Half.Y + MathF.Abs(Vector3.Dot(a.AxisZ, l)) * a.Half.Z;
        var rb = MathF.Abs(Vector3.Dot(b.AxisX, l)) * b.Half.X + MathF.Abs(Vector3.Dot(b.AxisY, l)) * b.Half.Y + MathF.Abs(Vector3.Dot(b.AxisZ, l)) * b.Half.Z;
        var s = Vector3.Dot(t, l);
        var overlap = ra + rb - MathF.Abs(s);
        if (overlap <= 0) return false;
        if (overlap < best)
        {
            best = overlap;
            // t points from a to b; a is pushed the other way.
            bestAxis = s > 0 ? -l : l;
        }
        return true;
    }

    /// <summary>
    /// Unit vector along d, or the X axis when d is too short to have a direction, so a contact
    /// normal still has unit length for concentric shapes.
    /// </summary>
    private static Vector3 Fallback(Vector3 d)
    {
        var len = d.Length();
        return len > 1e-6f ? d / len : Vector3.UnitX;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2 (either may be a point).</summary>
    public static void ClosestPointsOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        // a and e are squared lengths; one at or below eps marks a segment treated as a point,
        // which must be handled apart because the formulas divide by them.
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= eps)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // denom approaches zero for parallel segments, where many pairs are equally near;
                // s = 0 is then a starting choice that the clamping of t below can still correct.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // t is the best match for the chosen s. If it falls off the second segment it is
                // pinned to that end, and s is solved again for the end point. For (0,0,0)-(2,0,0)
                // and (1,1,0)-(1,3,0), s is 0.5 and t is -0.5, so t becomes 0, s stays 0.5, and
                // the points are (1,0,0) and (1,1,0).
                t = (b * s + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Ray (unit direction) against the shape. A ray that starts inside the shape does not hit it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The helpers write these only on a hit, so a miss returns zeros.
        distance = 0;
        normal = default;
        return s.IsRound
            ? RayRound(s, origin, dir, maxDistance, ref distance, ref normal)
            : RayBox(s, origin, dir, maxDistance, ref distance, ref normal);
    }

    /// <summary>
    /// Intersects the ray's spans between the three pairs of faces: it enters the box at the latest
    /// entry and leaves at the earliest exit. From local (-3, 0, 0) along +X with half extents of
    /// 1, the X span is 2 to 4, so the hit is at distance 2 with normal -X.
    /// </summary>
    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, ref float distance, ref Vector3 normal)
    {
        var o = s.ToLocal(origin);
        var d = s.DirToLocal(dir);
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = s.Half[i];
            // A ray parallel to these faces either misses outright or is not limited by them;
            // skipping also avoids dividing by almost zero.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var inv = 1f / di;
            var t1 = (-hi - oi) * inv;
            var t2 = (hi - oi) * inv;
            var enterSign = -1f;
            // Travelling towards negative coordinates, the ray meets the positive face first, so
            // the span is reordered and the normal's sign flips with it.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                enterSign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = enterSign;
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // A negative tMin means the entry lies behind the origin, so the ray starts inside the box
        // or points away from it.
        if (axis < 0 || tMin < 0 || tMin > maxDistance) return false;
        var local = Vector3.Zero;
        local[axis] = sign;
        normal = s.DirToWorld(local);
        distance = tMin;
        return true;
    }

    private static bool RayRound(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, ref float distance, ref Vector3 normal)
    {
        var r = s.Radius;
        // Passing the origin as a zero-length segment gives the nearest point on the axis. A ray
        // starting within the radius, or exactly on the surface, is rejected here before any
        // surface is tried.
        ClosestPointsOnSegments(origin, origin, s.P0, s.P1, out _, out var nearest);
        if ((origin - nearest).LengthSquared() <= r * r) return false;

        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        // The end spheres and the side compete through best, and the nearest hit wins. For a
        // sphere both ends coincide, so the second call cannot improve on the first.
        RaySphere(origin, dir, s.P0, r, ref best, ref bestNormal);
        RaySphere(origin, dir, s.P1, r, ref best, ref bestNormal);
        var axis = s.P1 - s.P0;
        var len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            var m = origin - s.P0;
            // Removing the parts along the axis turns the side test into a ray against a circle of
            // radius r. When almost nothing of dir remains, the ray runs along the axis and only
            // the end spheres can be hit.
            var dp = dir - u * Vector3.Dot(dir, u);
            var mp = m - u * Vector3.Dot(m, u);
            var a = Vector3.Dot(dp, dp);
            if (a > 1e-12f)
            {
                var b = Vector3.Dot(mp, dp);
                var c = Vector3.Dot(mp, mp) - r * r;
                var disc = b * b - a * c;
                if (disc >= 0)
                {
                    var t = (-b - MathF.Sqrt(disc)) / a;
                    // The quadratic describes an endless cylinder, so a hit counts only if it lies
                    // between P0 and P1.
                    var along = Vector3.Dot(m + dir * t, u);
                    if (t >= 0 && along >= 0 && along <= len && t < best)
                    {
                        best = t;
                        bestNormal = (mp + dp * t) / r;
                    }
                }
            }
        }
        if (best > maxDistance) return false;
        distance = best;
        // Needed because RaySphere leaves an offset of length r rather than a unit normal.
        normal = Vector3.Normalize(bestNormal);
        return true;
    }

    /// <summary>
    /// Updates best and bestNormal only for a nearer entry point at or ahead of the origin. As dir
    /// is unit length, the quadratic's leading factor is 1: origin (-3, 0, 0), direction +X and a
    /// unit sphere at zero give b = -3, c = 8 and t = 3 - 1 = 2.
    /// </summary>
    private static void RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float r, ref float best, ref Vector3 bestNormal)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, dir);
        var c = Vector3.Dot(m, m) - r * r;
        // Outside the sphere and heading away from it, so no entry can lie ahead.
        if (c > 0 && b > 0) return;
        var disc = b * b - c;
        if (disc < 0) return;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0 || t >= best) return;
        best = t;
        bestNormal = m + dir * t;
    }

    /// <summary>Slab test of a ray against an axis-aligned box; used to skip shapes cheaply.</summary>
    public static bool RayHitsBounds(Vector3 origin, Vector3 invDir, Vector3 min, Vector3 max, float maxDistance)
    {
        // invDir holds the reciprocal of each direction component, infinite where the component is
        // zero. An origin lying on a face plane then yields zero times infinity, which is NaN.
        var t1 = (min - origin) * invDir;
        var t2 = (max - origin) * invDir;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        var tEnter = MathF.Max(MathF.Max(lo.X, lo.Y), lo.Z);
        var tExit = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        // A NaN that reaches this point leaves the test undecided, so it answers true and the
        // shape is not skipped. Unlike Raycast, a ray starting inside the bounds counts as a hit.
        return !float.IsNaN(tEnter) && !float.IsNaN(tExit) ? tExit >= MathF.Max(tEnter, 0f) && tEnter <= maxDistance : true;
    }
}
