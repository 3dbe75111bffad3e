namespace Delvehold.Engine.Injection;

/// <summary>
/// Marks a field that the container fills when the component is injected, before its Construct method
/// and before it wakes. The field's type is resolved like a Construct parameter.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class InjectAttribute : Attribute
{
}
