namespace Brassveil.Game.Profile;

/// <summary>
/// What this run last wrote to a save file, so that saving the same bytes again can be skipped: a
/// write to the disk costs milliseconds on a busy disk, and the frame waits for it. The file's
/// modification time is kept with the bytes, so a file that was removed or written by anything
/// else since is written again.
/// </summary>
internal sealed class LastWrite
{
    private byte[] bytes = new byte[1024];
    private int length = -1;
    private string? path;
    private DateTime modified;

    /// <summary>True when the content is what was last written to that file, and the file is as it was left.</summary>
    public bool Matches(string file, ReadOnlySpan<byte> content) =>
        length >= 0
        && ReferenceEquals(path, file)
        && content.SequenceEqual(bytes.AsSpan(0, length))
        && File.GetLastWriteTimeUtc(file) == modified;

    public void Remember(string file, ReadOnlySpan<byte> content)
    {
        if (content.Length > bytes.Length)
        {
            bytes = new byte[content.Length * 2];
        }

        content.CopyTo(bytes);
        length = content.Length;
        path = file;
        modified = File.GetLastWriteTimeUtc(file);
    }

    /// <summary>After a failed write the file's content is not known: the next save writes.</summary>
    public void Forget() => length = -1;
}
