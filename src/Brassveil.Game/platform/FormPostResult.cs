namespace Brassveil.Game.Platform;

/// <summary>How a form post ended: <see cref="Failed"/> for a network error or an HTTP error status, with its text; otherwise the answer's body.</summary>
public sealed record FormPostResult(bool Failed, string ErrorText, string Text)
{
    public static FormPostResult Error(string errorText) => new(true, errorText, string.Empty);

    public static FormPostResult Answer(string text) => new(false, string.Empty, text);
}
