using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.UI;

public sealed class CanvasOrderTests
{
    /// <summary>
    /// The UI system keeps its list of canvases between frames; what is drawn must still follow
    /// canvases that come, go, come back, or move under another canvas (a nested canvas draws with
    /// its parent's graphics, not a second time on its own).
    /// </summary>
    [Fact]
    public void TheDrawListFollowsCanvasesThatChangeBetweenFrames()
    {
        var ui = new UIFixture();
        var system = UISystem.EnsureInstalled(ui.World);
        ui.AddImage("Menu");
        var drawn = new List<Graphic>();
        string[] Drawn()
        {
            ui.Host.Step();
            system.CollectGraphics(ui.World, drawn);
            return [.. drawn.Select(g => g.SceneObject.Name)];
        }

        Assert.Equal(["Menu"], Drawn());

        var popupObject = ui.World.CreateObject("PopupCanvas");
        var popup = popupObject.AddComponent<Canvas>();
        popup.SortingOrder = -1;
        ui.AddImage("Popup", popupObject);
        Assert.Equal(["Popup", "Menu"], Drawn());

        ui.Canvas.Enabled = false;
        Assert.Equal(["Popup"], Drawn());

        ui.Canvas.Enabled = true;
        popup.SortingOrder = 1;
        Assert.Equal(["Menu", "Popup"], Drawn());

        popupObject.Transform.SetParent(ui.CanvasObject.Transform);
        Assert.Equal(["Menu", "Popup"], Drawn());

        popupObject.SetActive(false);
        Assert.Equal(["Menu"], Drawn());
    }
}
