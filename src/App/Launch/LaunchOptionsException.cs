namespace Delvehold.App.Launch;

/// <summary>A command line that cannot be run; the message says what is wrong in words for the player.</summary>
public sealed class LaunchOptionsException : Exception
{
    public LaunchOptionsException(string message)
        : base(message)
    {
    }
}
