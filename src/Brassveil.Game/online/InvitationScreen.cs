using System.Collections;
using System.Numerics;
using Brassveil.Game.Platform;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>
/// The invitation screen: the players online, one button each, refreshed while it shows. Picking
/// one invites them into the room the facade is starting; closing it gives that room up.
/// </summary>
public sealed class InvitationScreen : ServiceScreen
{
    /// <summary>One player's button: a <see cref="Button"/> with a text label for the name.</summary>
    [Setting]
    private Template? item;

    /// <summary>Where the buttons go, top down.</summary>
    [Setting]
    private SceneObject? list;

    /// <summary>Canvas units from one button's top to the next one's.</summary>
    [Setting]
    private float spacing = 140f;

    /// <summary>Shown while nobody else is online.</summary>
    [Setting]
    private SceneObject? emptyLabel;

    /// <summary>Seconds of game time between two looks at who is online.</summary>
    [Setting]
    private float refreshInterval = 2f;

    private readonly List<SceneObject> items = [];
    private Routine? refreshing;

    /// <summary>The players the buttons show, top down.</summary>
    public IReadOnlyList<OnlinePlayer> Players { get; private set; } = [];

    protected override GameServicesScreen Screen => GameServicesScreen.Invitation;

    public void Invite(string playerId)
    {
        base.Close();
        StopRefreshing();
        Client.RealTime.InvitePlayer(playerId);
    }

    /// <summary>Closes the screen without a choice: the room being started fails.</summary>
    public override void Close()
    {
        base.Close();
        StopRefreshing();
        Client.RealTime.CancelInvitationScreen();
    }

    protected override void OnShown()
    {
        StopRefreshing();
        refreshing = StartRoutine(Refresh());
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        refreshing = null;
    }

    private void StopRefreshing()
    {
        StopRoutine(refreshing);
        refreshing = null;
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            Client.LoadPlayersOnline(OnPlayers);
            yield return Wait.Seconds(refreshInterval);
        }
    }

    private void OnPlayers(bool ok, IReadOnlyList<OnlinePlayer> players)
    {
        if (!IsShown)
        {
            return;
        }

        Players = players;
        foreach (var old in items)
        {
            World.Destroy(old);
        }

        items.Clear();
        emptyLabel?.SetActive(players.Count == 0);
        if (item is null || list is null)
        {
            return;
        }

        for (int i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (item.Instantiate(new Vector3(0f, -i * spacing, 0f), list) is not { } button)
            {
                return;
            }

            if (button.GetComponent<UIRect>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(0f, -i * spacing);
            }

            if (button.GetComponentsInSelfAndActiveDescendants<Text>() is [var label, ..])
            {
                label.SetText(player.DisplayName);
            }

            string id = player.PlayerId;
            button.GetComponent<Button>()?.onClick.AddListener(() => Invite(id));
            items.Add(button);
        }
    }
}
