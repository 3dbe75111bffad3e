/*
 * Baking runs in two steps that share an Outlines object: Gather turns the floors and obstacles
 * that count into Footprints, and Build turns those into a grid of cells. Build sizes the grid
 * from the floors alone, marks the cells under them, erodes the floor edges, carves the obstacles
 * and then lets the mesh count its cells and number its regions. Erosion has to come before
 * carving, because it takes every cell that is not walkable for open space and would widen the
 * clearance round carved obstacles a second time. All these passes write straight into the arrays
 * owned by the new NavMesh, and they judge a cell by its centre.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Navigation;

/// <summary>
/// Turns floor and obstacle markers into a <see cref="NavMesh"/>: cells under a floor's top face are
/// walkable, then every cell closer than the agent radius to open space (past a floor edge) or to an
/// obstacle's footprint is taken out again.
/// </summary>
internal static class NavMeshBaker
{
    /// <summary>
    /// Reads the floors' and obstacles' outlines off their transforms: the only part of a bake that touches
    /// the scene, so the rest (<see cref="Build"/>) may run on any thread.
    /// </summary>
    public static Outlines Gather(Scene? scene, NavBakeSettings settings, List<NavFloor> floors, List<NavObstacle> obstacles)
    {
        // Checked before anything else because Build divides by the cell size; a NaN size or
        // radius is rejected here too.
        settings.Validate();
        var outlines = new Outlines(scene, settings);
        foreach (var floor in floors)
        {
            if (!Counts(floor))
            {
                continue;
            }
            var print = Footprint.OfBox(floor.Transform, floor.Center, floor.Size);
            // A NaN would slip through the later comparisons: a distance of NaN is not greater
            // than 0, so RasteriseFloor would take the cell as covered.
            if (!print.IsFinite)
            {
                throw new InvalidOperationException($"floor '{floor.Name}' has a position or size that is not a number");
            }
            outlines.Floors.Add(print);
        }
        // Obstacles are not even looked at in this case, so one with a bad position does not fail
        // the bake of a scene without floors.
        if (outlines.Floors.Count == 0)
        {
            // Nothing to walk on: the mesh is empty whatever the obstacles are.
            return outlines;
        }
        foreach (var obstacle in obstacles)
        {
            if (!Counts(obstacle))
            {
                continue;
            }
            var print = obstacle.Shape == NavObstacleShape.Cylinder
                ? Footprint.OfCylinder(obstacle.Transform, obstacle.Center, obstacle.Radius)
                : Footprint.OfBox(obstacle.Transform, obstacle.Center, obstacle.Size);
            if (!print.IsFinite)
            {
                throw new InvalidOperationException($"obstacle '{obstacle.Name}' has a position or size that is not a number");
            }
            outlines.Obstacles.Add(print);
        }
        return outlines;
    }

    /// <summary>Rasterises gathered outlines into a mesh; it reads nothing but <paramref name="outlines"/>.</summary>
    public static NavMesh Build(Outlines outlines)
    {
        var scene = outlines.Scene;
        var settings = outlines.Settings;
        var cs = settings.CellSize;
        var radius = settings.AgentRadius;
        var floorPrints = outlines.Floors;
        // The bounds start inside out, so that the first footprint grown into them replaces all
        // four.
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var print in floorPrints)
        {
            print.Grow(ref minX, ref minZ, ref maxX, ref maxZ);
        }
        // This mesh skips FinishBake; with no cells, its counts are right at their initial 0.
        if (floorPrints.Count == 0)
        {
            return new NavMesh(scene, settings, 0f, 0f, 0, 0);
        }
        // A margin of blocked cells all round, so that floor edges on the grid's border are eroded like any other.
        var pad = (int)MathF.Ceiling(radius / cs) + 1;
        // The origin is snapped down to a multiple of the cell size before the margin is taken
        // off. With the default settings pad is 2 + 1 = 3, so a floor from -5 to 5 gives an origin
        // of -5 - 0.75 = -5.75 and a width of 43 + 3 = 46 cells: 40 under the floor and 3 on
        // either side.
        var originX = MathF.Floor(minX / cs) * cs - pad * cs;
        var originZ = MathF.Floor(minZ / cs) * cs - pad * cs;
        var width = (int)MathF.Ceiling((maxX - originX) / cs) + pad;
        var depth = (int)MathF.Ceiling((maxZ - originZ) / cs) + pad;
        // Multiplied as long, since 50,000 x 50,000 already overflows an int. The test must
        // precede the NavMesh constructor, which allocates three arrays of this many cells.
        if ((long)width * depth > settings.MaxCells)
        {
            throw new InvalidOperationException(
                $"navigation bake of '{scene?.Name}' needs {width} x {depth} cells, more than the limit of {settings.MaxCells}; use larger cells or smaller floors");
        }
        var mesh = new NavMesh(scene, settings, originX, originZ, width, depth);
        var walkable = mesh.Walkable;
        var heights = mesh.Heights;
        // Negative infinity lets the first floor over a cell win the Max in RasteriseFloor even
        // when its top lies below 0, and afterwards tells cells that no floor ever covered from
        // the rest.
        Array.Fill(heights, float.NegativeInfinity);
        foreach (var print in floorPrints)
        {
            RasteriseFloor(mesh, print);
        }
        if (radius > 0f)
        {
            ErodeFloorEdges(mesh, radius);
        }
        foreach (var print in outlines.Obstacles)
        {
            CarveObstacle(mesh, print, radius);
        }
        for (var i = 0; i < heights.Length; i++)
        {
            if (!walkable[i])
            {
                // Cells outside every floor get a finite height of 0. Cells that were eroded or
                // carved keep the height of their floor.
                heights[i] = float.IsNegativeInfinity(heights[i]) ? 0f : heights[i];
            }
        }
        // Must follow the last change to the walkable cells: the region numbers made here decide
        // whether IsReachable and CalculatePath see a walk between two cells.
        mesh.FinishBake();
        return mesh;
    }

    /// <summary>Enabled, and active itself under active parents, whether or not its scene runs yet.</summary>
    private static bool Counts(Component component)
    {
        if (!component.Enabled || component.IsDestroyed)
        {
            return false;
        }
        // Climbs to the root and reads each object's own flag, so one inactive ancestor is enough
        // to leave the component out.
        for (var t = component.Transform; t != null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf || t.GameObject.IsDestroyed)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Marks the cells whose centre lies in the footprint or on its edge, so a strip narrower than
    /// a cell can fall between two rows of centres and mark nothing. Where floors overlap, the cell
    /// takes the highest top.
    /// </summary>
    private static void RasteriseFloor(NavMesh mesh, Footprint print)
    {
        var walkable = mesh.Walkable;
        var heights = mesh.Heights;
        CellRange(mesh, print, 0f, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var px = mesh.OriginX + (x + 0.5f) * mesh.CellSize;
                var pz = mesh.OriginZ + (z + 0.5f) * mesh.CellSize;
                if (print.Distance(px, pz) > 0f)
                {
                    continue;
                }
                var cell = z * mesh.Width + x;
                walkable[cell] = true;
                heights[cell] = MathF.Max(heights[cell], print.Top);
            }
        }
    }

    /// <summary>
    /// Works outwards from the empty cells that border on floor and clears the floor within the
    /// radius of each. With a radius of 2 cells, a straight edge loses two rows: their gaps are 0.5
    /// and 1.5, while the third row's 2.5 is beyond the radius.
    /// </summary>
    private static void ErodeFloorEdges(NavMesh mesh, float radius)
    {
        var width = mesh.Width;
        var depth = mesh.Depth;
        // Edges are read from this copy, which stays unchanged. Read from the live array, cells
        // just cleared would count as open space and the erosion would creep on across the floor.
        var isFloor = (bool[])mesh.Walkable.Clone();
        var walkable = mesh.Walkable;
        var reach = (int)MathF.Ceiling(radius / mesh.CellSize);
        var radiusInCells = radius / mesh.CellSize;
        var radiusSq = radiusInCells * radiusInCells;
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                if (isFloor[z * width + x] || !TouchesFloor(isFloor, width, depth, x, z))
                {
                    continue;
                }
                // Every floor cell whose centre lies within the radius of this empty cell's square is too close to the edge.
                for (var dz = -reach; dz <= reach; dz++)
                {
                    var fz = z + dz;
                    if (fz < 0 || fz >= depth)
                    {
                        continue;
                    }
                    // Distance in cells from the floor cell's centre to the near side of the empty
                    // square, which is half a cell less than between centres, and 0 within the
                    // same row.
                    var gapZ = MathF.Max(MathF.Abs(dz) - 0.5f, 0f);
                    for (var dx = -reach; dx <= reach; dx++)
                    {
                        var fx = x + dx;
                        if (fx < 0 || fx >= width)
                        {
                            continue;
                        }
                        var gapX = MathF.Max(MathF.Abs(dx) - 0.5f, 0f);
                        if (gapX * gapX + gapZ * gapZ < radiusSq)
                        {
                            walkable[fz * width + fx] = false;
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Looks at the eight neighbours and the cell itself. Empty cells away from the floor can be
    /// skipped, because any floor cell they might reach has a nearer empty cell in between.
    /// </summary>
    private static bool TouchesFloor(bool[] isFloor, int width, int depth, int x, int z)
    {
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var nx = x + dx;
                var nz = z + dz;
                if (nx >= 0 && nz >= 0 && nx < width && nz < depth && isFloor[nz * width + nx])
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Takes out cells by their distance to the outline on the floor plane; heights play no part.
    /// </summary>
    private static void CarveObstacle(NavMesh mesh, Footprint print, float radius)
    {
        var walkable = mesh.Walkable;
        CellRange(mesh, print, radius, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = z * mesh.Width + x;
                if (!walkable[cell])
                {
                    continue;
                }
                var px = mesh.OriginX + (x + 0.5f) * mesh.CellSize;
                var pz = mesh.OriginZ + (z + 0.5f) * mesh.CellSize;
                var distance = print.Distance(px, pz);
                // The first test is what carves at radius 0, where no distance is below the
                // radius. Otherwise a centre exactly one radius away stays walkable.
                if (distance <= 0f || distance < radius)
                {
                    walkable[cell] = false;
                }
            }
        }
    }

    /// <summary>
    /// Gives the inclusive block of cells under the footprint's bounding box, widened by the margin
    /// and clipped to the grid. An obstacle wholly beside the grid yields a start past its end, so
    /// the caller's loops do not run. The block is only a first cut; callers still test each cell's
    /// distance.
    /// </summary>
    private static void CellRange(NavMesh mesh, Footprint print, float margin, out int x0, out int z0, out int x1, out int z1)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        print.Grow(ref minX, ref minZ, ref maxX, ref maxZ);
        var cs = mesh.CellSize;
        x0 = Math.Max(0, (int)MathF.Floor((minX - margin - mesh.OriginX) / cs));
        z0 = Math.Max(0, (int)MathF.Floor((minZ - margin - mesh.OriginZ) / cs));
        x1 = Math.Min(mesh.Width - 1, (int)MathF.Floor((maxX + margin - mesh.OriginX) / cs));
        z1 = Math.Min(mesh.Depth - 1, (int)MathF.Floor((maxZ + margin - mesh.OriginZ) / cs));
    }

    /// <summary>What a bake reads off its scene: the outlines of the floors and obstacles that count, in order.</summary>
    internal sealed class Outlines
    {
        public Outlines(Scene? scene, NavBakeSettings settings)
        {
            Scene = scene;
            Settings = settings;
        }

        public Scene? Scene { get; }

        public NavBakeSettings Settings { get; }

        public List<Footprint> Floors { get; } = new();

        public List<Footprint> Obstacles { get; } = new();
    }

    /// <summary>
    /// A shape's outline on the floor plane: a rectangle (centre, two unit axes, half extents along them)
    /// or, with <see cref="IsCircle"/>, a disc; plus the height of its top.
    /// </summary>
    internal readonly struct Footprint
    {
        private readonly float centerX;
        private readonly float centerZ;
        /// <summary>
        /// In both axes, Y holds the world z component.
        /// </summary>
        private readonly Vector2 axisU;
        private readonly Vector2 axisV;
        /// <summary>
        /// For a disc this is the radius, and the axes are not used.
        /// </summary>
        private readonly float halfU;
        private readonly float halfV;

        private Footprint(float centerX, float centerZ, Vector2 axisU, Vector2 axisV, float halfU, float halfV, float top, bool isCircle)
        {
            this.centerX = centerX;
            this.centerZ = centerZ;
            this.axisU = axisU;
            this.axisV = axisV;
            this.halfU = halfU;
            this.halfV = halfV;
            Top = top;
            IsCircle = isCircle;
        }

        public float Top { get; }

        public bool IsCircle { get; }

        /// <summary>
        /// The axes need no test of their own: OfBox divides by the same lengths it stores as half
        /// extents, so a bad axis comes with a bad extent.
        /// </summary>
        public bool IsFinite => float.IsFinite(centerX) && float.IsFinite(centerZ) && float.IsFinite(halfU) && float.IsFinite(halfV) && float.IsFinite(Top);

        /// <summary>
        /// Transforms the centre and the middles of three faces, so that position, rotation and
        /// scale are all included. A unit cube scaled to 10 x 0.2 x 10 gives half extents of 5 and
        /// a top 0.1 above its centre. On a tilted box, the top is the height of the top face's
        /// middle, not of its highest corner.
        /// </summary>
        public static Footprint OfBox(Transform transform, Vector3 center, Vector3 size)
        {
            var half = size * 0.5f;
            var c = transform.TransformPoint(center);
            var top = transform.TransformPoint(center + new Vector3(0f, half.Y, 0f)).Y;
            var u = transform.TransformPoint(center + new Vector3(half.X, 0f, 0f)) - c;
            var v = transform.TransformPoint(center + new Vector3(0f, 0f, half.Z)) - c;
            var flatU = new Vector2(u.X, u.Z);
            var flatV = new Vector2(v.X, v.Z);
            var lengthU = flatU.Length();
            var lengthV = flatV.Length();
            // A side that is flat or seen end-on has no direction to normalise; a substitute axis
            // avoids dividing by zero, and the one for V stands at right angles to U.
            var axisU = lengthU > 1e-6f ? flatU / lengthU : Vector2.UnitX;
            var axisV = lengthV > 1e-6f ? flatV / lengthV : new Vector2(-axisU.Y, axisU.X);
            return new Footprint(c.X, c.Z, axisU, axisV, lengthU, lengthV, top, false);
        }

        public static Footprint OfCylinder(Transform transform, Vector3 center, float radius)
        {
            var c = transform.TransformPoint(center);
            var scale = transform.LossyScale;
            // The larger of the two horizontal scales is used, so the disc covers a cylinder that
            // is stretched along one axis.
            var r = MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            return new Footprint(c.X, c.Z, Vector2.UnitX, Vector2.UnitY, r, r, c.Y, true);
        }

        /// <summary>Distance on the floor plane from a point to the shape; 0 inside.</summary>
        public float Distance(float x, float z)
        {
            var dx = x - centerX;
            var dz = z - centerZ;
            if (IsCircle)
            {
                return MathF.Max(MathF.Sqrt(dx * dx + dz * dz) - halfU, 0f);
            }
            // Measures how far the point overshoots the rectangle along each axis, and joins the
            // two by Pythagoras. With half extents of 5, unrotated, a point 8 and 9 away from the
            // centre overshoots by 3 and 4, giving a distance of 5.
            var outU = MathF.Max(MathF.Abs(dx * axisU.X + dz * axisU.Y) - halfU, 0f);
            var outV = MathF.Max(MathF.Abs(dx * axisV.X + dz * axisV.Y) - halfV, 0f);
            return MathF.Sqrt(outU * outU + outV * outV);
        }

        public void Grow(ref float minX, ref float minZ, ref float maxX, ref float maxZ)
        {
            // The reach of a turned rectangle along a world axis is the sum of what both its half
            // sides contribute: a square with half extents of 1 turned by 45 degrees reaches 0.707
            // + 0.707 = 1.414.
            var extentX = IsCircle ? halfU : MathF.Abs(axisU.X) * halfU + MathF.Abs(axisV.X) * halfV;
            var extentZ = IsCircle ? halfU : MathF.Abs(axisU.Y) * halfU + MathF.Abs(axisV.Y) * halfV;
            minX = MathF.Min(minX, centerX - extentX);
            maxX = MathF.Max(maxX, centerX + extentX);
            minZ = MathF.Min(minZ, centerZ - extentZ);
            maxZ = MathF.Max(maxZ, centerZ + extentZ);
        }
    }
}
