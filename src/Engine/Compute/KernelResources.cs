using System.Numerics;
using System.Runtime.CompilerServices;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Compute;

/// <summary>
/// What one kernel of a program sees at dispatch: the program-wide properties and the textures and buffers
/// bound to this kernel. Scalars that were never set read 0, as uninitialised GPU constants do; a texture or
/// buffer that was never bound fails with a message naming the program, the kernel and the property.
/// </summary>
public sealed class KernelResources
{
    private readonly ComputeProgram program;
    private readonly List<Texture> written = new();
    private object?[] bound = [];

    internal KernelResources(ComputeProgram program, string kernelName)
    {
        this.program = program;
        KernelName = kernelName;
    }

    public string KernelName { get; }

    public string ProgramName => program.Name;

    public float Float(int id) => program.Slot(id).Vector.X;

    public int Int(int id) => program.Slot(id).Int;

    public bool Bool(int id) => program.Slot(id).Int != 0;

    public Vector4 Vector(int id) => program.Slot(id).Vector;

    public Matrix4x4 Matrix(int id) => program.Slot(id).Matrix;

    /// <summary>The values given to SetFloats; empty when never set.</summary>
    public ReadOnlyMemory<float> Floats(int id)
    {
        var slot = program.Slot(id);
        return slot.Floats is null ? ReadOnlyMemory<float>.Empty : new ReadOnlyMemory<float>(slot.Floats, 0, slot.ArrayLength);
    }

    /// <summary>The values given to SetVectorArray; empty when never set.</summary>
    public ReadOnlyMemory<Vector4> Vectors(int id)
    {
        var slot = program.Slot(id);
        return slot.Vectors is null ? ReadOnlyMemory<Vector4>.Empty : new ReadOnlyMemory<Vector4>(slot.Vectors, 0, slot.ArrayLength);
    }

    /// <summary>A texture bound to this kernel, for reading and sampling.</summary>
    public TextureView Texture(int id)
    {
        if (Bound(id) is not Texture texture)
        {
            throw Missing(id, "texture");
        }
        return new TextureView(texture);
    }

    /// <summary>A render texture bound to this kernel, for reading and random writes; it counts as changed after the dispatch.</summary>
    public RWTextureView RWTexture(int id)
    {
        var value = Bound(id);
        if (value is not Texture texture)
        {
            throw Missing(id, "texture");
        }
        if (texture is not RenderTexture { EnableRandomWrite: true } target)
        {
            throw new InvalidOperationException(
                $"compute program '{program.Name}' kernel '{KernelName}' writes texture '{PropertyNames.Name(id)}', but the bound texture '{texture.Name}' is not a render texture with EnableRandomWrite");
        }
        if (!target.IsCreated)
        {
            target.Create();
        }
        if (!written.Contains(target))
        {
            written.Add(target);
        }
        return new RWTextureView(target);
    }

    /// <summary>
    /// A buffer bound to this kernel, seen as elements of <typeparamref name="T"/>, which must have the buffer's
    /// stride (its element type may differ, as a GPU program's declaration may).
    /// </summary>
    public BufferView<T> Buffer<T>(int id) where T : unmanaged
    {
        if (Bound(id) is not IBufferStorage buffer)
        {
            throw Missing(id, "buffer");
        }
        if (!buffer.IsValid)
        {
            throw new InvalidOperationException(
                $"compute program '{program.Name}' kernel '{KernelName}' reads buffer '{PropertyNames.Name(id)}', but the bound buffer '{buffer.Name}' was released");
        }
        if (buffer.Stride != Unsafe.SizeOf<T>())
        {
            throw new InvalidOperationException(
                $"compute program '{program.Name}' kernel '{KernelName}' reads buffer '{PropertyNames.Name(id)}' as {typeof(T).Name} of {Unsafe.SizeOf<T>()} bytes, but the bound buffer '{buffer.Name}' has a stride of {buffer.Stride} bytes");
        }
        return new BufferView<T>(buffer.Bytes, buffer.Count);
    }

    /// <summary>Whether something is bound under the id, for kernels with optional inputs.</summary>
    public bool IsBound(int id) => Bound(id) is not null;

    internal void Set(int id, object resource)
    {
        if (id >= bound.Length)
        {
            Array.Resize(ref bound, Math.Max(id + 1, bound.Length * 2));
        }
        bound[id] = resource;
    }

    internal void Unbind(object resource)
    {
        for (var i = 0; i < bound.Length; i++)
        {
            if (ReferenceEquals(bound[i], resource))
            {
                bound[i] = null;
            }
        }
    }

    internal void BeginDispatch() => written.Clear();

    // Bumps the version of every texture the dispatch could have written, so the renderer uploads it again.
    internal void EndDispatch()
    {
        foreach (var texture in written)
        {
            texture.MarkChanged();
        }
        written.Clear();
    }

    private object? Bound(int id) => (uint)id < (uint)bound.Length ? bound[id] : null;

    private InvalidOperationException Missing(int id, string kind)
    {
        var prefix = $"compute program '{program.Name}' kernel '{KernelName}' reads {kind} '{PropertyNames.Name(id)}'";
        return Bound(id) switch
        {
            null => new InvalidOperationException($"{prefix}, which is not bound to that kernel"),
            Texture texture => new InvalidOperationException($"{prefix}, but texture '{texture.Name}' is bound there"),
            IBufferStorage buffer => new InvalidOperationException($"{prefix}, but buffer '{buffer.Name}' is bound there"),
            var other => new InvalidOperationException($"{prefix}, but a {other.GetType().Name} is bound there"),
        };
    }
}
