namespace Brassveil.Runtime;

/// <summary>
/// Where a reference is read: the file, the object and component for messages, and the roots paths
/// start from. A value, not an object: every component written at every load has one, and its
/// listeners keep it.
/// </summary>
internal readonly record struct ReferenceScope(string File, SceneObject? Owner, string? Component, SceneObject? Root, Scene? Scene)
{
    /// <summary>Read when a message is written, after every template instance of the build got its own name.</summary>
    public string? ObjectPath => Owner?.Path;

    /// <summary>The place as messages name it: "scenes/Menu.json, object 'Play', component Button".</summary>
    public string Describe() => new SceneDataException(File, ObjectPath, Component, null, "").Message.TrimEnd(':', ' ');

    public static ReferenceScope None { get; } = new("?", null, null, null, null);
}
