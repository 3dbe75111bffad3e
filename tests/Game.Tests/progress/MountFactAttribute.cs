namespace Delvehold.Game.Tests.Progress;

/// <summary>A test that mounts a scratch file system; skipped, with the reason, where mounting is not allowed.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (ScratchMount.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
