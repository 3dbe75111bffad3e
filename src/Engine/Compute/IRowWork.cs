namespace Delvehold.Engine.Compute;

/// <summary>Work split into independent rows that <see cref="ComputeWorkers"/> spreads over threads.</summary>
internal interface IRowWork
{
    void ExecuteRows(int firstRow, int endRow);
}
