using Brassveil.Game.Display;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>
/// The facade's scene-side relay. The facade outlives every scene, so scene data binds to the
/// relay's events instead: while enabled, the relay raises each of them when the facade raises
/// its own. Its commands forward to the one facade.
/// </summary>
public sealed class PlayGameDisplayer : Component
{
    public StringEvent onError = new();
    public GameEvent onNotConnected = new();
    public StringEvent onEnd = new();
    public IntEvent onLoseLocal = new();
    public GameEvent onLose = new();
    public GameEvent onWin = new();
    /// <summary>The score text; forwarded only when the scene binds a listener to it (the relay subscribes on enable).</summary>
    public StringEvent onScore = new();
    public GameEvent onRoomSetup = new();
    public FloatEvent onRoomSetupProgress = new();
    public GameEvent onLeftRoom = new();
    public GameEvent onRoomConnected = new();
    public GameEvent onRoomFailed = new();

    /// <summary>The identifiers of the score achievements the profile's flags gate: 50, 100 and 200, and 500 points.</summary>
    [Setting]
    private string firstProfileAchievement = string.Empty;

    [Setting]
    private string secondProfileAchievement = string.Empty;

    [Setting]
    private string thirdProfileAchievement = string.Empty;

    // Removes what the last enable added, so each facade event reaches the relay exactly once.
    private readonly List<Action> unsubscribe = [];

    public bool IsMultiplayer => PlayGames?.IsMultiplayer ?? false;

    private PlayGamesScript? facade;
    private bool connected;

    // Found on first use, not at creation, so the relay may be written before the facade in the scene.
    private PlayGamesScript? PlayGames => facade is { IsDestroyed: false } ? facade : facade = World.FindOne<PlayGamesScript>();

    public void AddScoreToLeaderboard(int score) => PlayGames?.AddScoreToLeaderboard(score);

    public void UnlockAchievement(string id) => PlayGames?.UnlockAchievement(id);

    public void IncrementAchievement(string id, int stepsToIncrement) => PlayGames?.IncrementAchievement(id, stepsToIncrement);

    public void ShowAchievementsUI() => PlayGames?.ShowAchievementsUI();

    public void ShowLeaderboardsUI() => PlayGames?.ShowLeaderboardsUI();

    public void LeaveRoom() => PlayGames?.LeaveRoom();

    /// <summary>A sign-in the player asks for.</summary>
    public void ConnexionToGPG() => PlayGames?.Initialization();

    public void CreateQuickGame() => PlayGames?.CreateQuickGame();

    public void CreateWithInvitationScreen() => PlayGames?.CreateWithInvitationScreen();

    /// <summary>The next match scene finds its opponent by quick match.</summary>
    public void QueueQuickGame() => PlayGames?.QueueQuickGame();

    /// <summary>The next match scene lets the player pick whom to invite.</summary>
    public void QueueInvitationScreen() => PlayGames?.QueueInvitationScreen();

    /// <summary>
    /// Reports the profile-gated achievement of the score's range while the profile has not
    /// unlocked it; the profile's flag is never set here, so each such call reports again.
    /// </summary>
    public void UnlockScoreAchievement(int score)
    {
        var (flag, id) = score switch
        {
            >= 500 => (3, thirdProfileAchievement),
            >= 200 => (2, secondProfileAchievement),
            >= 100 => (1, secondProfileAchievement),
            >= 50 => (0, firstProfileAchievement),
            _ => (-1, string.Empty),
        };
        if (flag < 0)
        {
            return;
        }

        if (SceneObject.GetComponentInSelfOrAncestors<UserDisplayer>()?.Item is not { } user)
        {
            Log.Error("The relay reports profile achievements only under a UserDisplayer", SceneObject);
            return;
        }

        if (!user.IsAchievementUnlocked(flag))
        {
            PlayGames?.UnlockAchievement(id);
        }
    }

    protected override void OnEnabled() => Connect(loudly: false);

    // By the first frame every object of the scene exists: a facade missing then is missing for good.
    protected override void OnFirstFrame() => Connect(loudly: true);

    protected override void OnDisabled()
    {
        foreach (var remove in unsubscribe)
        {
            remove();
        }

        unsubscribe.Clear();
        connected = false;
    }

    private void Connect(bool loudly)
    {
        if (connected)
        {
            return;
        }

        if (PlayGames is not { } facade)
        {
            if (loudly)
            {
                Log.Error($"PlayGameDisplayer on '{SceneObject.Path}' finds no PlayGamesScript, so none of its events will fire", SceneObject);
            }

            return;
        }

        connected = true;

        Relay(facade.onError, onError);
        Relay(facade.onNotConnected, onNotConnected);
        Relay(facade.onEnd, onEnd);
        Relay(facade.onLoseLocal, onLoseLocal);
        Relay(facade.onLose, onLose);
        Relay(facade.onWin, onWin);

        // A scene that binds nothing to the score text (the match scene, whose label takes the
        // characters from the facade) does not have the facade make a string for every score.
        if (onScore.ListenerCount > 0)
        {
            Relay(facade.onScore, onScore);
        }

        Relay(facade.onRoomSetup, onRoomSetup);
        Relay(facade.onRoomSetupProgress, onRoomSetupProgress);
        Relay(facade.onLeftRoom, onLeftRoom);
        Relay(facade.onRoomConnected, onRoomConnected);
        Relay(facade.onRoomFailed, onRoomFailed);
    }

    private void Relay(GameEvent source, GameEvent target)
    {
        Action listener = target.Invoke;
        source.AddListener(listener);
        unsubscribe.Add(() => source.RemoveListener(listener));
    }

    private void Relay<T>(GameEvent<T> source, GameEvent<T> target)
    {
        Action<T> listener = target.Invoke;
        source.AddListener(listener);
        unsubscribe.Add(() => source.RemoveListener(listener));
    }
}
