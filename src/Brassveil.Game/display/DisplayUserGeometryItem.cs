using System.Globalization;
using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>
/// One skin on the skin screen: its picture, and its price while on sale, its name once owned,
/// or a dash while locked. Raises the equip events when the skin becomes or stops being the one
/// worn; touching the item selects its skin.
/// </summary>
public sealed class DisplayUserGeometryItem : UserPropertyDisplayer
{
    public const string LockedText = "-";

    public string geometryName = string.Empty;

    [Setting]
    private Image? icon;

    [Setting]
    private Text? text;

    public GameEvent onUnlocked = new();

    public GameEvent onLocked = new();

    public GameEvent onEquiped = new();

    public GameEvent onUnequiped = new();

    private bool equiped;

    public override void Display(User? item)
    {
        if (item is null)
        {
            return;
        }

        var geometry = item.GetGeometry(geometryName);
        icon?.SetSprite(SkinSprites.Of(this, geometry));
        var availability = item.GetGeometryAvailability(geometryName);
        text?.SetText(availability switch
        {
            Availability.Unlocked => geometry.Cost.ToString(CultureInfo.InvariantCulture) + MoneyFormat.Suffix,
            Availability.Owned => geometryName,
            _ => LockedText,
        });

        if (availability == Availability.Locked)
        {
            onLocked.Invoke();
        }
        else
        {
            onUnlocked.Invoke();
        }

        bool worn = string.Equals(item.GetCurrentGeometryName(), geometryName, StringComparison.Ordinal);
        if (worn && !equiped)
        {
            onEquiped.Invoke();
            equiped = true;
        }
        else if (!worn && equiped)
        {
            onUnequiped.Invoke();
            equiped = false;
        }
    }

    /// <summary>Bound to a touch of the item: selects its skin in the profile, and every widget refreshes.</summary>
    public void SelectGeometry()
    {
        if (Displayer?.Item is { } user)
        {
            user.SelectedGeometry = geometryName;
        }
    }
}
