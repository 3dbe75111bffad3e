using System.Numerics;

namespace Delvehold.Engine.Rendering;

/// <summary>
/// Low-poly meshes for building characters, props and rooms. Every shape is centred on the origin with
/// y up. The default segment counts are deliberately small: a software-rendered frame pays for every
/// triangle, and a few facets read fine under soft light.
/// </summary>
public static class Primitives
{
    private static readonly Dictionary<PrimitiveShape, Mesh> Shared = new();
    private static readonly object SharedLock = new();

    /// <summary>
    /// One mesh per shape with the default sizes, built once and shared by everybody who asks, so the
    /// backend uploads it once. Do not edit a shared mesh; build your own with the methods below. Round
    /// shapes come with coarser versions (<see cref="Mesh.Coarser"/>) for when they are drawn small.
    /// </summary>
    public static Mesh Get(PrimitiveShape shape)
    {
        lock (SharedLock)
        {
            if (!Shared.TryGetValue(shape, out var mesh))
            {
                mesh = Create(shape);
                AddCoarser(mesh, shape);
                Shared.Add(shape, mesh);
            }
            return mesh;
        }
    }

    /// <summary>
    /// How far the facets of a circle of <paramref name="radius"/> cut into <paramref name="segments"/>
    /// straight sides stray from it at most: at the middle of each side.
    /// </summary>
    public static float FacetDeviation(float radius, int segments) => radius * (1f - MathF.Cos(MathF.PI / segments));

    /// <summary>
    /// How far the facets of a ball of <paramref name="radius"/> stray from it at most, where each facet
    /// spans <paramref name="across"/> of a turn one way and <paramref name="down"/> the other: the middle of
    /// a facet lies deeper than the middles of its sides, by both curves at once.
    /// </summary>
    private static float BallFacetDeviation(float radius, float across, float down) =>
        radius * (1f - MathF.Cos(MathF.PI * across) * MathF.Cos(MathF.PI * down));

    // Two coarser levels of each round shape with the default sizes: two thirds and half the segments.
    private static void AddCoarser(Mesh mesh, PrimitiveShape shape)
    {
        var finer = mesh;
        foreach (var segments in (ReadOnlySpan<int>)[8, 6])
        {
            var sides = segments - 2;
            var (coarser, deviation) = shape switch
            {
                // As many bands from pole to pole as make the facets square.
                PrimitiveShape.Sphere => (Sphere(segments: segments, rings: segments / 2), BallFacetDeviation(0.5f, 1f / segments, 1f / segments)),
                // Each cap is a quarter turn in two bands.
                PrimitiveShape.Capsule => (Capsule(segments: segments, capRings: 2), BallFacetDeviation(0.5f, 1f / segments, 1f / 8f)),
                PrimitiveShape.Cylinder => (Cylinder(segments: segments), FacetDeviation(0.5f, segments)),
                PrimitiveShape.Cone => (Cone(segments: segments), FacetDeviation(0.5f, segments)),
                // The ring's straight runs and the tube's flat sides both pull a facet's middle in.
                PrimitiveShape.Torus => (Torus(segments: segments, sides: sides), FacetDeviation(0.5f, segments) + FacetDeviation(0.1f, sides)),
                _ => ((Mesh?)null, 0f),
            };
            if (coarser == null)
            {
                return;
            }
            finer.SetCoarser(coarser, deviation);
            finer = coarser;
        }
    }

    /// <summary>A new mesh of the shape with the default sizes.</summary>
    public static Mesh Create(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box(Vector3.One),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Capsule => Capsule(),
        PrimitiveShape.Cone => Cone(),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Torus => Torus(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "no such primitive"),
    };

    /// <summary>A box with hard edges (each face has its own four vertices).</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        AddBoxSides(b, h);
        AddBoxFace(b, Vector3.UnitY, Vector3.UnitZ, h);
        AddBoxFace(b, -Vector3.UnitY, Vector3.UnitZ, h);
        return b.Build("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A box's four upright sides without its top and bottom, for a block whose top something else covers.</summary>
    public static Mesh BoxSides(Vector3 size)
    {
        var b = new MeshBuilder();
        AddBoxSides(b, size * 0.5f);
        return b.Build("Box sides");
    }

    /// <summary>A smooth sphere of <paramref name="segments"/> slices around y and <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 6)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        AddSphereBand(b, radius, segments, rings, 0, rings, 0f);
        return b.Build("Sphere");
    }

    /// <summary>A cylinder along y with flat caps and smooth sides.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var half = height * 0.5f;
        AddTube(b, radius, radius, -half, half, segments);
        AddCap(b, radius, half, segments, up: true);
        AddCap(b, radius, -half, segments, up: false);
        return b.Build("Cylinder");
    }

    /// <summary>A cone along y: the round base at the bottom, the tip at the top.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var half = height * 0.5f;
        var slope = radius / MathF.Max(height, 1e-6f);
        for (var i = 0; i < segments; i++)
        {
            float a0 = Angle(i, segments), a1 = Angle(i + 1, segments), am = (a0 + a1) * 0.5f;
            var tip = b.AddVertex(new Vector3(0f, half, 0f), SideNormal(am, slope), new Vector2((i + 0.5f) / segments, 1f));
            var r0 = b.AddVertex(Ring(a0, radius, -half), SideNormal(a0, slope), new Vector2((float)i / segments, 0f));
            var r1 = b.AddVertex(Ring(a1, radius, -half), SideNormal(a1, slope), new Vector2((float)(i + 1) / segments, 0f));
            b.AddTriangleFacing(tip, r0, r1, SideNormal(am, slope));
        }
        AddCap(b, radius, -half, segments, up: false);
        return b.Build("Cone");
    }

    /// <summary>
    /// A capsule along y, <paramref name="height"/> tall from tip to tip (at least twice the radius), the
    /// usual stand-in for a character's body.
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 3)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        height = MathF.Max(height, radius * 2f);
        var b = new MeshBuilder();
        var offset = height * 0.5f - radius;
        // Top hemisphere, body, bottom hemisphere: the sphere's two halves pulled apart by the body length.
        AddSphereBand(b, radius, segments, capRings * 2, 0, capRings, offset);
        if (offset > 0f)
        {
            AddTube(b, radius, radius, -offset, offset, segments);
        }
        AddSphereBand(b, radius, segments, capRings * 2, capRings, capRings * 2, -offset);
        return b.Build("Capsule");
    }

    /// <summary>A flat rectangle in the xz plane facing up, <paramref name="width"/> along x and <paramref name="depth"/> along z.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        var n = subdivisions + 1;
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                float u = (float)x / subdivisions, v = (float)z / subdivisions;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (var z = 0; z < subdivisions; z++)
        {
            for (var x = 0; x < subdivisions; x++)
            {
                var i = z * n + x;
                b.AddQuadFacing(i, i + 1, i + n + 1, i + n, Vector3.UnitY);
            }
        }
        return b.Build("Plane");
    }

    /// <summary>A flat round disc in the xz plane facing up, for marks on the ground seen from above.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 12)
    {
        var b = new MeshBuilder();
        AddCap(b, radius, 0f, Math.Max(3, segments), up: true);
        return b.Build("Disc");
    }

    /// <summary>A flat band in the xz plane facing up, <paramref name="width"/> wide around a circle of <paramref name="radius"/>.</summary>
    public static Mesh FlatRing(float radius = 0.5f, float width = 0.05f, int segments = 48)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float inner = radius - width * 0.5f, outer = radius + width * 0.5f;
        for (var s = 0; s <= segments; s++)
        {
            var a = Angle(s, segments);
            var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
            b.AddVertex(Ring(a, inner, 0f), Vector3.UnitY, new Vector2(0.5f + cos * inner / (2f * outer), 0.5f + sin * inner / (2f * outer)));
            b.AddVertex(Ring(a, outer, 0f), Vector3.UnitY, new Vector2(0.5f + cos * 0.5f, 0.5f + sin * 0.5f));
        }
        for (var s = 0; s < segments; s++)
        {
            var i = s * 2;
            b.AddQuadFacing(i, i + 1, i + 3, i + 2, Vector3.UnitY);
        }
        return b.Build("Flat ring");
    }

    /// <summary>A ring lying in the xz plane: <paramref name="radius"/> to the middle of the tube, <paramref name="tubeRadius"/> thick.</summary>
    public static Mesh Torus(float radius = 0.4f, float tubeRadius = 0.1f, int segments = 12, int sides = 8)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        for (var i = 0; i <= segments; i++)
        {
            var a = Angle(i, segments);
            var centre = Ring(a, radius, 0f);
            var outward = Ring(a, 1f, 0f);
            for (var j = 0; j <= sides; j++)
            {
                var s = Angle(j, sides);
                var normal = outward * MathF.Cos(s) + Vector3.UnitY * MathF.Sin(s);
                b.AddVertex(centre + normal * tubeRadius, normal, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        var stride = sides + 1;
        for (var i = 0; i < segments; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                int v0 = i * stride + j, v1 = v0 + stride, v2 = v1 + 1, v3 = v0 + 1;
                var outward = Ring((Angle(i, segments) + Angle(i + 1, segments)) * 0.5f, 1f, 0f);
                var s = (Angle(j, sides) + Angle(j + 1, sides)) * 0.5f;
                b.AddQuadFacing(v0, v1, v2, v3, outward * MathF.Cos(s) + Vector3.UnitY * MathF.Sin(s));
            }
        }
        return b.Build("Torus");
    }

    private static void AddBoxSides(MeshBuilder b, Vector3 half)
    {
        AddBoxFace(b, Vector3.UnitX, Vector3.UnitY, half);
        AddBoxFace(b, -Vector3.UnitX, Vector3.UnitY, half);
        AddBoxFace(b, Vector3.UnitZ, Vector3.UnitY, half);
        AddBoxFace(b, -Vector3.UnitZ, Vector3.UnitY, half);
    }

    private static void AddBoxFace(MeshBuilder b, Vector3 normal, Vector3 up, Vector3 half)
    {
        var right = Vector3.Cross(normal, up);
        var c = normal * half;
        var r = right * half;
        var u = up * half;
        var i0 = b.AddVertex(c - r - u, normal, new Vector2(0f, 0f));
        var i1 = b.AddVertex(c + r - u, normal, new Vector2(1f, 0f));
        var i2 = b.AddVertex(c + r + u, normal, new Vector2(1f, 1f));
        var i3 = b.AddVertex(c - r + u, normal, new Vector2(0f, 1f));
        b.AddQuadFacing(i0, i1, i2, i3, normal);
    }

    /// <summary>Rings <paramref name="fromRing"/> to <paramref name="toRing"/> of a sphere of <paramref name="rings"/> bands, raised by <paramref name="lift"/>.</summary>
    private static void AddSphereBand(MeshBuilder b, float radius, int segments, int rings, int fromRing, int toRing, float lift)
    {
        var first = b.VertexCount;
        var stride = segments + 1;
        for (var r = fromRing; r <= toRing; r++)
        {
            var polar = MathF.PI * r / rings;
            var y = MathF.Cos(polar);
            var ringRadius = MathF.Sin(polar);
            for (var s = 0; s <= segments; s++)
            {
                var a = Angle(s, segments);
                var normal = new Vector3(MathF.Cos(a) * ringRadius, y, MathF.Sin(a) * ringRadius);
                b.AddVertex(normal * radius + new Vector3(0f, lift, 0f), normal, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        for (var r = 0; r < toRing - fromRing; r++)
        {
            var polarMid = MathF.PI * (fromRing + r + 0.5f) / rings;
            for (var s = 0; s < segments; s++)
            {
                var aMid = (Angle(s, segments) + Angle(s + 1, segments)) * 0.5f;
                var outward = new Vector3(MathF.Cos(aMid) * MathF.Sin(polarMid), MathF.Cos(polarMid), MathF.Sin(aMid) * MathF.Sin(polarMid));
                int v0 = first + r * stride + s, v1 = v0 + 1, v2 = v1 + stride, v3 = v0 + stride;
                var atPole = fromRing + r == 0 || fromRing + r + 1 == rings;
                if (atPole)
                {
                    // At a pole two corners coincide: one triangle, not a degenerate quad.
                    if (fromRing + r == 0)
                    {
                        b.AddTriangleFacing(v0, v2, v3, outward);
                    }
                    else
                    {
                        b.AddTriangleFacing(v0, v1, v3, outward);
                    }
                }
                else
                {
                    b.AddQuadFacing(v0, v1, v2, v3, outward);
                }
            }
        }
    }

    /// <summary>The smooth side of a cylinder (or frustum) between two heights.</summary>
    private static void AddTube(MeshBuilder b, float bottomRadius, float topRadius, float bottom, float top, int segments)
    {
        var first = b.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var a = Angle(s, segments);
            var normal = Ring(a, 1f, 0f);
            b.AddVertex(Ring(a, bottomRadius, bottom), normal, new Vector2((float)s / segments, 0f));
            b.AddVertex(Ring(a, topRadius, top), normal, new Vector2((float)s / segments, 1f));
        }
        for (var s = 0; s < segments; s++)
        {
            var i = first + s * 2;
            var outward = Ring((Angle(s, segments) + Angle(s + 1, segments)) * 0.5f, 1f, 0f);
            b.AddQuadFacing(i, i + 1, i + 3, i + 2, outward);
        }
    }

    private static void AddCap(MeshBuilder b, float radius, float y, int segments, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var a = Angle(s, segments);
            b.AddVertex(Ring(a, radius, y), normal, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (var s = 0; s < segments; s++)
        {
            b.AddTriangleFacing(centre, first + s, first + s + 1, normal);
        }
    }

    private static float Angle(int i, int count) => MathF.Tau * i / count;

    private static Vector3 Ring(float angle, float radius, float y) => new(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);

    private static Vector3 SideNormal(float angle, float slope) => Vector3.Normalize(new Vector3(MathF.Cos(angle), slope, MathF.Sin(angle)));
}
