/*
 * Computes a fog of war on the CPU in two ticks that hand data on through arrays allocated once.
 * FogTick turns vision points into a coarse grid, testing sight against the wall mask, and
 * stretches that grid to four times its size per side. PresentationTick moves the kept image
 * towards the stretched one and blurs a copy, so it shows only what the latest FogTick left. The
 * kept image carries over between calls, which makes a result depend on the ticks before it.
 */
namespace Delvehold.Game.Benchmarks;

/// <summary>
/// The fog's kernels written the plain way, as a yardstick: the same sight rule, filtering, blend and
/// blur over flat arrays, one texel at a time, on one thread, rounding to the same formats.
/// </summary>
internal sealed class StraightforwardFog
{
    private readonly int columns;
    private readonly int rows;
    private readonly int width;
    private readonly int height;
    private readonly float cellSize;
    private readonly float originX;
    private readonly float originZ;
    private readonly float[] mask;
    private readonly float[] coarse;
    private readonly float[] upscaled;
    private readonly float[] kept;
    private readonly float[] blurred;
    private readonly float[] scratch;

    public StraightforwardFog(FogOfWarManager manager)
    {
        var blocking = manager.BlockingMask!;
        columns = blocking.Width;
        rows = blocking.Height;
        width = columns * 4;
        height = rows * 4;
        // Cells are taken as square: this one size, from the map's width, scales both axes.
        cellSize = (float)manager.m_MapWidth / columns;
        var centre = manager.Transform.Position;
        originX = centre.X - manager.m_MapWidth / 2;
        originZ = centre.Z - manager.m_MapHeight / 2;
        // A snapshot of the walls, so blockers that change after construction are not seen here.
        mask = blocking.Data.ToArray();
        coarse = new float[columns * rows];
        upscaled = new float[width * height];
        kept = new float[width * height];
        blurred = new float[width * height];
        scratch = new float[width * height];
    }

    /// <summary>The coarse fog of the latest fog tick at a cell.</summary>
    public float Coarse(int x, int y) => coarse[Math.Clamp(y, 0, rows - 1) * columns + Math.Clamp(x, 0, columns - 1)];

    public void FogTick(List<VisionPoint> points)
    {
        // Both sides are rounded down to a multiple of 8, so 100 rows would compute 96 and leave
        // the rest at 0.
        for (var y = 0; y < rows / 8 * 8; y++)
        {
            for (var x = 0; x < columns / 8 * 8; x++)
            {
                var best = 0f;
                foreach (var point in points)
                {
                    var range = point.m_Range / cellSize;
                    var sx = (point.m_Position.X - originX) / cellSize;
                    var sy = (point.m_Position.Z - originZ) / cellSize;
                    var dx = x + 0.5f - sx;
                    var dy = y + 0.5f - sy;
                    var distance = MathF.Sqrt(dx * dx + dy * dy);
                    if (distance > range)
                    {
                        continue;
                    }
                    // Full inside, fading linearly to 0 across the rim, which is at least one cell
                    // wide: with range 20 and a rim of 4, distance 18 gives 0.5.
                    var reveal = MathF.Min(1f, (range - distance) / MathF.Max(1f, range * FogOfWarKernel.RimShare));
                    // The sight walk is the costly part, so it runs only for a point that would
                    // raise the cell.
                    if (reveal > best && InSight(sx, sy, x, y))
                    {
                        best = reveal;
                    }
                }
                coarse[y * columns + x] = Unorm(best, 255f);
            }
        }
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var fx = (x + 0.5f) * columns / width - 0.5f;
                var fy = (y + 0.5f) * rows / height - 0.5f;
                // Floor, not a plain cast, because the first texels fall below zero: x = 0 gives
                // -0.375, hence cell -1 with weight 0.625, and Coarse clamps both neighbours to
                // cell 0.
                var x0 = (int)MathF.Floor(fx);
                var y0 = (int)MathF.Floor(fy);
                var tx = fx - x0;
                var ty = fy - y0;
                var a = Coarse(x0, y0) + (Coarse(x0 + 1, y0) - Coarse(x0, y0)) * tx;
                var b = Coarse(x0, y0 + 1) + (Coarse(x0 + 1, y0 + 1) - Coarse(x0, y0 + 1)) * tx;
                upscaled[y * width + x] = Unorm(a + (b - a) * ty, 255f);
            }
        }
    }

    public void PresentationTick(float step, bool disappear, int iterations)
    {
        for (var i = 0; i < kept.Length; i++)
        {
            // A texel changes by at most step per tick, so at 0.06 a full reveal takes 17 ticks.
            var moved = kept[i] + Math.Clamp(upscaled[i] - kept[i], -step, step);
            kept[i] = Unorm(disappear ? moved : MathF.Max(moved, kept[i]), 65535f);
        }
        // Blurring a copy keeps the blur from feeding back into the next tick's blend.
        Array.Copy(kept, blurred, kept.Length);
        for (var i = 0; i < iterations; i++)
        {
            Blur(blurred, scratch, 255f);
            // Each iteration is two passes, ending in blurred again; the first rounds more
            // coarsely, to 255 steps.
            Blur(scratch, blurred, 65535f);
        }
    }

    /// <summary>
    /// Source and destination must be different arrays, since neighbours are read after earlier
    /// texels are written.
    /// </summary>
    private void Blur(float[] source, float[] destination, float steps)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var sum = 0f;
                for (var oy = -1; oy <= 1; oy++)
                {
                    for (var ox = -1; ox <= 1; ox++)
                    {
                        // Weights are 4 in the centre, 2 at the sides and 1 at the corners, 16 in
                        // total; edge texels repeat beyond the border.
                        var weight = (ox == 0 ? 2f : 1f) * (oy == 0 ? 2f : 1f);
                        var sx = Math.Clamp(x + ox, 0, width - 1);
                        var sy = Math.Clamp(y + oy, 0, height - 1);
                        sum += weight * source[sy * width + sx];
                    }
                }
                destination[y * width + x] = Unorm(sum / 16f, steps);
            }
        }
    }

    private bool InSight(float sx, float sy, int x, int y)
    {
        var dx = x + 0.5f - sx;
        var dy = y + 0.5f - sy;
        // Samples lie at most one cell apart on the longer axis, ends excluded: dx = 4, dy = 0
        // gives 4 steps and 3 samples.
        var steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(dx), MathF.Abs(dy)));
        var inWall = false;
        for (var i = 1; i < steps; i++)
        {
            var px = sx + dx * i / steps;
            var py = sy + dy * i / steps;
            var cx = (int)MathF.Floor(px);
            var cy = (int)MathF.Floor(py);
            // The source's own cell must not block its view, and the target's is judged after the
            // loop.
            if ((cx == x && cy == y) || (cx == (int)MathF.Floor(sx) && cy == (int)MathF.Floor(sy)))
            {
                continue;
            }
            if (Mask(cx, cy) >= 0.5f)
            {
                inWall = true;
            }
            else if (inWall)
            {
                // Open floor behind a wall means the line has passed through it, so everything
                // further is hidden.
                return false;
            }
        }
        // A line still in a wall at its end sees the target only if that is wall too, so walls
        // show through their depth but the floor behind stays dark.
        return !inWall || Mask(x, y) >= 0.5f;
    }

    /// <summary>
    /// Outside the map counts as open.
    /// </summary>
    private float Mask(int x, int y) => x < 0 || y < 0 || x >= columns || y >= rows ? 0f : mask[y * columns + x];


    /// <summary>
    /// Rounds to the nearest of the given steps: 0.5 at 255 becomes 128 / 255.
    /// </summary>
    private static float Unorm(float value, float steps) => (int)(Math.Clamp(value, 0f, 1f) * steps + 0.5f) / steps;
}
