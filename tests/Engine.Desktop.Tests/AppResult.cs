namespace Delvehold.Engine.Desktop.Tests;

/// <summary>How a run of the executable ended and what it printed.</summary>
internal sealed record AppResult(int ExitCode, string Output, string Error)
{
    public override string ToString() => $"exit {ExitCode}\n{Output}\n{Error}";
}
