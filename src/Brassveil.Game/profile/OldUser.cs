namespace Brassveil.Game.Profile;

/// <summary>The profile as the previous version of the game kept it in user.txt; read once, when migrating.</summary>
public sealed class OldUser
{
    public bool muteSound;
    public int highScore;
    public int bounceCount;
    public bool tutorial;
    public bool[]? achievement;
    public GeometryInventory[]? geometriesInventory;
    public string? currentGeometry;
    public string? selectedGeometry;
}
