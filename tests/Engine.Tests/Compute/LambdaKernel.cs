using Delvehold.Engine.Compute;

namespace Delvehold.Engine.Tests.Compute;

/// <summary>A kernel built from two delegates, so each test writes its kernel body next to its assertions.</summary>
internal sealed class LambdaKernel : ComputeKernel
{
    private readonly Action<KernelResources> bind;
    private readonly Action<ThreadId> execute;

    public LambdaKernel(Action<KernelResources> bind, Action<ThreadId> execute, int groupSizeX = 8, int groupSizeY = 8, int groupSizeZ = 1)
        : base(groupSizeX, groupSizeY, groupSizeZ)
    {
        this.bind = bind;
        this.execute = execute;
    }

    protected override void Bind(KernelResources resources) => bind(resources);

    protected override void ExecuteRow(in ThreadRow row)
    {
        for (var x = row.XStart; x < row.XEnd; x++)
        {
            execute(row.Thread(x));
        }
    }
}
