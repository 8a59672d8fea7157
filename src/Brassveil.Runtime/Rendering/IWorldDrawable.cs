namespace Brassveil.Runtime;

/// <summary>Something the world pass draws. Lower sorting orders draw first; equal orders draw in creation order.</summary>
public interface IWorldDrawable
{
    int SortingOrder { get; }
}
