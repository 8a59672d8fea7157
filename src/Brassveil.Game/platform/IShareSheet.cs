namespace Brassveil.Game.Platform;

/// <summary>
/// The system's way of handing a text or a picture to another application (a phone's share sheet,
/// the desktop's share panel). What the player does with it is not reported back.
/// </summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}
