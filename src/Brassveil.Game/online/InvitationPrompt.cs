using System.Globalization;
using Brassveil.Game.Platform;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>
/// Tells the player that someone invites them, and takes the answer: accepting queues the
/// invitation for the match scene and raises <see cref="onAccept"/> (scene data loads that scene);
/// declining tells the inviter. One invitation at a time: a newer one replaces the one shown.
/// </summary>
public sealed class InvitationPrompt : Component
{
    [Setting]
    private SceneObject? panel;

    [Setting]
    private Text? label;

    [Setting]
    private string format = "{0} invites you to a match";

    [Setting]
    private Button? acceptButton;

    [Setting]
    private Button? declineButton;

    public GameEvent onAccept = new();

    private Action<Invitation>? onInvited;
    private IGameServicesClient? client;

    /// <summary>The invitation shown; null when none is.</summary>
    public Invitation? Shown { get; private set; }

    private IGameServicesClient Client => client ??= GameServices.For(World);

    public void Accept()
    {
        if (Shown is not { } invitation)
        {
            return;
        }

        Hide();
        World.FindOne<PlayGamesScript>()?.QueueAcceptInvitation(invitation.InvitationId);
        onAccept.Invoke();
    }

    public void Decline()
    {
        if (Shown is { } invitation)
        {
            Hide();
            Client.RealTime.DeclineInvitation(invitation.InvitationId);
        }
    }

    protected override void OnCreated()
    {
        acceptButton?.onClick.AddListener(Accept);
        declineButton?.onClick.AddListener(Decline);
    }

    protected override void OnDestroyed()
    {
        acceptButton?.onClick.RemoveListener(Accept);
        declineButton?.onClick.RemoveListener(Decline);
    }

    protected override void OnEnabled()
    {
        onInvited ??= OnInvited;
        Client.InvitationReceived += onInvited;
    }

    protected override void OnDisabled()
    {
        if (onInvited is not null)
        {
            Client.InvitationReceived -= onInvited;
        }
    }

    private void OnInvited(Invitation invitation)
    {
        Shown = invitation;
        label?.SetText(string.Format(CultureInfo.InvariantCulture, format, invitation.Inviter.DisplayName));
        panel?.SetActive(true);
    }

    private void Hide()
    {
        Shown = null;
        panel?.SetActive(false);
    }
}
