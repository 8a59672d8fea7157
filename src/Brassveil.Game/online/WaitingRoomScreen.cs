using System.Globalization;
using Brassveil.Game.Platform;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>The waiting room: how far the room's setup has come, until it connects or fails.</summary>
public sealed class WaitingRoomScreen : ServiceScreen
{
    [Setting]
    private Text? progressLabel;

    [Setting]
    private string format = "Waiting for an opponent... {0}%";

    protected override GameServicesScreen Screen => GameServicesScreen.WaitingRoom;

    /// <summary>Setup progress as a fraction, 0 to 1, as the relay's setup-progress event gives it.</summary>
    public void SetProgress(float fraction) =>
        progressLabel?.SetText(string.Format(CultureInfo.InvariantCulture, format, (int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * 100f)));

    // The request for the waiting room is posted with the first progress report; when the room
    // connects in the same batch, it would arrive after the room connected and cover the match.
    protected override bool IsWanted => World.FindOne<PlayGamesScript>() is { IsSettingUpRoom: true };

    protected override void OnShown()
    {
    }
}
