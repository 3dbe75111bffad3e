using System.Numerics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Compute;

/// <summary>
/// A GPU compute program run on the CPU: named kernels, properties set program-wide, textures and buffers
/// bound per kernel, and dispatches in thread groups with a GPU's group arithmetic.
/// <para>
/// <see cref="Dispatch"/> runs every thread of the dispatch, spread over all cores, and returns when the last
/// one is done. So work runs in the order it was dispatched, a later dispatch sees what an earlier one wrote,
/// and CPU reads (buffer read-back, a texture's texels) never need to wait for anything.
/// </para>
/// </summary>
public sealed class ComputeProgram
{
    private static readonly PropertySlot Unset;

    private readonly List<Entry> kernels = new();
    private readonly DispatchWork work = new();
    private PropertySlot[] properties = [];
    private int dispatching;

    public ComputeProgram(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int KernelCount => kernels.Count;

    /// <summary>Runs dispatches on the calling thread only: for stepping through a kernel in a debugger.</summary>
    public bool SingleThreaded { get; set; }

    /// <summary>The id of a property name, the same in every program and blit shader.</summary>
    public static int PropertyId(string name) => PropertyNames.Id(name);

    /// <summary>Adds a kernel under a name and returns its index.</summary>
    public int AddKernel(string name, ComputeKernel kernel)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(kernel);
        if (HasKernel(name))
        {
            throw new ArgumentException($"compute program '{Name}' already has a kernel '{name}'", nameof(name));
        }
        if (kernel.Program is not null)
        {
            throw new ArgumentException($"kernel {kernel.GetType().Name} already belongs to compute program '{kernel.Program.Name}'", nameof(kernel));
        }
        kernel.Program = this;
        kernels.Add(new Entry(name, kernel, new KernelResources(this, name)));
        return kernels.Count - 1;
    }

    /// <summary>The index of the kernel with this name; an unknown name throws, naming program and kernel.</summary>
    public int FindKernel(string name)
    {
        for (var i = 0; i < kernels.Count; i++)
        {
            if (kernels[i].Name == name)
            {
                return i;
            }
        }
        throw new ArgumentException($"compute program '{Name}' has no kernel '{name}'", nameof(name));
    }

    public bool HasKernel(string name)
    {
        foreach (var entry in kernels)
        {
            if (entry.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    public string KernelName(int kernelIndex) => Kernel(kernelIndex).Name;

    public void GetKernelThreadGroupSizes(int kernelIndex, out int x, out int y, out int z)
    {
        var kernel = Kernel(kernelIndex).Kernel;
        x = kernel.GroupSizeX;
        y = kernel.GroupSizeY;
        z = kernel.GroupSizeZ;
    }

    public void SetFloat(string name, float value) => SetFloat(PropertyId(name), value);

    public void SetFloat(int id, float value)
    {
        ref var slot = ref Writable(id);
        slot.Vector = new Vector4(value, 0f, 0f, 0f);
        slot.Int = (int)value;
    }

    public void SetInt(string name, int value) => SetInt(PropertyId(name), value);

    public void SetInt(int id, int value)
    {
        ref var slot = ref Writable(id);
        slot.Vector = new Vector4(value, 0f, 0f, 0f);
        slot.Int = value;
    }

    public void SetBool(string name, bool value) => SetInt(PropertyId(name), value ? 1 : 0);

    public void SetBool(int id, bool value) => SetInt(id, value ? 1 : 0);

    public void SetVector(string name, Vector4 value) => SetVector(PropertyId(name), value);

    public void SetVector(int id, Vector4 value)
    {
        ref var slot = ref Writable(id);
        slot.Vector = value;
        slot.Int = (int)value.X;
    }

    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(PropertyId(name), value);

    public void SetMatrix(int id, Matrix4x4 value) => Writable(id).Matrix = value;

    /// <summary>Copies the values, as a GPU upload does; later changes to the caller's array are not seen.</summary>
    public void SetFloats(string name, ReadOnlySpan<float> values) => SetFloats(PropertyId(name), values);

    public void SetFloats(int id, ReadOnlySpan<float> values)
    {
        ref var slot = ref Writable(id);
        if (slot.Floats is null || slot.Floats.Length < values.Length)
        {
            slot.Floats = new float[values.Length];
        }
        values.CopyTo(slot.Floats);
        slot.Vectors = null;
        slot.ArrayLength = values.Length;
    }

    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => SetVectorArray(PropertyId(name), values);

    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values)
    {
        ref var slot = ref Writable(id);
        if (slot.Vectors is null || slot.Vectors.Length < values.Length)
        {
            slot.Vectors = new Vector4[values.Length];
        }
        values.CopyTo(slot.Vectors);
        slot.Floats = null;
        slot.ArrayLength = values.Length;
    }

    /// <summary>Binds a texture to one kernel under a property name; other kernels do not see it.</summary>
    public void SetTexture(int kernelIndex, string name, Texture texture) => SetTexture(kernelIndex, PropertyId(name), texture);

    public void SetTexture(int kernelIndex, int id, Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        PropertyNames.CheckId(id);
        Kernel(kernelIndex).Resources.Set(id, texture);
    }

    /// <summary>Binds a buffer to one kernel under a property name; other kernels do not see it.</summary>
    public void SetBuffer<T>(int kernelIndex, string name, ComputeBuffer<T> buffer) where T : unmanaged =>
        SetBuffer(kernelIndex, PropertyId(name), buffer);

    public void SetBuffer<T>(int kernelIndex, int id, ComputeBuffer<T> buffer) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(buffer);
        PropertyNames.CheckId(id);
        if (!buffer.IsValid)
        {
            throw new ArgumentException($"compute buffer '{buffer.Name}' was released and cannot be bound as '{PropertyNames.Name(id)}'", nameof(buffer));
        }
        Kernel(kernelIndex).Resources.Set(id, buffer);
    }

    /// <summary>
    /// Takes the texture off every property of one kernel it is bound to; a property bound to another texture
    /// since is left as it is. A program is shared by the scenes that use it, so whoever made a texture unbinds
    /// it when letting it go, or the program would keep it, and all its texels, for as long as the program lives.
    /// </summary>
    public void Unbind(int kernelIndex, Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Kernel(kernelIndex).Resources.Unbind(texture);
    }

    /// <summary>Takes the buffer off every property of one kernel it is bound to, as <see cref="Unbind(int, Texture)"/> does a texture.</summary>
    public void Unbind<T>(int kernelIndex, ComputeBuffer<T> buffer) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Kernel(kernelIndex).Resources.Unbind(buffer);
    }

    /// <summary>
    /// Runs the kernel for groupsX × groupsY × groupsZ thread groups and returns when every thread is done.
    /// A group count of 0 runs nothing; counts above 65535 are refused, as by a GPU.
    /// </summary>
    public void Dispatch(int kernelIndex, int groupsX, int groupsY, int groupsZ)
    {
        var entry = Kernel(kernelIndex);
        CheckGroups(groupsX, nameof(groupsX));
        CheckGroups(groupsY, nameof(groupsY));
        CheckGroups(groupsZ, nameof(groupsZ));
        if (groupsX == 0 || groupsY == 0 || groupsZ == 0)
        {
            return;
        }
        var kernel = entry.Kernel;
        var threadsX = groupsX * kernel.GroupSizeX;
        var threadsY = groupsY * kernel.GroupSizeY;
        var rows = (long)threadsY * groupsZ * kernel.GroupSizeZ;
        if (rows > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(groupsZ), $"dispatch of kernel '{entry.Name}' of compute program '{Name}' has too many thread rows ({rows})");
        }
        if (Interlocked.Exchange(ref dispatching, 1) != 0)
        {
            throw new InvalidOperationException($"compute program '{Name}' is already running a dispatch; dispatch it from one thread at a time");
        }
        try
        {
            entry.Resources.BeginDispatch();
            try
            {
                kernel.BindForDispatch(entry.Resources);
                work.Set(kernel, threadsX, threadsY);
                ComputeWorkers.Run(work, (int)rows, threadsX, SingleThreaded);
            }
            finally
            {
                kernel.UnbindAfterDispatch();
                entry.Resources.EndDispatch();
            }
        }
        finally
        {
            Volatile.Write(ref dispatching, 0);
        }
    }

    internal ref readonly PropertySlot Slot(int id)
    {
        if ((uint)id < (uint)properties.Length)
        {
            return ref properties[id];
        }
        return ref Unset;
    }

    private ref PropertySlot Writable(int id)
    {
        PropertyNames.CheckId(id);
        if (id >= properties.Length)
        {
            Array.Resize(ref properties, Math.Max(id + 1, properties.Length * 2));
        }
        return ref properties[id];
    }

    private Entry Kernel(int kernelIndex)
    {
        if ((uint)kernelIndex >= (uint)kernels.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(kernelIndex),
                $"compute program '{Name}' has no kernel at index {kernelIndex}; it has {kernels.Count}");
        }
        return kernels[kernelIndex];
    }

    private void CheckGroups(int groups, string parameter)
    {
        if (groups is < 0 or > 65535)
        {
            throw new ArgumentOutOfRangeException(parameter, $"compute program '{Name}': {groups} thread groups; a dispatch takes 0 to 65535 per side");
        }
    }

    private sealed record Entry(string Name, ComputeKernel Kernel, KernelResources Resources);
}
