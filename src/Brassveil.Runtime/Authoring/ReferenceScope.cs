namespace Brassveil.Runtime;

/// <summary>Where a reference is read: the file, the object and component for messages, and the roots paths start from.</summary>
internal sealed record ReferenceScope(string File, string? ObjectPath, string? Component, SceneObject? Root, Scene? Scene)
{
    public static ReferenceScope None { get; } = new("?", null, null, null, null);
}
