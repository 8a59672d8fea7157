namespace Brassveil.Game.Profile;

/// <summary>What a load from a save file did to the record it was given.</summary>
public enum LoadOutcome
{
    /// <summary>The file's first line was read over the record.</summary>
    Read,

    /// <summary>There was no file; it was written from the record's current values.</summary>
    Created,

    /// <summary>The first line was not a record; the record is unchanged and the file was set aside.</summary>
    Unreadable,

    /// <summary>The file could not be read or written; the record is unchanged and the error is logged.</summary>
    Failed,
}
