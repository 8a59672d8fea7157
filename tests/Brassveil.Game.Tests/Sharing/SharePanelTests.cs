/*
 * Tests SharePanel, the in-game panel that shows a share's text and picture and offers to copy
 * them or open the picture's folder. The constructor builds a small panel by hand in a headless
 * world, and most tests then hand it a ShareRequest and read its labels, its active objects and
 * the recording clipboards or folder opener. Services beyond the text clipboard are registered by
 * the tests that need them, before the panel action that uses them. One test leaves the handmade
 * panel aside and loads the shipped one, to check its button wiring.
 */
using Brassveil.Game.Platform;
using Brassveil.Game.Sharing;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Sharing;

public sealed class SharePanelTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brassveil-panel-").FullName;
    private readonly HeadlessHost host = new();
    private readonly SharePanel panel;
    private readonly SceneObject content;
    private readonly Image picture;
    private readonly Text message;
    private readonly SceneObject copyPicture;
    private readonly TextClipboard clipboard = new();

    /// <summary>
    /// The panel's fields are set by name, so renaming one in SharePanel needs the same change
    /// here, which the compiler will not point out. The content is switched off before the first
    /// step, so that a test seeing it active knows that a share opened it.
    /// </summary>
    public SharePanelTests()
    {
        var w = host.World;
        var root = w.CreateObject("SharePanel");
        panel = root.AddComponent<SharePanel>();
        content = w.CreateObject("Content", root);
        picture = w.CreateObject("Picture", content).AddComponent<Image>();
        message = w.CreateObject("Message", content).AddComponent<Text>();
        var status = w.CreateObject("Status", content).AddComponent<Text>();
        copyPicture = w.CreateObject("CopyPicture", content);
        var openFolder = w.CreateObject("OpenFolder", content);
        content.SetActive(false);
        Fields.Set(panel, "content", content);
        Fields.Set(panel, "picture", picture);
        Fields.Set(panel, "messageLabel", message);
        Fields.Set(panel, "statusLabel", status);
        Fields.Set(panel, "copyPictureButton", copyPicture);
        Fields.Set(panel, "openFolderButton", openFolder);
        w.SetService<IClipboard>(clipboard);
        host.Step();
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the folder, host and panel
    /// are not shared and the folder goes after each case.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AShareOpensThePanelWithThePictureAndTheTextAndCloseHidesIt()
    {
        string png = Path.Combine(folder, "shot.png");
        File.WriteAllBytes(png, ShareRig.TinyPng);

        panel.Share(new ShareRequest("Score: 42", png));

        Assert.True(content.ActiveSelf);
        Assert.Equal("Score: 42", message.Content);
        Assert.Equal(png, picture.Sprite?.Texture.FilePath);
        Assert.True(copyPicture.ActiveSelf);

        panel.Close();
        Assert.False(content.ActiveSelf);
        Assert.Null(panel.Current);
    }

    /// <summary>
    /// No IShareSheet is registered here, so NativeShare has to find the panel in the world by
    /// itself. The 61 steps cover the capture frame and the second's wait before the hand-over.
    /// </summary>
    [Fact]
    public void TheShareComponentsFindThePanelWhenThePlatformHasNoShareSheet()
    {
        var share = host.World.CreateObject("Share").AddComponent<NativeShare>();
        share.ShareMessage = "I got {0}";
        share.Score = 12;
        host.Step();

        share.Share();
        host.Step(61);

        Assert.Equal("I got 12", panel.Current?.Text);
        Assert.True(content.ActiveSelf);
    }

    /// <summary>
    /// A null picture path hides both the picture and its copy button, while copying the text still
    /// works.
    /// </summary>
    [Fact]
    public void ATextShareHasNoPictureButtons()
    {
        panel.Share(new ShareRequest("Join me: https://example.org/brassveil/get/abc", null));
        Assert.False(picture.SceneObject.ActiveSelf);
        Assert.False(copyPicture.ActiveSelf);

        panel.CopyText();
        Assert.Equal("Join me: https://example.org/brassveil/get/abc", clipboard.GetText());
        Assert.Equal("Text copied", panel.Status);
    }

    /// <summary>
    /// When the clipboard cannot take pictures, the button still does something useful: it copies
    /// the text and says so in the status.
    /// </summary>
    [Theory]
    [InlineData(true, "Picture copied", "")]
    [InlineData(false, "This clipboard takes text only: text copied", "Score: 7")]
    public void CopyPictureCopiesThePictureWhereTheDesktopCanAndTheTextOtherwise(bool picturesSupported, string status, string textOnClipboard)
    {
        var pictures = new PictureClipboard(picturesSupported);
        host.World.SetService<IPictureClipboard>(pictures);
        string png = Path.Combine(folder, "shot.png");
        File.WriteAllBytes(png, ShareRig.TinyPng);
        panel.Share(new ShareRequest("Score: 7", png));

        panel.CopyPicture();

        Assert.Equal(status, panel.Status);
        // The fake records a call even when pictures are unsupported, so an empty list shows that
        // the panel asked CanCopyPictures first and did not try.
        Assert.Equal(picturesSupported ? [png] : [], pictures.Copied);
        Assert.Equal(textOnClipboard, clipboard.GetText());
    }

    [Fact]
    public void OpenFolderHandsOnThePicturesFolder()
    {
        var opener = new FolderOpener();
        host.World.SetService<IFolderOpener>(opener);
        string png = Path.Combine(folder, "shot.png");
        File.WriteAllBytes(png, ShareRig.TinyPng);
        panel.Share(new ShareRequest("Score: 7", png));

        panel.OpenFolder();

        // The opener gets the directory that holds the picture, not the path of the PNG itself.
        Assert.Equal([folder], opener.Opened);
        Assert.Equal("Folder opened", panel.Status);
    }

    /// <summary>
    /// Loads the panel from the game's assets into a host of its own and clicks the real buttons,
    /// so a renamed object or a lost click handler fails here though the handmade panel would still
    /// pass. The card is looked up while the content is inactive, so the search has to reach
    /// inactive objects too.
    /// </summary>
    [Fact]
    public void TheShippedPanelStartsClosedAndItsButtonsAreWired()
    {
        var shipped = new HeadlessHost();
        SceneDataLoader.Install(shipped.World, GameInfo.AssetsFolder, typeof(GameInfo).Assembly);
        var text = new TextClipboard();
        shipped.World.SetService<IClipboard>(text);
        var root = shipped.World.Instantiate("SharePanel");
        shipped.Step();
        var sheet = root?.GetComponent<SharePanel>();
        Assert.NotNull(sheet);
        var card = root!.FindDescendant("Content/Card");
        Assert.False(root.FindDescendant("Content")!.ActiveSelf);

        sheet.Share(new ShareRequest("Score: 3", null));
        card!.FindDescendant("CopyText")!.GetComponent<Button>()!.Click();
        Assert.Equal("Score: 3", text.GetText());
        Assert.Equal("Text copied", sheet.Status);
        card.FindDescendant("Close")!.GetComponent<Button>()!.Click();
        Assert.False(root.FindDescendant("Content")!.ActiveSelf);
        Assert.Empty(shipped.LogRecorder.Errors);
    }

    private sealed class TextClipboard : IClipboard
    {
        private string text = string.Empty;

        public string GetText() => text;

        public void SetText(string value) => text = value;
    }

    /// <summary>
    /// Stands in for a desktop clipboard with or without picture support. CopyPicture reports
    /// success whatever the flag says, so only CanCopyPictures tells the panel which way to go.
    /// </summary>
    private sealed class PictureClipboard(bool supported) : IPictureClipboard
    {
        public List<string> Copied { get; } = [];

        public bool CanCopyPictures => supported;

        public bool CopyPicture(string pngPath)
        {
            Copied.Add(pngPath);
            return true;
        }
    }

    /// <summary>
    /// Records the folder instead of opening a window, and returns true so that the panel reports
    /// success.
    /// </summary>
    private sealed class FolderOpener : IFolderOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(string folder)
        {
            Opened.Add(folder);
            return true;
        }
    }
}
