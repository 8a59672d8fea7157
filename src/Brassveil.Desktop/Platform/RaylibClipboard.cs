using Brassveil.Runtime;
using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>The system clipboard through the window (it needs an open window).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib.SetClipboardText(text ?? string.Empty);
}
