namespace Brassveil.Runtime;

/// <summary>
/// A component that checks its own scene data once the whole scene or template instance is built:
/// names that only mean something together (an animator's states and the triggers its callers set),
/// paths below its object. The scene check runs it for every shipped file; a normal load does not.
/// </summary>
public interface IValidated
{
    void Validate(ValidationContext context);
}
