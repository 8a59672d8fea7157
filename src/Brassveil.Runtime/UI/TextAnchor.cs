namespace Brassveil.Runtime;

/// <summary>Where a UI label's lines sit in its rect: a corner, an edge's middle or the centre.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
