using System.Globalization;

namespace Brassveil.Game.Sharing;

/// <summary>The share text: a composite-format template in which {0} stands for the score.</summary>
internal static class ShareText
{
    /// <summary>
    /// The template with the score in decimal. A template that is not a valid format (a lone brace)
    /// is shared as written, with <paramref name="error"/> saying why.
    /// </summary>
    public static string Format(string? template, int score, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(template))
        {
            return string.Empty;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, score);
        }
        catch (FormatException e)
        {
            error = $"The share text '{template}' is not a valid template (write braces that are not the score doubled), so it is shared as written: {e.Message}";
            return template;
        }
    }
}
