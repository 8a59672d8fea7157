using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>
/// The name the player signs in with, in a text field: prefilled with the name in use (at first
/// the system's user name), and applied with Enter or the sign-in button, which signs in again
/// under it. A name the rules refuse is reported through <see cref="onRefused"/> and not kept.
/// </summary>
public sealed class DisplayNameField : Component
{
    [Setting]
    private TextField? field;

    /// <summary>Applies the name when clicked.</summary>
    [Setting]
    private Button? signInButton;

    public StringEvent onRefused = new();

    private Action? onSignIn;

    private Action<string>? onSubmit;

    /// <summary>Signs in under the field's name, keeping it first when it is new.</summary>
    public void Apply()
    {
        if (World.FindOne<PlayGamesScript>() is not { } facade || field is null)
        {
            return;
        }

        string name = field.Value.Trim();
        if (facade.HasChosenDisplayName && string.Equals(name, facade.DisplayName, StringComparison.Ordinal))
        {
            facade.Initialization();
            return;
        }

        if (facade.ChangeDisplayName(name) is { } refused)
        {
            onRefused.Invoke(refused);
            field.Value = facade.DisplayName;
        }
    }

    protected override void OnCreated()
    {
        if (field is null)
        {
            Log.Error("The display name has no text field", SceneObject);
        }
    }

    protected override void OnFirstFrame()
    {
        if (field is null)
        {
            return;
        }

        if (World.FindOne<PlayGamesScript>() is { } facade)
        {
            field.Value = facade.DisplayName;
        }

        onSubmit ??= _ => Apply();
        field.onSubmit.AddListener(onSubmit);
        onSignIn ??= Apply;
        signInButton?.onClick.AddListener(onSignIn);
    }

    protected override void OnDestroyed()
    {
        if (field is not null && onSubmit is not null)
        {
            field.onSubmit.RemoveListener(onSubmit);
        }

        if (signInButton is not null && onSignIn is not null)
        {
            signInButton.onClick.RemoveListener(onSignIn);
        }
    }
}
