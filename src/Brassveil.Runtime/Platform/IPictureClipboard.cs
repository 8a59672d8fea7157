namespace Brassveil.Runtime;

/// <summary>Puts a picture on the system clipboard, where the desktop has a way to.</summary>
public interface IPictureClipboard
{
    /// <summary>Whether pictures can be copied here at all; where not, callers copy text instead.</summary>
    bool CanCopyPictures { get; }

    /// <summary>Copies the PNG file's picture; returns whether it was handed on.</summary>
    bool CopyPicture(string pngPath);
}
