namespace Brassveil.Runtime;

/// <summary>A component that works only with another on its own object; the scene check fails an object that lacks it.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresComponentAttribute(Type required) : Attribute
{
    public Type Required { get; } = required;
}
