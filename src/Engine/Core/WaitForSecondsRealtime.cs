namespace Delvehold.Engine.Core;

/// <summary>Yielded from a routine: resume after this many real seconds, whatever the time scale. Reusable.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
