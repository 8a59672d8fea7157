namespace Brassveil.Runtime;

public enum SceneLoadMode
{
    /// <summary>Replaces every loaded scene; objects marked to survive loads stay.</summary>
    Single,

    /// <summary>Adds the scene beside those loaded.</summary>
    Additive,
}
