using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>
/// The buttons that fit the selected skin: equip for an owned skin not worn, the equipped marker
/// for the one worn, buy for one on sale, dimmed and not clickable while the player cannot pay.
/// A locked skin shows none.
/// </summary>
public sealed class DisplayUserGeometryAction : UserPropertyDisplayer
{
    /// <summary>Alpha of the buy button while the bounces fall short of the price.</summary>
    public const float UnaffordableAlpha = 0.5f;

    [Setting]
    private SceneObject? equipButton;

    [Setting]
    private SceneObject? equiped;

    [Setting]
    private SceneObject? purchaseButton;

    public override void Display(User? item)
    {
        if (item is null)
        {
            return;
        }

        string selected = item.SelectedGeometry;
        var availability = item.GetGeometryAvailability(selected);
        bool worn = string.Equals(selected, item.GetCurrentGeometryName(), StringComparison.Ordinal);
        equipButton?.SetActive(availability == Availability.Owned && !worn);
        equiped?.SetActive(worn);
        if (purchaseButton is null)
        {
            return;
        }

        purchaseButton.SetActive(false);
        if (availability != Availability.Unlocked)
        {
            return;
        }

        purchaseButton.SetActive(true);
        if (purchaseButton.GetComponent<CanvasGroup>() is not { } group)
        {
            Log.Error($"The buy button {purchaseButton.Name} needs a canvas group", SceneObject);
            return;
        }

        bool affordable = item.BounceCount >= item.GetSelectedGeometry().Cost;
        group.Alpha = affordable ? 1f : UnaffordableAlpha;
        group.Interactable = affordable;
    }
}
