namespace Brassveil.Runtime;

/// <summary>Which point of a text line its position stands for, horizontally.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
