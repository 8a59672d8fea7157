using Brassveil.Game.Platform;
using Brassveil.Runtime;

namespace Brassveil.Game.Sharing;

/// <summary>
/// The desktop's share sheet, inside the game: shows the picture and the text being shared, and
/// offers to copy the text, to copy the picture (where the desktop's clipboard takes pictures;
/// the text otherwise) and to open the folder that holds the picture. Scene data wires the
/// panel's buttons to the operations here.
/// </summary>
public sealed class SharePanel : Component, IShareSheet
{
    /// <summary>The visible part, shown while a share is open; this component's own object stays active so that shares find it.</summary>
    [Setting]
    private SceneObject? content;

    [Setting]
    private Image? picture;

    [Setting]
    private Text? messageLabel;

    /// <summary>Says what the last button did.</summary>
    [Setting]
    private Text? statusLabel;

    /// <summary>Shown only with a picture to copy.</summary>
    [Setting]
    private SceneObject? copyPictureButton;

    /// <summary>Shown only with a picture, whose folder it opens.</summary>
    [Setting]
    private SceneObject? openFolderButton;

    private int shares;

    /// <summary>What is being shared; null while the panel is closed.</summary>
    public ShareRequest? Current { get; private set; }

    public string Status => statusLabel?.Content ?? string.Empty;

    public void Share(ShareRequest request)
    {
        Current = request;
        shares++;
        bool withPicture = request.PicturePath is not null;
        var texture = withPicture ? Texture.FromPngFile($"share picture {shares}", request.PicturePath!, Log) : null;
        if (picture is not null)
        {
            picture.Sprite = texture is null ? null : new Sprite(texture.Name, texture);
            picture.SceneObject.SetActive(texture is not null);
        }

        if (messageLabel is not null)
        {
            messageLabel.Content = request.Text;
        }

        copyPictureButton?.SetActive(withPicture);
        openFolderButton?.SetActive(withPicture);
        SetStatus(string.Empty);
        content?.SetActive(true);
    }

    public void CopyText()
    {
        if (Current is { } request && TryCopyText(request.Text))
        {
            SetStatus("Text copied");
        }
    }

    public void CopyPicture()
    {
        if (Current is not { PicturePath: { } path } request)
        {
            return;
        }

        if (World.GetService<IPictureClipboard>() is { CanCopyPictures: true } pictures && pictures.CopyPicture(path))
        {
            SetStatus("Picture copied");
        }
        else if (TryCopyText(request.Text))
        {
            SetStatus("This clipboard takes text only: text copied");
        }
    }

    public void OpenFolder()
    {
        if (Current is not { PicturePath: { } path } || Path.GetDirectoryName(path) is not { Length: > 0 } folder)
        {
            return;
        }

        bool opened = World.GetService<IFolderOpener>() is { } opener && opener.Open(folder);
        SetStatus(opened ? "Folder opened" : "The folder could not be opened: " + folder);
    }

    public void Close()
    {
        Current = null;
        content?.SetActive(false);
    }

    private bool TryCopyText(string text)
    {
        if (World.GetService<IClipboard>() is not { } clipboard)
        {
            SetStatus("This computer's clipboard cannot be reached");
            return false;
        }

        clipboard.SetText(text);
        return true;
    }

    private void SetStatus(string text)
    {
        if (statusLabel is not null)
        {
            statusLabel.Content = text;
        }
    }
}
