using System.Numerics;

namespace Delvehold.Engine.Compute;

/// <summary>
/// A drawing shader for <see cref="GpuCommands.Blit"/>: a per-texel function of the source texture, with named
/// float and vector properties like a material's. The blit runs it for the centre of every destination texel,
/// rows spread over all cores.
/// </summary>
public abstract class BlitShader
{
    private Vector4[] values = [];
    private int running;

    protected BlitShader(string name)
    {
        Name = name;
    }

    public string Name { get; }

    internal BlitWork Work { get; } = new();

    /// <summary>The id of a property name, shared with compute programs.</summary>
    public static int PropertyId(string name) => PropertyNames.Id(name);

    public void SetFloat(string name, float value) => SetFloat(PropertyId(name), value);

    public void SetFloat(int id, float value) => SetVector(id, new Vector4(value, 0f, 0f, 0f));

    public void SetVector(string name, Vector4 value) => SetVector(PropertyId(name), value);

    public void SetVector(int id, Vector4 value)
    {
        PropertyNames.CheckId(id);
        if (id >= values.Length)
        {
            Array.Resize(ref values, Math.Max(id + 1, values.Length * 2));
        }
        values[id] = value;
    }

    /// <summary>A property's value; one never set reads 0.</summary>
    public float GetFloat(string name) => GetVector(PropertyId(name)).X;

    public float GetFloat(int id) => GetVector(id).X;

    public Vector4 GetVector(string name) => GetVector(PropertyId(name));

    public Vector4 GetVector(int id) => (uint)id < (uint)values.Length ? values[id] : Vector4.Zero;

    /// <summary>The colour of the destination texel whose centre lies at <paramref name="uv"/>.</summary>
    protected abstract Vector4 Shade(in TextureView source, Vector2 uv);

    /// <summary>
    /// Shades a whole destination row into <paramref name="destination"/> (one entry per texel). Override it to
    /// go faster (reading <see cref="TextureView.Row"/> directly); the colours must be those of <see cref="Shade"/>,
    /// up to float rounding.
    /// </summary>
    protected virtual void ShadeRow(in TextureView source, in BlitRow row, Span<Vector4> destination)
    {
        for (var x = 0; x < destination.Length; x++)
        {
            destination[x] = Shade(source, row.Uv(x));
        }
    }

    /// <summary>
    /// Shades a whole row of a one-channel destination: the first channel of each colour <see cref="Shade"/>
    /// gives, up to float rounding. Override it for one-channel targets to skip building colours; return false
    /// to have <see cref="ShadeRow"/> used instead.
    /// </summary>
    protected virtual bool ShadeRowR(in TextureView source, in BlitRow row, Span<float> destination) => false;

    internal void RunRow(in TextureView source, in BlitRow row, Span<Vector4> destination) => ShadeRow(source, row, destination);

    internal bool RunRowR(in TextureView source, in BlitRow row, Span<float> destination) => ShadeRowR(source, row, destination);

    internal void Enter()
    {
        if (Interlocked.Exchange(ref running, 1) != 0)
        {
            throw new InvalidOperationException($"blit shader '{Name}' is already drawing; blit with it from one thread at a time");
        }
    }

    internal void Exit() => Volatile.Write(ref running, 0);
}
