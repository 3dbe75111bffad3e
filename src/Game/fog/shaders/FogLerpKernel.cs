using System.Numerics;
using System.Runtime.CompilerServices;
using Delvehold.Engine.Compute;

/// <summary>
/// "CSLerp": one thread per texel. Moves the kept fog of "Result" toward "Input" by at most "DeltaTime".
/// Unless "DissapearVision" is set, a texel only ever gets clearer, so places once seen stay revealed.
/// When a "Changed" word is bound, it is set to 1 if any texel moved, so the caller can tell when the
/// fog has settled.
/// </summary>
public sealed class FogLerpKernel : ComputeKernel
{
    private RWTextureView result;
    private TextureView input;
    private float step;
    private bool disappear;
    private BufferView<uint> changed;
    private bool reportsChange;

    // Moves smaller than half a 16-bit step round back to the texel's value.
    private const float Settled = 7e-6f;

    protected override void Bind(KernelResources resources)
    {
        result = resources.RWTexture(FogProperties.Result);
        input = resources.Texture(FogProperties.Input);
        step = MathF.Max(0f, resources.Float(FogProperties.DeltaTime));
        disappear = resources.Bool(FogProperties.DissapearVision);
        reportsChange = resources.IsBound(FogProperties.Changed);
        changed = reportsChange ? resources.Buffer<uint>(FogProperties.Changed) : default;
    }

    protected override void Unbind()
    {
        result = default;
        input = default;
        changed = default;
    }

    // Vector code is never compiled ahead, and its quick first compilation is many times slower than the
    // optimised one: compiled optimised at once, the first fog of a visit costs no more than the next.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void ExecuteRow(in ThreadRow row)
    {
        var y = row.Y;
        var end = Math.Min(row.XEnd, result.Width);
        if (y >= result.Height || end <= row.XStart)
        {
            return;
        }
        var width = end - row.XStart;
        var kept = result.Row(y).Slice(row.XStart * result.Channels);
        var target = RowScratch.Second(width);
        if (input.Channels == 1 && input.Width >= end && y < input.Height)
        {
            input.Row(y).Slice(row.XStart, width).CopyTo(target);
        }
        else
        {
            for (var x = 0; x < width; x++)
            {
                target[x] = input.LoadR(row.XStart + x, y);
            }
        }
        var texels = RowScratch.First(width);
        var i = 0;
        var moving = false;
        if (result.Channels == 1 && Vector.IsHardwareAccelerated)
        {
            var up = new Vector<float>(step);
            var down = -up;
            var settled = new Vector<float>(Settled);
            var moves = Vector<int>.Zero;
            for (; i <= width - Vector<float>.Count; i += Vector<float>.Count)
            {
                var now = new Vector<float>(kept[i..]);
                var moved = now + Vector.Min(Vector.Max(new Vector<float>(target[i..]) - now, down), up);
                moved = disappear ? moved : Vector.Max(moved, now);
                moves |= Vector.GreaterThan(Vector.Abs(moved - now), settled);
                moved.CopyTo(texels[i..]);
            }
            moving = moves != Vector<int>.Zero;
        }
        for (; i < width; i++)
        {
            var now = result.LoadR(row.XStart + i, y);
            var moved = now + Math.Clamp(target[i] - now, -step, step);
            texels[i] = disappear ? moved : MathF.Max(moved, now);
            moving |= MathF.Abs(texels[i] - now) > Settled;
        }
        if (moving && reportsChange)
        {
            changed.Store(0, 1u);
        }
        if (result.Channels == 1)
        {
            result.StoreRow(y, row.XStart, texels);
            return;
        }
        for (var x = 0; x < width; x++)
        {
            result.StoreR(row.XStart + x, y, texels[x]);
        }
    }
}
