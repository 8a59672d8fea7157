namespace Brassveil.Runtime;

/// <summary>
/// Authored scene, template or asset data that does not fit the game: an unknown setting, a missing
/// reference, a listener that does not resolve. The message names the file, the object, the component and the field.
/// </summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException()
    {
    }

    public SceneDataException(string message)
        : base(message)
    {
    }

    public SceneDataException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public SceneDataException(string file, string? objectPath, string? component, string? field, string problem, Exception? inner = null)
        : base(Describe(file, objectPath, component, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Component = component;
        Field = field;
        Problem = problem;
    }

    /// <summary>The data file, relative to the assets folder ("scenes/Game.json").</summary>
    public string? File { get; }

    public string? ObjectPath { get; }

    public string? Component { get; }

    public string? Field { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string? Problem { get; }

    private static string Describe(string file, string? objectPath, string? component, string? field, string problem)
    {
        var place = new List<string> { file };
        if (!string.IsNullOrEmpty(objectPath))
        {
            place.Add($"object '{objectPath}'");
        }

        if (!string.IsNullOrEmpty(component))
        {
            place.Add($"component {component}");
        }

        if (!string.IsNullOrEmpty(field))
        {
            place.Add($"field '{field}'");
        }

        return $"{string.Join(", ", place)}: {problem}";
    }
}
