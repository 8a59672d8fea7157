using Brassveil.Game.Platform;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>
/// One of the service's screens, drawn by the game: its panel shows when the game-services client
/// asks for this screen, and hides when the player closes it.
/// </summary>
public abstract class ServiceScreen : Component
{
    /// <summary>The screen's panel; shown on request, inactive otherwise.</summary>
    [Setting]
    private SceneObject? panel;

    /// <summary>Closes the screen when clicked.</summary>
    [Setting]
    private Button? closeButton;

    private Action<GameServicesScreen>? onRequested;
    private Action? onClose;
    private IGameServicesClient? client;

    public bool IsShown => panel is { ActiveSelf: true };

    protected abstract GameServicesScreen Screen { get; }

    protected IGameServicesClient Client => client ??= GameServices.For(World);

    /// <summary>Shows the screen as if the client had asked for it.</summary>
    public void Show()
    {
        panel?.SetActive(true);
        OnShown();
    }

    public virtual void Close() => panel?.SetActive(false);

    protected abstract void OnShown();

    /// <summary>Whether a request that arrives now still calls for the screen; a late one may not.</summary>
    protected virtual bool IsWanted => true;

    protected override void OnCreated()
    {
        if (panel is null)
        {
            Log.Error($"{GetType().Name} has no panel to show", SceneObject);
        }

        if (closeButton is not null)
        {
            onClose = Close;
            closeButton.onClick.AddListener(onClose);
        }
    }

    protected override void OnDestroyed()
    {
        if (closeButton is not null && onClose is not null)
        {
            closeButton.onClick.RemoveListener(onClose);
        }
    }

    protected override void OnEnabled()
    {
        onRequested ??= OnRequested;
        Client.ScreenRequested += onRequested;
    }

    protected override void OnDisabled()
    {
        if (onRequested is not null)
        {
            Client.ScreenRequested -= onRequested;
        }
    }

    private void OnRequested(GameServicesScreen screen)
    {
        if (screen == Screen && IsWanted)
        {
            Show();
        }
    }
}
