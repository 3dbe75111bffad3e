using Delvehold.Engine.Compute;


/// <summary>
/// "CSFogOfWar": one thread per fog cell. A cell is revealed when a vision source within its range has a
/// clear line to the cell's centre across the blocker mask. Blocking cells stop sight but are seen
/// themselves, so a wall in view shows whole and what lies behind it stays fog; the source's own cell
/// never blocks, so a source pressed against a wall still sees the room around it. The outer part of
/// each range fades to fog.
/// </summary>
public sealed class FogOfWarKernel : ComputeKernel
{
    /// <summary>The outer share of a source's range over which sight fades out.</summary>
    public const float RimShare = 0.25f;

    private RWTextureView result;
    private TextureView mask;
    private BufferView<VisionPoint> points;
    private int count;
    private float cellSize;
    private float originX;
    private float originZ;

    protected override void Bind(KernelResources resources)
    {
        result = resources.RWTexture(FogProperties.Result);
        mask = resources.Texture(FogProperties.CollisionMask);
        points = resources.Buffer<VisionPoint>(FogProperties.VisionPoints);
        count = Math.Clamp(resources.Int(FogProperties.VisionPointCount), 0, points.Length);
        cellSize = resources.Float(FogProperties.CellSize);
        var centre = resources.Vector(FogProperties.WorldPosition);
        var size = resources.Vector(FogProperties.Size);
        // The area starts at the centre less half its size in whole units, as the manager lays its grid.
        originX = centre.X - MathF.Floor(size.X * 0.5f);
        originZ = centre.Z - MathF.Floor(size.Y * 0.5f);
    }

    protected override void Unbind()
    {
        result = default;
        mask = default;
        points = default;
    }

    protected override void ExecuteRow(in ThreadRow row)
    {
        var y = row.Y;
        var end = Math.Min(row.XEnd, result.Width);
        if (y >= result.Height || end <= row.XStart || cellSize <= 0f)
        {
            return;
        }
        var seen = RowScratch.First(end - row.XStart);
        seen.Clear();
        var rowCentre = y + 0.5f;
        for (var i = 0; i < count; i++)
        {
            var point = points.Load(i);
            var range = point.m_Range / cellSize;
            if (!(range > 0f))
            {
                continue;
            }
            var sx = (point.m_Position.X - originX) / cellSize;
            var sy = (point.m_Position.Z - originZ) / cellSize;
            var dy = rowCentre - sy;
            if (MathF.Abs(dy) > range)
            {
                continue;
            }
            var half = MathF.Sqrt(range * range - dy * dy);
            var first = Math.Max(row.XStart, (int)MathF.Ceiling(sx - half - 0.5f));
            var last = Math.Min(end - 1, (int)MathF.Floor(sx + half - 0.5f));
            var rim = MathF.Max(1f, range * RimShare);
            var sourceCellX = (int)MathF.Floor(sx);
            var sourceCellY = (int)MathF.Floor(sy);
            for (var x = first; x <= last; x++)
            {
                var dx = x + 0.5f - sx;
                var reveal = MathF.Min(1f, (range - MathF.Sqrt(dx * dx + dy * dy)) / rim);
                ref var cell = ref seen[x - row.XStart];
                if (reveal > cell && InSight(sx, sy, sourceCellX, sourceCellY, x, y))
                {
                    cell = reveal;
                }
            }
        }
        result.StoreRow(y, row.XStart, seen);
    }

    // Walks from the source toward the cell's centre at most one cell per step along each axis, so it
    // cannot step over a blocker at least one cell thick. A wall is seen through its whole thickness, and
    // nothing past it.
    private bool InSight(float sx, float sy, int sourceCellX, int sourceCellY, int x, int y)
    {
        var dx = x + 0.5f - sx;
        var dy = y + 0.5f - sy;
        var steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(dx), MathF.Abs(dy)));
        var stepX = dx / steps;
        var stepY = dy / steps;
        var px = sx;
        var py = sy;
        var inWall = false;
        for (var i = 1; i < steps; i++)
        {
            px += stepX;
            py += stepY;
            var cx = (int)MathF.Floor(px);
            var cy = (int)MathF.Floor(py);
            if ((cx == x && cy == y) || (cx == sourceCellX && cy == sourceCellY))
            {
                continue;
            }
            if (mask.LoadR(cx, cy) >= 0.5f)
            {
                inWall = true;
            }
            else if (inWall)
            {
                return false;
            }
        }
        return !inWall || mask.LoadR(x, y) >= 0.5f;
    }
}
