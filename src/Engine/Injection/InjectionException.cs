namespace Delvehold.Engine.Injection;

/// <summary>A component cannot be given its references: a service is missing or its Construct is malformed.</summary>
public sealed class InjectionException : Exception
{
    public InjectionException(string message)
        : base(message)
    {
    }
}
