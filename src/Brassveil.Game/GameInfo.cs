namespace Brassveil.Game;

/// <summary>Where the game's own authored files live next to its assembly.</summary>
public static class GameInfo
{
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public static string ScenesFolder => Path.Combine(AssetsFolder, "scenes");

    public static string DataFolder => Path.Combine(AssetsFolder, "data");
}
