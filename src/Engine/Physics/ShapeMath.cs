/*
 * Answers whether two world shapes overlap, how to push one out of the other and where a ray
 * enters a shape, without keeping any state between calls. Overlap and Contact branch on ShapeKind
 * to one of three routes: SegmentSegment for two round shapes, SegmentBox for a round one and a
 * box, BoxBox for two boxes. SweptOverlap turns a movement into one or more Overlap calls, and
 * Raycast picks a slab test or a capsule test. Contact normals point from b to a, which lets
 * Rigidbody.Simulate add normal * depth to its own offset; a failed Contact or Raycast hands back
 * zeroed results through Miss.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Delvehold.Engine.Physics;

/// <summary>
/// Overlap, contact and ray tests between world shapes. Round shapes (spheres and capsules) are a core
/// segment plus a radius, so every test reduces to a distance between a segment and a segment or a box.
/// </summary>
[SkipLocalsInit]
internal static class ShapeMath
{
    /// <summary>
    /// Guards divisions against near-zero values. Compared with a squared length, as in
    /// ClosestOnSegment, it treats segments shorter than about 3e-5 units as points.
    /// </summary>
    private const float Tiny = 1e-9f;

    /// <summary>Past this many samples a swept test of two non-spheres gives up precision rather than time.</summary>
    private const int MaxSweepSamples = 32;

    /// <summary>
    /// Projects the point on the line through a and b and clamps the fraction to 0..1, so a point
    /// beyond an end gives that end. A segment of almost no length gives a, which avoids dividing
    /// by zero.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSq = ab.LengthSquared();
        if (lengthSq < Tiny)
        {
            return a;
        }
        var t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSq, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The closest points of two segments; returns their squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // With points p1 + d1 * s and p2 + d2 * t, the code finds the s and t in 0..1 that bring
        // them closest. A sphere arrives here as a segment of no length, so each segment may be a
        // mere point and a or e may be zero.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny)
        {
            s = 0f;
            t = 0f;
        }
        else if (a <= Tiny)
        {
            s = 0f;
            // The first segment is a point, so this is its projection on the second one, clamped
            // to the ends.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                // The closest s between the two infinite lines, clamped to the first segment. For
                // parallel lines the denominator vanishes and many s are equally good, so 0 is
                // taken and t is fitted to it next.
                s = denominator > Tiny ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t falls off the second segment it is pinned to that end, and s must be
                // worked out again for the pinned point. With p1 (0,0,0), q1 (2,0,0), p2 (3,1,0),
                // q2 (3,5,0), s clamps from 1.5 to 1, t comes to -0.25 and is pinned to 0, and s
                // is again 1; the closest points are (2,0,0) and (3,1,0), squared distance 2.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// The closest points of a segment and an oriented box; returns their squared distance (0 when the
    /// segment enters the box). The squared distance along the segment is a convex piecewise quadratic whose
    /// pieces change where the segment crosses a face plane, so minimising each piece is exact.
    /// </summary>
    public static float SegmentBox(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        // The conjugate undoes a unit rotation, so in this frame the box is axis-aligned about
        // zero and each axis can be handled on its own.
        var toLocal = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(a - box.Center, toLocal);
        var d = Vector3.Transform(b - a, toLocal);
        var e = box.HalfExtents;
        // Eight entries are enough: the two ends plus at most two face crossings on each of three
        // axes. SkipLocalsInit leaves the buffer uncleared, so only entries below count may be
        // read.
        Span<float> cuts = stackalloc float[8];
        var count = 0;
        cuts[count++] = 0f;
        cuts[count++] = 1f;
        for (var i = 0; i < 3; i++)
        {
            var di = d[i];
            // A segment that runs along this axis's faces crosses neither of them, and dividing by
            // di would blow up.
            if (MathF.Abs(di) < Tiny)
            {
                continue;
            }
            var t1 = (e[i] - o[i]) / di;
            var t2 = (-e[i] - o[i]) / di;
            if (t1 > 0f && t1 < 1f)
            {
                cuts[count++] = t1;
            }
            if (t2 > 0f && t2 < 1f)
            {
                cuts[count++] = t2;
            }
        }
        // Insertion sort, so that neighbouring cuts bound one piece each. Crossings are found axis
        // by axis and come in no particular order.
        for (var i = 1; i < count; i++)
        {
            var value = cuts[i];
            var j = i - 1;
            while (j >= 0 && cuts[j] > value)
            {
                cuts[j + 1] = cuts[j];
                j--;
            }
            cuts[j + 1] = value;
        }
        var best = float.MaxValue;
        var bestT = 0f;
        for (var k = 0; k + 1 < count; k++)
        {
            var t0 = cuts[k];
            var t1 = cuts[k + 1];
            // No face plane is crossed within a piece, so its midpoint tells for the whole piece
            // which axes lie outside the box and on which side.
            var mid = (t0 + t1) * 0.5f;
            float numerator = 0f, denominator = 0f;
            for (var i = 0; i < 3; i++)
            {
                var x = o[i] + mid * d[i];
                if (x > e[i])
                {
                    // Outside the positive face the excess is o + t * d - e. Setting the
                    // derivative of the summed squares to zero gives t = -sum(d * (o - e)) / sum(d
                    // * d), and these two lines gather the sums; the negative face uses o + e
                    // instead.
                    numerator += d[i] * (o[i] - e[i]);
                    denominator += d[i] * d[i];
                }
                else if (x < -e[i])
                {
                    numerator += d[i] * (o[i] + e[i]);
                    denominator += d[i] * d[i];
                }
            }
            // A zero denominator means the distance does not change along the piece, so its start
            // serves. With half extent 1, o = (3,0,0) and d = (-4,0,0), the cuts are 0, 0.5 and 1;
            // the first piece has numerator -8 and denominator 16, giving t = 0.5, where the
            // segment reaches the face.
            var t = denominator > Tiny ? Math.Clamp(-numerator / denominator, t0, t1) : t0;
            var f = ExcessSquared(o + d * t, e);
            // The strict comparison keeps the earlier piece on a tie, so a segment passing through
            // the box reports about where it enters, not a point deeper in.
            if (f < best)
            {
                best = f;
                bestT = t;
            }
        }
        var local = o + d * bestT;
        onSegment = a + (b - a) * bestT;
        // Clamping leaves a point inside the box where it is, so onBox then coincides with
        // onSegment and their difference gives no direction. RoundBoxContact has a separate branch
        // for that.
        onBox = box.Center + Vector3.Transform(Vector3.Clamp(local, -e, e), box.Rotation);
        return best;
    }

    /// <summary>
    /// Shapes that just touch count as overlapping: the round tests use &lt;=, and Keep rejects
    /// only a negative overlap. Squared distances are compared with squared radii to spare the
    /// square root.
    /// </summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round)
        {
            var reach = a.Radius + b.Radius;
            return SegmentSegment(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB, out _, out _) <= reach * reach;
        }
        if (a.Kind == ShapeKind.Round)
        {
            return SegmentBox(a.SegmentA, a.SegmentB, b, out _, out _) <= a.Radius * a.Radius;
        }
        if (b.Kind == ShapeKind.Round)
        {
            return SegmentBox(b.SegmentA, b.SegmentB, a, out _, out _) <= b.Radius * b.Radius;
        }
        return BoxBox(a, b, out _, out _);
    }

    /// <summary>
    /// Whether shape <paramref name="a"/>, moving by <paramref name="relative"/> (relative to b) and ending
    /// where it stands, touched <paramref name="b"/> somewhere strictly inside that path. A moving sphere
    /// sweeps a capsule, which is exact; other pairs are sampled finely enough that neither can skip the other.
    /// </summary>
    public static bool SweptOverlap(in WorldShape a, in WorldShape b, Vector3 relative)
    {
        if (a.IsSphere)
        {
            // The shape has already moved, so its path runs from Center - relative to Center, and
            // the capsule around that path covers each position of the sphere.
            return Overlap(WorldShape.Round(a.Center - relative, a.Center, a.Radius), b);
        }
        if (b.IsSphere)
        {
            // Seen from a, b moved by -relative, so it started at Center + relative.
            return Overlap(a, WorldShape.Round(b.Center + relative, b.Center, b.Radius));
        }
        // Steps are at most half the smaller thickness until the sample cap is reached. With a
        // smaller thickness of 0.5 and a movement of 1, the step is 0.25 and samples is 4, so a is
        // tested 0.75, 0.5 and 0.25 of the way back. Both ends are left out, and a movement no
        // longer than one step tests nothing and gives false.
        var step = 0.5f * MathF.Min(a.Thickness, b.Thickness);
        var length = relative.Length();
        var samples = step > Tiny ? (int)MathF.Min(MathF.Ceiling(length / step), MaxSweepSamples) : MaxSweepSamples;
        for (var k = 1; k < samples; k++)
        {
            var back = 1f - (float)k / samples;
            if (Overlap(a.Translated(-relative * back), b))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// How to push <paramref name="a"/> out of <paramref name="b"/>: the unit normal (pointing from b towards a),
    /// the depth to move along it, and a point on the contact. False when they do not overlap.
    /// </summary>
    public static bool Contact(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round)
        {
            var distanceSq = SegmentSegment(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB, out var onA, out var onB);
            var reach = a.Radius + b.Radius;
            // Round shapes that only touch are a miss here, although Overlap accepts them; there
            // would be no depth to push out.
            if (distanceSq >= reach * reach)
            {
                return Miss(out normal, out depth, out point);
            }
            var distance = MathF.Sqrt(distanceSq);
            // Crossing cores leave no direction between the closest points, so the line between
            // the centres is used, or straight up if the centres coincide too. For spheres of
            // radius 1 and 0.5 with centres 1.2 apart, the normal runs from b's centre to a's and
            // the depth is 0.3.
            normal = distance > 1e-5f ? (onA - onB) / distance : Fallback(a.Center - b.Center);
            depth = reach - distance;
            point = onB + normal * b.Radius;
            return true;
        }
        if (a.Kind == ShapeKind.Round)
        {
            return RoundBoxContact(a, b, out normal, out depth, out point);
        }
        if (b.Kind == ShapeKind.Round)
        {
            if (!RoundBoxContact(b, a, out normal, out depth, out point))
            {
                return false;
            }
            // RoundBoxContact points from the box to the round shape, which here is from a to b,
            // so the sign is turned to keep the promised direction.
            normal = -normal;
            return true;
        }
        if (!BoxBox(a, b, out normal, out depth))
        {
            // BoxBox may have written a normal and depth from earlier axes before it found a
            // separating one; Miss clears them.
            return Miss(out normal, out depth, out point);
        }
        // Goes from a's centre towards b as far as a reaches along the normal. The point lies on
        // the plane bounding a on that side, not necessarily on a corner or edge of a.
        point = a.Center - normal * ProjectedRadius(a, normal);
        return true;
    }

    /// <summary>
    /// The first point where a ray enters the shape within <paramref name="maxDistance"/>. A ray that starts
    /// inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // The direction must have unit length, as Ray provides: RaySphere and the capsule's side
        // test leave its length out of their equations, and the result is read as a distance.
        return shape.Kind == ShapeKind.Box
            ? RaycastBox(shape, origin, direction, maxDistance, out distance, out normal)
            : RaycastRound(shape, origin, direction, maxDistance, out distance, out normal);
    }

    /// <summary>
    /// The vector <paramref name="value"/> along axis 0, 1 or 2. Spelled out rather than written through
    /// the Vector3 indexer, whose optimised code has been seen to write the wrong component.
    /// </summary>
    internal static Vector3 Axis(int axis, float value) => axis switch
    {
        0 => new Vector3(value, 0f, 0f),
        1 => new Vector3(0f, value, 0f),
        _ => new Vector3(0f, 0f, value),
    };

    private static bool RoundBoxContact(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth, out Vector3 point)
    {
        var distanceSq = SegmentBox(round.SegmentA, round.SegmentB, box, out var onSegment, out var onBox);
        if (distanceSq >= round.Radius * round.Radius)
        {
            return Miss(out normal, out depth, out point);
        }
        // Below a distance of about 1e-4 the two closest points are too near each other to give a
        // dependable normal, so the code goes on to choose a face.
        if (distanceSq > 1e-8f)
        {
            var distance = MathF.Sqrt(distanceSq);
            normal = (onSegment - onBox) / distance;
            depth = round.Radius - distance;
            point = onBox;
            return true;
        }
        // The core is inside the box: push the whole segment out through the face that needs the least.
        var toLocal = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(round.SegmentA - box.Center, toLocal);
        var lb = Vector3.Transform(round.SegmentB - box.Center, toLocal);
        var bestNeed = float.MaxValue;
        var bestAxis = 1;
        var bestSign = 1f;
        for (var i = 0; i < 3; i++)
        {
            for (var sign = -1f; sign <= 1f; sign += 2f)
            {
                // The end lying deepest behind this face must travel to the face and then a radius
                // further. For a sphere of radius 0.5 at x = 0.8 in a box of half extent 1, the +X
                // face needs 1 + 0.5 - 0.8 = 0.7 and the -X face 2.3, so +X wins.
                var need = box.HalfExtents[i] + round.Radius - MathF.Min(sign * la[i], sign * lb[i]);
                if (need < bestNeed)
                {
                    bestNeed = need;
                    bestAxis = i;
                    bestSign = sign;
                }
            }
        }
        normal = Vector3.Transform(Axis(bestAxis, bestSign), box.Rotation);
        depth = bestNeed;
        // For a sphere this lands on the chosen face: in the example above, 0.8 + (0.7 - 0.5) = 1.
        point = onSegment + normal * (bestNeed - round.Radius);
        return true;
    }

    /// <summary>
    /// Separating-axis test of two oriented boxes, worked in a's frame; on overlap gives the axis of least
    /// push, oriented from b to a, and the depth along it.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // The comparison is exact, so only unrotated pairs take the short way; the general path
        // below handles the others. Unrotated boxes share their axes, which leaves three
        // directions to test instead of fifteen.
        if (a.Rotation == Quaternion.Identity && b.Rotation == Quaternion.Identity)
        {
            return AlignedBoxes(a, b, out normal, out depth);
        }
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        // System.Numerics multiplies row vectors, so the rows of the matrix are the box's own axes
        // in world space.
        axesA[0] = new Vector3(ma.M11, ma.M12, ma.M13);
        axesA[1] = new Vector3(ma.M21, ma.M22, ma.M23);
        axesA[2] = new Vector3(ma.M31, ma.M32, ma.M33);
        axesB[0] = new Vector3(mb.M11, mb.M12, mb.M13);
        axesB[1] = new Vector3(mb.M21, mb.M22, mb.M23);
        axesB[2] = new Vector3(mb.M31, mb.M32, mb.M33);
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                // Entry i * 3 + j is the cosine between a's axis i and b's axis j. The loops below
                // use a row to project b on an axis of a, and a column to project a on an axis of
                // b.
                r[i * 3 + j] = Vector3.Dot(axesA[i], axesB[j]);
                // The small bias keeps near-parallel edge axes from reporting a false separation.
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        }
        var offset = b.Center - a.Center;
        Span<float> t = stackalloc float[3];
        t[0] = Vector3.Dot(offset, axesA[0]);
        t[1] = Vector3.Dot(offset, axesA[1]);
        t[2] = Vector3.Dot(offset, axesA[2]);
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;
        // Starting from the largest depth lets the first axis that does not separate the boxes
        // replace these values.
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        for (var i = 0; i < 3; i++)
        {
            var rb = eb.X * absR[i * 3] + eb.Y * absR[i * 3 + 1] + eb.Z * absR[i * 3 + 2];
            // The overlap on an axis is the sum of both half widths less the distance between the
            // centres. A single negative overlap proves the boxes apart and ends the test.
            if (!Keep(ea[i] + rb - MathF.Abs(t[i]), t[i], axesA[i], 0f, ref normal, ref depth))
            {
                return false;
            }
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ea.X * absR[j] + ea.Y * absR[3 + j] + ea.Z * absR[6 + j];
            // The centre offset is held in a's frame, so its length along b's axis j is the dot
            // product with column j of r.
            var d = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (!Keep(ra + eb[j] - MathF.Abs(d), d, axesB[j], 0f, ref normal, ref depth))
            {
                return false;
            }
        }
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                // The cross product of two unit axes is as long as the sine of their angle, here
                // taken from the cosine; Max absorbs rounding that would put a negative number
                // under the root.
                var length = MathF.Sqrt(MathF.Max(0f, 1f - r[i * 3 + j] * r[i * 3 + j]));
                if (length < 1e-3f)
                {
                    // Parallel edges: the face axes already decide.
                    continue;
                }
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                // These projections are on the cross product before it is normalised, so the
                // overlap is divided by length below to become a real distance comparable with the
                // face depths.
                var ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                var rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                var d = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                // Edge axes must beat a face axis clearly, or resting boxes would be pushed sideways.
                if (!Keep((ra + rb - MathF.Abs(d)) / length, d, Vector3.Cross(axesA[i], axesB[j]) / length, 1e-4f, ref normal, ref depth))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Keeps the axis if it pushes least; false when it separates the boxes.</summary>
    private static bool Keep(float overlap, float towardsB, Vector3 axis, float preferMargin, ref Vector3 normal, ref float depth)
    {
        if (overlap < 0f)
        {
            return false;
        }
        // A strict comparison keeps the earlier axis on equal overlaps. With the edge margin of
        // 1e-4, a face depth of 0.1 gives way only to an edge overlap below 0.0999.
        if (overlap < depth - preferMargin)
        {
            depth = overlap;
            // towardsB is the offset from a to b along the axis; when it is not negative the axis
            // points at b and is turned round, so that the normal leads from b to a.
            normal = towardsB >= 0f ? -axis : axis;
        }
        return true;
    }

    /// <summary>
    /// Tests the three shared axes with Keep. Half extents of 1 and an offset of (1.5, 0.2, 0) give
    /// overlaps of 0.5, 1.8 and 2, so a is pushed 0.5 along -X.
    /// </summary>
    private static bool AlignedBoxes(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = float.MaxValue;
        var offset = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            var axis = Axis(i, 1f);
            if (!Keep(a.HalfExtents[i] + b.HalfExtents[i] - MathF.Abs(offset[i]), offset[i], axis, 0f, ref normal, ref depth))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Half the box's width along a unit axis: each half extent counts by how far its own direction
    /// leans along the axis. A box of half extents 1 turned 45 degrees about Z reaches about 1.414
    /// along X.
    /// </summary>
    private static float ProjectedRadius(in WorldShape box, Vector3 axis)
    {
        var m = Matrix4x4.CreateFromQuaternion(box.Rotation);
        return box.HalfExtents.X * MathF.Abs(Vector3.Dot(new Vector3(m.M11, m.M12, m.M13), axis)) +
               box.HalfExtents.Y * MathF.Abs(Vector3.Dot(new Vector3(m.M21, m.M22, m.M23), axis)) +
               box.HalfExtents.Z * MathF.Abs(Vector3.Dot(new Vector3(m.M31, m.M32, m.M33), axis));
    }

    /// <summary>
    /// Cuts the ray with the three pairs of parallel faces in the box's frame. The ray is inside
    /// the box between the latest entry and the earliest exit, and the face of the latest entry
    /// gives the normal.
    /// </summary>
    private static bool RaycastBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var toLocal = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(origin - box.Center, toLocal);
        var d = Vector3.Transform(direction, toLocal);
        var e = box.HalfExtents;
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < Tiny)
            {
                // A ray parallel to these faces stays between them or outside them for its whole
                // length, so it either misses at once or this axis sets no limit.
                if (MathF.Abs(o[i]) > e[i])
                {
                    return Miss(out distance, out normal);
                }
                continue;
            }
            var s = MathF.Sign(d[i]);
            // The ray enters by the face it meets first, which is the negative one when it moves
            // in the positive direction. From x = -3 along +X with half extent 1, enter is 2, exit
            // is 4 and the normal is -X.
            var enter = (-s * e[i] - o[i]) / d[i];
            var exit = (s * e[i] - o[i]) / d[i];
            if (enter > near)
            {
                near = enter;
                axis = i;
                sign = -s;
            }
            far = MathF.Min(far, exit);
        }
        // An axis still at -1 means the direction was zero. An entry later than the exit passes
        // the box by, and a negative entry means the ray starts inside the box or has it behind.
        if (axis < 0 || near > far || near < 0f || near > maxDistance)
        {
            return Miss(out distance, out normal);
        }
        distance = near;
        normal = Vector3.Transform(Axis(axis, sign), box.Rotation);
        return true;
    }

    private static bool RaycastRound(in WorldShape round, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var a = round.SegmentA;
        var b = round.SegmentB;
        var r = round.Radius;
        // Leaves out rays that start inside or on the surface, so the tests below need only look
        // for the nearer crossing.
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(origin, a, b)) <= r * r)
        {
            return Miss(out distance, out normal);
        }
        var best = float.PositiveInfinity;
        var ba = b - a;
        var baba = Vector3.Dot(ba, ba);
        if (baba > Tiny)
        {
            // The side of the capsule: an infinite cylinder about the core, kept between the end caps.
            var oa = origin - a;
            var bard = Vector3.Dot(ba, direction);
            var baoa = Vector3.Dot(ba, oa);
            // The coefficients of qa * t² + 2 * qb * t + qc = 0, scaled by baba to avoid
            // normalising the core. A ray parallel to the core has qa near zero and can enter only
            // through an end cap.
            var qa = baba - bard * bard;
            var qb = baba * Vector3.Dot(direction, oa) - baoa * bard;
            var qc = baba * Vector3.Dot(oa, oa) - baoa * baoa - r * r * baba;
            var h = qb * qb - qa * qc;
            if (qa > Tiny && h >= 0f)
            {
                var t = (-qb - MathF.Sqrt(h)) / qa;
                var y = baoa + t * bard;
                // y is the hit's place along the core, also scaled by baba, so 0 to baba spans the
                // segment. For a core from (0,0,0) to (0,2,0), radius 0.5 and a ray from (-3,1,0)
                // along +X, qa is 4, qb -12 and qc 35, so t is 2.5 and y is 2, within 0 to 4.
                if (t >= 0f && y > 0f && y < baba)
                {
                    best = t;
                }
            }
        }
        // Whole spheres can stand in for the caps: their inner halves lie within the capsule, so a
        // ray from outside never reaches them before the true surface, and the smallest distance
        // is right.
        best = MathF.Min(best, RaySphere(origin, direction, a, r));
        if (baba > Tiny)
        {
            best = MathF.Min(best, RaySphere(origin, direction, b, r));
        }
        if (best > maxDistance)
        {
            return Miss(out distance, out normal);
        }
        distance = best;
        var hit = origin + direction * best;
        normal = Fallback(hit - ClosestOnSegment(hit, a, b));
        return true;
    }

    /// <summary>
    /// Solves the unit-direction quadratic for its nearer root. Infinity stands for no hit, so that
    /// Min in RaycastRound ignores it; that covers a sphere behind the origin and an origin inside
    /// the sphere.
    /// </summary>
    private static float RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius)
    {
        var oc = origin - center;
        var b = Vector3.Dot(oc, direction);
        var c = Vector3.Dot(oc, oc) - radius * radius;
        var h = b * b - c;
        if (h < 0f)
        {
            return float.PositiveInfinity;
        }
        var t = -b - MathF.Sqrt(h);
        return t >= 0f ? t : float.PositiveInfinity;
    }

    /// <summary>
    /// Squared distance from a point in the box's frame to the box. Only axes on which the point
    /// lies beyond the half extent add to it, so a point inside gives 0.
    /// </summary>
    private static float ExcessSquared(Vector3 local, Vector3 extents)
    {
        var sum = 0f;
        for (var i = 0; i < 3; i++)
        {
            var excess = MathF.Abs(local[i]) - extents[i];
            if (excess > 0f)
            {
                sum += excess * excess;
            }
        }
        return sum;
    }

    /// <summary>
    /// Normalises the vector, or gives straight up when it is shorter than about 1e-5, so callers
    /// get a unit normal even from coinciding points.
    /// </summary>
    private static Vector3 Fallback(Vector3 direction)
    {
        var lengthSq = direction.LengthSquared();
        return lengthSq > 1e-10f ? direction / MathF.Sqrt(lengthSq) : Vector3.UnitY;
    }

    private static bool Miss(out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = Vector3.Zero;
        depth = 0f;
        point = Vector3.Zero;
        return false;
    }

    private static bool Miss(out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        return false;
    }
}
