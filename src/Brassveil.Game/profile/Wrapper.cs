namespace Brassveil.Game.Profile;

/// <summary>An array stored on its own: the file holds {"items":[...]}.</summary>
public sealed class Wrapper<T>
{
    public T[] items = [];
}
