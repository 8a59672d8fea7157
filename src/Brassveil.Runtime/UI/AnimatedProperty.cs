namespace Brassveil.Runtime;

/// <summary>What an animator track drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The UI rect's anchored position, x (canvas units).</summary>
    AnchoredPositionX,

    /// <summary>The UI rect's anchored position, y (canvas units).</summary>
    AnchoredPositionY,

    /// <summary>The UI rect's size delta, x (canvas units).</summary>
    SizeDeltaX,

    /// <summary>The UI rect's size delta, y (canvas units).</summary>
    SizeDeltaY,

    /// <summary>Local scale on x.</summary>
    ScaleX,

    /// <summary>Local scale on y.</summary>
    ScaleY,

    /// <summary>Local scale on all three axes at once.</summary>
    Scale,

    /// <summary>Local rotation about z, in degrees.</summary>
    RotationZ,

    /// <summary>The graphic's (image or text label's) red.</summary>
    ColorR,

    /// <summary>The graphic's green.</summary>
    ColorG,

    /// <summary>The graphic's blue.</summary>
    ColorB,

    /// <summary>The graphic's alpha.</summary>
    ColorA,

    /// <summary>The canvas group's alpha.</summary>
    GroupAlpha,
}
