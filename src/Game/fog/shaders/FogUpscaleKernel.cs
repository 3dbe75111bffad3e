/*
 * Enlarges the coarse fog one output row at a time, splitting the bilinear filter into a vertical
 * blend and a horizontal one. Bind must run first: it takes the views and prepares the per-column
 * tables, which ExecuteRow only reads. The tables outlive Unbind, so later dispatches with the
 * same width and column count reuse them.
 */
using Delvehold.Engine.Compute;

/// <summary>
/// "CSUpscale": one thread per texel of the enlarged fog, filtered bilinearly from the coarse grid of
/// "ResolutionX" × "ResolutionY" cells, with the edge cells held past the border.
/// </summary>
public sealed class FogUpscaleKernel : ComputeKernel
{
    private RWTextureView result;
    private TextureView input;
    private int columns;
    private int rows;
    private int[] left = [];
    private int[] right = [];
    private float[] weight = [];
    /// <summary>
    /// No real width equals -1, so the first Bind with a positive column count builds the tables.
    /// </summary>
    private int tableWidth = -1;
    private int tableColumns = -1;

    protected override void Bind(KernelResources resources)
    {
        result = resources.RWTexture(FogProperties.Result);
        input = resources.Texture(FogProperties.Input);
        columns = resources.Int(FogProperties.ResolutionX);
        rows = resources.Int(FogProperties.ResolutionY);
        if (columns > 0 && (tableWidth != result.Width || tableColumns != columns))
        {
            BuildColumnTable();
        }
    }

    protected override void Unbind()
    {
        result = default;
        input = default;
    }

    protected override void ExecuteRow(in ThreadRow row)
    {
        var y = row.Y;
        var end = Math.Min(row.XEnd, result.Width);
        if (y >= result.Height || end <= row.XStart || columns <= 0 || rows <= 0)
        {
            return;
        }
        // Maps the texel centre to cell space, where whole numbers are cell centres: with 4 rows
        // and height 8, y = 2 gives 0.75, so row 1 weighs 0.75 against row 0.
        var fy = (y + 0.5f) * rows / result.Height - 0.5f;
        var below = (int)MathF.Floor(fy);
        var ty = fy - below;
        var y0 = Math.Clamp(below, 0, rows - 1);
        var y1 = Math.Clamp(below + 1, 0, rows - 1);
        // Blend the two source rows once, then every output texel is one lerp along the row.
        var blended = RowScratch.Second(columns);
        if (input.Channels == 1 && input.Width >= columns && input.Height >= rows)
        {
            var r0 = input.Row(y0);
            var r1 = input.Row(y1);
            for (var i = 0; i < columns; i++)
            {
                blended[i] = r0[i] + (r1[i] - r0[i]) * ty;
            }
        }
        else
        {
            for (var i = 0; i < columns; i++)
            {
                var a = input.LoadR(i, y0);
                blended[i] = a + (input.LoadR(i, y1) - a) * ty;
            }
        }
        // Needs a different scratch buffer from blended, which is still being read while this one
        // fills.
        var texels = RowScratch.First(end - row.XStart);
        for (var x = row.XStart; x < end; x++)
        {
            var a = blended[left[x]];
            texels[x - row.XStart] = a + (blended[right[x]] - a) * weight[x];
        }
        result.StoreRow(y, row.XStart, texels);
    }

    private void BuildColumnTable()
    {
        var width = result.Width;
        left = new int[width];
        right = new int[width];
        weight = new float[width];
        for (var x = 0; x < width; x++)
        {
            // With 4 columns and width 8, x = 0 gives -0.25: both neighbours clamp to cell 0, so
            // the weight 0.75 changes nothing and the edge value holds.
            var fx = (x + 0.5f) * columns / width - 0.5f;
            var floor = (int)MathF.Floor(fx);
            left[x] = Math.Clamp(floor, 0, columns - 1);
            right[x] = Math.Clamp(floor + 1, 0, columns - 1);
            weight[x] = fx - floor;
        }
        tableWidth = width;
        tableColumns = columns;
    }
}
