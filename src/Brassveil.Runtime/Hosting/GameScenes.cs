namespace Brassveil.Runtime;

/// <summary>
/// The scenes a game offers a host: its build list, and test cards that open only when named
/// (each shows one feature alone) and stay out of the build list and the list of scene names.
/// </summary>
public sealed record GameScenes(IReadOnlyList<ISceneSource> BuildList, IReadOnlyList<ISceneSource> TestCards)
{
    public GameScenes(IReadOnlyList<ISceneSource> buildList)
        : this(buildList, [])
    {
    }

    /// <summary>The scene or test card of that name, letter case ignored; null when there is none.</summary>
    public ISceneSource? Find(string name) =>
        BuildList.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase))
        ?? TestCards.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
}
