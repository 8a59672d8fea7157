namespace Brassveil.Game.Display;

/// <summary>An item that a displayer can store and read back.</summary>
public interface ISaveHandler
{
    void Save();

    /// <summary>Replaces the item's values from storage.</summary>
    void Load();
}
