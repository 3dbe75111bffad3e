namespace Delvehold.Engine.Compute;

/// <summary>
/// The body of one kernel of a <see cref="ComputeProgram"/>, with its thread-group size fixed at construction
/// the way a GPU kernel declares it.
/// <para>
/// A dispatch first calls <see cref="Bind"/> once on the dispatching thread: the kernel reads the properties and
/// views it needs (by property id) into its own fields. Then <see cref="ExecuteRow"/> runs, concurrently on
/// several worker threads, for rows of threads; rows of one dispatch may run in any order, as groups do on a
/// GPU, so a thread must not depend on another thread's writes of the same dispatch. There is no group-shared
/// memory and no barrier. When the last row is done, <see cref="Unbind"/> lets go of what Bind read: a program
/// usually outlives the scene whose textures it works on, and a view kept in a field would hold them.
/// A kernel instance belongs to one program.
/// </para>
/// </summary>
public abstract class ComputeKernel
{
    protected ComputeKernel(int groupSizeX = 8, int groupSizeY = 8, int groupSizeZ = 1)
    {
        if (groupSizeX < 1 || groupSizeY < 1 || groupSizeZ < 1 || groupSizeX > 1024 || groupSizeY > 1024 || groupSizeZ > 64
            || groupSizeX * groupSizeY * groupSizeZ > 1024)
        {
            throw new ArgumentOutOfRangeException(nameof(groupSizeX),
                $"a thread group of {groupSizeX} × {groupSizeY} × {groupSizeZ} is not possible: each side from 1, Z at most 64, at most 1024 threads");
        }
        GroupSizeX = groupSizeX;
        GroupSizeY = groupSizeY;
        GroupSizeZ = groupSizeZ;
    }

    public int GroupSizeX { get; }

    public int GroupSizeY { get; }

    public int GroupSizeZ { get; }

    internal ComputeProgram? Program { get; set; }

    /// <summary>Reads this dispatch's properties and resources; a missing resource throws from here, naming it.</summary>
    protected abstract void Bind(KernelResources resources);

    /// <summary>Runs the threads of one row.</summary>
    protected abstract void ExecuteRow(in ThreadRow row);

    /// <summary>
    /// Drops the views of textures and buffers that <see cref="Bind"/> kept in fields, after every dispatch.
    /// Tables the kernel builds for itself may stay.
    /// </summary>
    protected virtual void Unbind()
    {
    }

    internal void BindForDispatch(KernelResources resources) => Bind(resources);

    internal void UnbindAfterDispatch() => Unbind();

    internal void RunRow(in ThreadRow row) => ExecuteRow(row);
}
