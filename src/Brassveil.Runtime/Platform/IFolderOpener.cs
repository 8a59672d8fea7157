namespace Brassveil.Runtime;

/// <summary>Shows a folder in the system's file manager.</summary>
public interface IFolderOpener
{
    /// <summary>Opens an existing folder given by its full path; returns whether it was handed on.</summary>
    bool Open(string folder);
}
